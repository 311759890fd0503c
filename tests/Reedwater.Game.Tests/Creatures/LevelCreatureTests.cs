using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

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
        Assert.InRange(waypoints.Transform.ChildCount, 4, LevelDefinition.Levels[level - 1].Alligator!.Waypoints);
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

    // Scared or chasing when its mouth meets the duck, the alligator kills and is sent to a move spot, where it
    // roams on: it neither chases on from there nor heads back to where it caught the duck.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mouth_kills_the_duck_even_while_the_alligator_is_scared_and_the_alligator_is_sent_to_a_move_spot(bool chasing)
    {
        using var game = new GameHarness();
        OpenLevel(game, 1);
        StateHandlerAlligator h = Alligator(game);
        SceneObject duck = game.Find(ObjectNames.Duck);
        if (chasing)
        {
            h.chasing.target = duck.Transform;
            h.ChangeState(h.chasing);
        }
        else
        {
            h.scared.scaredAway.source = duck.Transform;
            h.ChangeState(h.scared);
        }

        Transform root = h.Transform.Parent!;
        Transform mouth = root.Find(Models.ModelName)!.Find(AlligatorSetup.MouthName)!;
        float baseSpeed = LevelDefinition.Levels[0].Alligator!.Speed;

        duck.Transform.Position = mouth.Position;
        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 0f, 10));
        Assert.Same(mouth.SceneObject.GetComponent<Reedwater.Engine.Physics.Collider>(), game.Find(CreatureNames.DeathBehaviour).GetComponent<DeathBehaviour>()!.Enemy);

        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 1f, 60 * 5));
        Vector3[] spots = [.. game.Find(EggsAndDeath.AlligatorMoveSpotsName).Transform.Children.Select(s => s.Position)];
        Vector3 sentTo = root.Position;
        Assert.Contains(sentTo, spots);
        Assert.NotSame(h.chasing, h.state);
        Vector3[] waypoints = [.. game.Find(AlligatorSetup.WaypointsName).Transform.Children.Select(w => w.Position)];
        Assert.True(h.concreteMethods.currentTarget == sentTo || waypoints.Contains(h.concreteMethods.currentTarget), $"it heads for {h.concreteMethods.currentTarget}");

        if (chasing)
        {
            Assert.True(h.concreteMethods.GetSpeed() <= baseSpeed + LevelDefinition.Levels[0].Alligator!.BiteSpeedBonus + 1e-4f);
        }
    }

    // Each pond's alligator rests where it starts for the first seconds of the level, so the duck's first swim
    // has room; a duck that comes into its sight meanwhile is chased all the same.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_the_start_of_a_pond_the_alligator_rests_until_the_duck_comes_into_sight(int level)
    {
        using var game = new GameHarness();
        OpenLevel(game, level);
        AlligatorTuning tuning = LevelDefinition.Levels[level - 1].Alligator!;
        Assert.True(tuning.StartRestSeconds > 0f);
        StateHandlerAlligator h = Alligator(game);
        Transform root = h.Transform.Parent!;
        Vector3 start = root.Position;

        game.Step((int)((tuning.IdleSeconds + tuning.StartRestSeconds) * 60f) - 30);
        Assert.Same(h.idle, h.state);
        Assert.True(Vector3.Distance(start, root.Position) < 0.1f, $"level {level}: it moved from {start} to {root.Position}");

        game.Find(ObjectNames.Duck).Transform.Position = start + new Vector3(tuning.DetectionRadius - 1f, 0f, 0f);
        Assert.True(game.RunUntil(() => h.state == h.chasing, 10));
    }

    // A newcomer's first move is to hold the stick one way and see where the duck goes: none of the eight ways
    // from the start, out to the shore, passes within the resting alligator's sight.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_straight_swim_from_the_duck_s_start_passes_within_sight_of_where_the_alligator_starts(int level)
    {
        using var game = new GameHarness();
        OpenLevel(game, level);
        LevelDefinition definition = LevelDefinition.Levels[level - 1];
        PondLayout layout = definition.Pond;
        Vector2[] shore = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        Vector3 gator = game.Find(AlligatorSetup.Name).Transform.Position;
        var start = new Vector2(gator.X, gator.Z);
        for (int way = 0; way < 8; way++)
        {
            float angle = MathF.Tau * way / 8f;
            var heading = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            for (Vector2 p = layout.DuckStart; PondOutline.Contains(shore, p); p += heading * 0.25f)
            {
                Assert.True(
                    Vector2.Distance(p, start) > definition.Alligator!.DetectionRadius,
                    $"level {level}: the swim {way * 45} degrees round passes {Vector2.Distance(p, start):0.00} m from the alligator at {start}");
            }
        }
    }

    // The patrol's waypoints keep the nests and the duck's start out of the alligator's sight while it stands on
    // one, and lie off the stick spots' scatter, so it does not lie in wait where the duck works. (The first pond
    // is too small for a whole patrol of such points and makes up its number from the nearest to clear.)
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_alligator_s_waypoints_keep_out_of_sight_of_the_nests_and_the_start_and_off_the_sticks(int level)
    {
        using var game = new GameHarness();
        OpenLevel(game, level);
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        float sight = LevelDefinition.Levels[level - 1].Alligator!.DetectionRadius;
        foreach (Transform w in game.Find(AlligatorSetup.WaypointsName).Transform.Children)
        {
            var p = new Vector2(w.Position.X, w.Position.Z);
            Assert.True(Vector2.Distance(p, layout.DuckStart) > sight + 2f, $"level {level}: waypoint {p} looks at the duck's start");
            foreach (NestSpot nest in layout.Nests)
            {
                RockSpot rock = layout.Rocks[nest.Rock];
                Assert.True(Vector2.Distance(p, new Vector2(rock.X, rock.Z)) - rock.Radius > sight, $"level {level}: waypoint {p} looks at the nest on rock {nest.Rock}");
            }

            Assert.All(layout.StickSpots, s => Assert.True(Vector2.Distance(p, s) > PondLayout.SpawnRadius, $"level {level}: waypoint {p} lies among the sticks of {s}"));
        }
    }

    // After a kill the alligator is put well away from where the duck comes back and what it swims for next:
    // its start, every nest and every stick and pea spot's scatter disc.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_alligator_s_spots_after_a_kill_keep_clear_of_the_start_the_nests_and_the_pickups(int level)
    {
        using var game = new GameHarness();
        OpenLevel(game, level);
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        AlligatorTuning tuning = LevelDefinition.Levels[level - 1].Alligator!;
        Transform spots = game.Find(EggsAndDeath.AlligatorMoveSpotsName).Transform;
        foreach (Transform spot in spots.Children)
        {
            var p = new Vector2(spot.Position.X, spot.Position.Z);
            Assert.True(Vector2.Distance(p, layout.DuckStart) > 2f * tuning.DetectionRadius, $"level {level}: spot {p} is near the duck's start");
            foreach (NestSpot nest in layout.Nests)
            {
                RockSpot rock = layout.Rocks[nest.Rock];
                Assert.True(Vector2.Distance(p, new Vector2(rock.X, rock.Z)) - rock.Radius > tuning.DetectionRadius, $"level {level}: spot {p} is by the nest on rock {nest.Rock}");
            }

            foreach (Vector2 pickup in layout.StickSpots.Concat(layout.PeaSpots))
            {
                Assert.True(Vector2.Distance(p, pickup) - PondLayout.SpawnRadius > 0.5f, $"level {level}: spot {p} is on the pickups at {pickup}");
            }
        }
    }

    // Whoever killed the duck, what waits by its starting spot when it comes back is sent off (a beaver dives),
    // what is farther off goes on as it was, and no quack milestone counts it. The duck then sits at its start
    // for six seconds unharmed.
    [Theory]
    [InlineData("alligator kills, a beaver waits at the start")]
    [InlineData("a beaver kills, the alligator waits at the start")]
    public void On_the_duck_s_return_creatures_at_its_starting_spot_are_sent_off(string how)
    {
        // The last pond: it has beavers enough for a killer, one that waits and one far off.
        using var game = new GameHarness();
        OpenLevel(game, 3);
        bool byAlligator = how.StartsWith("alligator", StringComparison.Ordinal);
        SceneObject duck = game.Find(ObjectNames.Duck);
        Transform start = game.Find(EggsAndDeath.DuckStartingSpotName).Transform;
        StateHandlerAlligator alligator = Alligator(game);
        Transform gator = alligator.Transform.Parent!;
        StateHandlerBeaver[] beavers = [.. game.Find(BeaverLodges.Beavers).Transform.Children
            .Select(b => b.SceneObject.GetComponentInChildren<StateHandlerBeaver>()!)];
        StateHandlerBeaver killer = beavers[0], waiting = beavers[1], farOff = beavers[2];
        Transform Root(StateHandlerBeaver b) => b.Transform.Parent!;
        var milestones = GlobalControl.Instance.savedGame.savedMillstonesData;
        (int beaversScared, int alligatorsScared) = (milestones.beaverScared, milestones.alligatorScared);

        // Out in the pond, into the killer's jaws or body.
        var away = new Vector3(-2f, 0f, 4f);
        Transform kill = byAlligator ? gator.Find(Models.ModelName)!.Find(AlligatorSetup.MouthName)! : Root(killer);
        if (!byAlligator)
        {
            Root(killer).Position = away;
            gator.Position = new Vector3(9f, 0f, -3f);
            game.Step(2);
        }

        duck.Transform.Position = kill.Position;
        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 0f, 10), "no kill");

        // While the death screen is up, one waits at the start and another a good way off.
        Transform waits = byAlligator ? Root(waiting) : gator;
        waits.Position = start.Position + new Vector3(0.9f, 0f, 0.6f);
        Root(farOff).Position = start.Position + new Vector3(StartSpotShoo.Radius + 2f, 0f, 3f);
        IState farOffBefore = farOff.state!;
        Assert.True(game.RunUntil(() => game.Engine.Time.TimeScale == 1f, 60 * 5));

        IState? sentOff = byAlligator ? waiting.state : alligator.state;
        Assert.Same(byAlligator ? waiting.scared : alligator.scared, sentOff);
        Assert.Same(farOffBefore, farOff.state);
        Assert.Equal((beaversScared, alligatorsScared), (milestones.beaverScared, milestones.alligatorScared));

        for (int frame = 0; frame < 6 * 60; frame++)
        {
            duck.Transform.Position = start.Position;
            game.Step();
            Assert.True(game.Engine.Time.TimeScale == 1f, $"caught again {frame / 60f:0.0} s after the return");
        }

        Assert.True(Vector3.Distance(waits.Position, start.Position) > 2f, "it stayed by the start");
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
