using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Scenes;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class LevelCreatureTests
{
    private static void OpenLevel(GameHarness game, int level)
    {
        game.Step();
        game.PlayLevel(level);
    }

    private static StateHandlerAlligator Alligator(GameHarness game) =>
        game.Find(AlligatorSetup.Name).Transform.Find(CreatureNames.AI)!.SceneObject.GetComponent<StateHandlerAlligator>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_has_its_mesh_with_shallows_its_alligator_on_open_water_and_a_scare_on_the_quack_cone(int level)
    {
        using var game = new GameHarness();
        OpenLevel(game, level);
        NavMesh mesh = game.Engine.Navigation.Mesh!;
        float[] areas = mesh.MeasureAreas();
        Assert.True(areas[PondAreas.OpenWater] > 2f * areas[PondAreas.Reeds] && areas[PondAreas.Reeds] > 10f);

        SceneObject waypoints = game.Find(AlligatorSetup.WaypointsName);
        Assert.InRange(waypoints.Transform.ChildCount, 4, AlligatorTuning.Levels[level - 1].Waypoints);
        var path = new NavMeshPath();
        Vector3 gator = game.Find(AlligatorSetup.Name).Transform.Position;
        foreach (Transform w in waypoints.Transform.Children)
        {
            Assert.True(mesh.FindPolygon(w.Position, NavAreas.Mask(PondAreas.OpenWater)) >= 0);
            mesh.CalculatePath(gator, w.Position, NavAreas.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        }

        Assert.Same(Alligator(game).idle, Alligator(game).state);
        Assert.NotNull(game.Find(ObjectNames.Duck).Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<QuackingArea>());
        Assert.Equal(CreatureSetup.QuackVolume, game.Find(ObjectNames.Duck).Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<QuackingArea>()!.volume);
    }

    [Fact]
    public void The_mouth_kills_the_duck_even_while_the_alligator_is_scared_and_the_alligator_is_sent_to_a_move_spot()
    {
        using var game = new GameHarness();
        OpenLevel(game, 1);
        StateHandlerAlligator h = Alligator(game);
        SceneObject duck = game.Find(ObjectNames.Duck);
        h.scared.scaredAway.source = duck.Transform;
        h.ChangeState(h.scared);
        Transform root = h.Transform.Parent!;
        Transform mouth = root.Find(Reedwater.Game.Content.Models.ModelName)!.Find(AlligatorSetup.MouthName)!;

        duck.Transform.Position = mouth.Position;
        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 0f, 10));
        Assert.Same(mouth.SceneObject.GetComponent<Reedwater.Engine.Physics.Collider>(), game.Find(CreatureNames.DeathBehaviour).GetComponent<DeathBehaviour>()!.Enemy);

        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 1f, 60 * 5));
        Vector3[] spots = [.. game.Find(EggsAndDeath.AlligatorMoveSpotsName).Transform.Children.Select(s => s.Position)];
        Assert.Contains(root.Position, spots);
    }

    // The duck idles, or swims about quacking, for three minutes of level 1.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_three_minutes_of_level_1_the_creatures_keep_moving(bool playing)
    {
        using var game = new GameHarness();
        OpenLevel(game, 1);
        Transform alligator = game.Find(AlligatorSetup.Name).Transform;
        Key[] ways = [Key.W, Key.D, Key.S, Key.A];
        var moved = new float[3];
        Vector3 last = alligator.Position;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            if (playing)
            {
                // A new heading every two seconds, a quack every five.
                Key way = ways[frame / 120 % ways.Length];
                if (frame % 300 == 0)
                {
                    game.Hold(way, Key.Space);
                }
                else
                {
                    game.Hold(way);
                }
            }

            game.Step();
            moved[frame / 3600] += Vector3.Distance(alligator.Position, last);
            last = alligator.Position;
        }

        Assert.All(moved, m => Assert.True(m > 5f, $"the alligator swam {string.Join(", ", moved)} in the three minutes"));
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}
