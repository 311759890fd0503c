/*
 * Plays the stick errand in level 1 with held keys, from the pond to the nest. SwimUntil steers
 * the duck toward a target frame by frame until a condition holds or the frames run out. The test
 * uses it twice, first to reach the nearest loose stick and then to reach the nest, and afterwards
 * compares the duck's count, the nest, its label and the stick object.
 */
using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests.Props;

[Collection(SharedStoreCollection.Name)]
public class StickPlayThroughTests
{
    // Holds the arrow keys toward the target, as a player would; true once the condition holds.
    private static bool SwimUntil(GameHarness game, SceneObject duck, Func<Vector3> target, Func<bool> done, int maxFrames)
    {
        // The direction is worked out anew in each frame, since target and duck both may move. An
        // axis less than 0.2 off gets no key, which avoids swinging to and fro: an offset of x
        // 1.5, z -0.1 holds Right alone.
        return game.RunUntil(
            () =>
            {
                Vector3 d = target() - duck.Transform.Position;
                var keys = new List<Key>();
                if (MathF.Abs(d.X) > 0.2f)
                {
                    keys.Add(d.X > 0f ? Key.Right : Key.Left);
                }

                if (MathF.Abs(d.Z) > 0.2f)
                {
                    keys.Add(d.Z > 0f ? Key.Up : Key.Down);
                }

                game.Hold([.. keys]);
                return done();
            },
            maxFrames);
    }

    [Fact]
    public void In_level_1_the_duck_swims_to_a_stick_takes_it_to_the_nest_and_the_nest_and_its_label_count_it()
    {
        using var game = new GameHarness();
        game.PlayLevel(1);
        SceneObject duck = game.Find(ObjectNames.Duck);
        StickInventory sticks = duck.GetComponent<StickInventory>()!;
        Transform loose = game.Find(ObjectNames.CollectableSticks).Transform;
        int looseAtStart = loose.ChildCount;
        Transform stick = loose.Children.MinBy(s => Vector3.Distance(s.Position, duck.Transform.Position))!;

        Assert.True(SwimUntil(game, duck, () => stick.Position, () => sticks.numberOfSticks == 1, 20 * 60), "the duck never took the stick");
        // The count alone would accept any stick, so the parent is checked to be sure it was the
        // chosen one.
        Assert.Same(sticks.carriedSticks, stick.Parent);
        Assert.DoesNotContain(stick, loose.Children);

        NestBuilding nest = game.Find(ObjectNames.DuckNests).Transform.GetChild(0).SceneObject.GetComponent<NestBuilding>()!;
        Assert.True(SwimUntil(game, duck, () => nest.Transform.Position, () => nest.nestDataToSave.numberOfSticks == 1, 30 * 60), "the nest never took the stick");
        game.Release();
        game.Step();

        Assert.Equal(0, sticks.numberOfSticks);
        // The pond tops itself up (beavers carry sticks off), so it never runs dry.
        Assert.InRange(loose.ChildCount, 1, looseAtStart);
        Assert.True(nest.Container.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal("1 / " + nest.neededSticks, game.Engine.FindObjectOfType<StickBar>()!.text.Text);
        // The nest counts the stick as soon as it is handed over, while the object still has to
        // glide there before it is destroyed, so this wait comes after the count checks.
        Assert.True(game.RunUntil(() => stick.SceneObject.IsDestroyed, 120), "the stick never glided onto the nest");
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}
