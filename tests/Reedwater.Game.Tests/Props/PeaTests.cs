/*
 * Checks what happens when something touches a pea: who can eat it, what is credited, and how the
 * pond gets a new one. AddPea places a pea under the pond's pea container, and the tests then move
 * a body onto it and step a few frames so that the touch is handled. Results are read from the
 * duck's energy, the container's children, the quit statistics and the saved game. That saved game
 * is reached through a static instance, so the shared xUnit collection matters: classes in one
 * collection do not run in parallel.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;

using Reedwater.Game.Tests.Levels;

namespace Reedwater.Game.Tests.Props;

[Collection(SharedStoreCollection.Name)]
public class PeaEatingTests
{
    /// <summary>
    /// The value and the collider mode are set on the copy before its pending start runs, so the
    /// pea starts with the settings the test asked for.
    /// </summary>
    private static SceneObject AddPea(TestLevel pond, Vector3 at, int value = 1, bool solid = false)
    {
        SceneObject pea = pond.Engine.Instantiate(PropTemplates.Pea, at, Quaternion.Identity, pond.Peas.Transform);
        pea.GetComponent<PeaCollecting>()!.nutritiousValue = value;
        pea.GetComponent<SphereCollider>()!.IsTrigger = !solid;
        pond.Engine.RunPendingStarts();
        return pea;
    }

    private static int PeasEaten => GlobalControl.Instance.savedGame.savedMillstonesData.peasEaten;

    // the pea's volume is a trigger (true) or solid (false)
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_duck_eats_a_pea_it_touches_and_a_new_one_grows_at_once(bool trigger)
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        // A store that is not empty shows that the value is added, not assigned: 0.5 + 3 = 3.5,
        // which a float holds exactly.
        pond.Energy.energy = 0.5f;
        SceneObject pea = AddPea(pond, new Vector3(2f, 0f, 0f), value: 3, solid: !trigger);
        game.Step();

        pond.PlaceDuck(new Vector3(1.4f, 0f, 0f));
        game.Step(2);

        Assert.Equal(3.5f, pond.Energy.energy);
        Assert.True(pea.IsDestroyed);
        // The saved game counts peas, so a pea worth 3 adds one here, while the quit statistic
        // below adds its value.
        Assert.Equal(1, PeasEaten);
        Transform grown = Assert.Single(pond.Peas.Transform.Children);
        Assert.NotSame(pea.Transform, grown);
        Assert.Equal(3f, pond.QuitStatistics()["totalPeasCollected"]);
    }

    [Fact]
    public void A_pea_touched_by_something_without_an_energy_store_stays()
    {
        using var game = new GameHarness();
        SceneObject other = null!;
        TestLevel pond = TestLevel.Open(game, extra: (e, _) =>
        {
            // The toucher has the player tag, a body and a collider, so the missing energy store
            // is what keeps the pea uneaten. It is built far off and moved onto the pea later.
            other = new SceneObject(e, "Toucher") { Tag = ObjectNames.PlayerTag };
            other.Transform.Position = new Vector3(-8f, 0f, -8f);
            other.AddComponent(new RigidBody { IsKinematic = true });
            other.AddComponent(new SphereCollider { Radius = 0.4f });
        });
        SceneObject pea = AddPea(pond, new Vector3(2f, 0f, 0f));

        other.Transform.Position = new Vector3(2f, 0f, 0f);
        game.Step(3);

        Assert.False(pea.IsDestroyed);
        Assert.Equal(0, PeasEaten);
        Assert.Equal(0f, pond.Energy.energy);
        Assert.Single(pond.Peas.Transform.Children);
    }

    [Fact]
    public void With_the_pea_spawner_keeping_the_pond_full_an_eaten_pea_is_replaced_by_its_polling_not_at_once()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game, extra: (_, p) =>
        {
            // Polling mode with room for one item: the pea added below fills the pond, so no spawn
            // is due until it is eaten.
            p.PeaSpawner.updateSpawnsEnabled = true;
            p.PeaSpawner.maxItemsInWorld = 1;
            p.PeaSpawner.spawningDelay = 1f;
        });
        SceneObject pea = AddPea(pond, new Vector3(2f, 0f, 0f));
        game.Step();

        pond.PlaceDuck(new Vector3(2f, 0f, 0f));
        game.Step(2);
        Assert.True(pea.IsDestroyed);
        Assert.Empty(pond.Peas.Transform.Children);

        Assert.True(game.RunUntil(() => pond.Peas.Transform.ChildCount == 1, 120));
        // Further frames after the replacement show that polling stops at the maximum of one and
        // does not add a second pea.
        game.Step(120);
        Assert.Single(pond.Peas.Transform.Children);
        Assert.Equal(1f, pond.Energy.energy);
    }
}
