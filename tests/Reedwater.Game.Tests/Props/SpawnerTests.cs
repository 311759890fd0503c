/*
 * Checks how a spawner places its copies and when it makes them: on start, on request, after a
 * delay, or by polling for what is missing. The Spawner helper opens level 1 with a
 * CountingSpawner, an empty container and spawn points at the given places, and the tests step
 * frames and compare the container's children with the spawner's counters. The last two tests use
 * the pond's own spawners and a loaded level instead. Whoever calls the helper must dispose the
 * harness it returns.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Spawning;

using Reedwater.Game.Tests.Levels;

namespace Reedwater.Game.Tests.Props;

/// <summary>A spawner whose own spawn counts itself, to show which spawn a delayed call reaches.</summary>
internal sealed class CountingSpawner : Spawner
{
    /// <summary>
    /// Counts calls, not results: it goes up before the base spawn runs, so a spawn that places
    /// nothing is counted as well.
    /// </summary>
    public int OwnSpawns { get; private set; }

    protected override void Spawn()
    {
        OwnSpawns++;
        base.Spawn();
    }
}

[Collection(SharedStoreCollection.Name)]
public class SpawnerTests
{
    // A spawner of pea look-alikes on its own container, with spawn points at the given places.
    private static (GameHarness Game, CountingSpawner Spawner, SceneObject Container) Spawner(Action<CountingSpawner> setUp, params Vector3[] points)
    {
        var game = new GameHarness();
        // Both are filled in by the callback passed to Open, which has to run before the tuple is
        // returned.
        CountingSpawner spawner = null!;
        SceneObject container = null!;
        game.Open(1, e =>
        {
            container = new SceneObject(e, "Spawned");
            var spots = new SceneObject(e, "Spots");
            foreach (Vector3 point in points)
            {
                spots.AddChild("SpawnPoint", point).AddComponent<SpawnPoint>();
            }

            spawner = new CountingSpawner { objectsToSpawn = [new Template("Thing", en => new SceneObject(en, "Thing"))], targetParent = container, spawningPointParent = spots.Transform };
            // The test's settings go in before the spawner is attached to its object, so they are
            // in place when it starts.
            setUp(spawner);
            new SceneObject(e, "Spawner").AddComponent(spawner);
        });
        return (game, spawner, container);
    }

    [Fact]
    public void A_spawn_lands_on_the_water_inside_the_scatter_disc_of_a_spawn_point_turned_any_way()
    {
        // The heights of 2.5 and -1 differ from the water's 0, so a spawn that kept its point's
        // height would fail. The points are about 12.7 apart, so their discs of radius 1.5 cannot
        // overlap.
        var points = new[] { new Vector3(4f, 2.5f, -3f), new Vector3(-5f, -1f, 6f) };
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(s => s.spawnRadius = 1.5f, points);
        using (game)
        {
            game.Step();
            spawner.RespawnAtOnce(200);

            Assert.Equal(200, container.Transform.ChildCount);
            var near = new int[points.Length];
            var headings = new List<float>();
            foreach (Transform spawned in container.Transform.Children)
            {
                Vector3 p = spawned.Position;
                Assert.Equal(0f, p.Y);
                // A spawn outside the first disc is assigned to the second point, and the range
                // check that follows fails if it is not within that disc either. The extra 1e-4
                // allows for float rounding.
                int nearest = Vector2.Distance(new(p.X, p.Z), new(points[0].X, points[0].Z)) <= 1.5f + 1e-4f ? 0 : 1;
                Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(points[nearest].X, points[nearest].Z)), 0f, 1.5f + 1e-4f);
                near[nearest]++;

                // Turned about the up axis only.
                Assert.Equal(1f, Vector3.Dot(spawned.Up, Vector3.UnitY), 4);
                // The heading lies between -pi and pi, so the widest possible spread is about
                // 6.28; the check for more than 5 below asks for nearly a full turn.
                headings.Add(MathF.Atan2(spawned.Forward.X, spawned.Forward.Z));
            }

            // An even split of 200 spawns would be 100 each. The wide range leaves room for chance
            // but fails if one point is hardly used.
            Assert.All(near, n => Assert.InRange(n, 60, 140));
            Assert.True(headings.Max() - headings.Min() > 5f, "every spawn faces the same way");
        }
    }

    [Fact]
    public void Without_spawn_points_a_spawn_does_nothing_and_counts_nothing()
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(s => { s.updateSpawnsEnabled = true; s.maxItemsInWorld = 3; s.spawningDelay = 0.1f; });
        using (game)
        {
            game.Step();
            // The first frame finds three items missing and puts three spawns on their way.
            Assert.Equal(3, spawner.RemainingToSpawn);

            game.Step(60);
            Assert.Equal(0, container.Transform.ChildCount);
            Assert.Equal(3, spawner.RemainingToSpawn);
            // The three scheduled calls did run, but without a spawn point they neither placed
            // anything nor lowered the remaining number. With three still outstanding for a
            // maximum of three, no further calls were scheduled.
            Assert.Equal(3, spawner.OwnSpawns);
        }
    }

    [Fact]
    public void Automatic_mode_schedules_only_what_is_missing_beyond_the_spawns_already_on_their_way()
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(
            s =>
            {
                s.updateSpawnsEnabled = true;
                s.maxItemsInWorld = 5;
                s.spawningDelay = 1f;
            },
            Vector3.Zero);
        using (game)
        {
            // Two items are already there, so of the maximum of five only three are missing.
            container.AddChild("Present");
            container.AddChild("Present");
            // At 0.05 seconds a frame, 20 frames make one second, so the spawns are due near
            // frames 20, 40 and 60. The counts below are read a little before and after each, to
            // leave a few frames of slack.
            game.FrameTime = 0.05f;

            // The first check is in the first frame tick; its three spawns come 1, 2 and 3 seconds later.
            var countAt = new Dictionary<int, int>();
            for (int frame = 1; frame <= 100; frame++)
            {
                game.Step();
                countAt[frame] = container.Transform.ChildCount;
            }

            Assert.Equal(2, countAt[19]);
            Assert.Equal(3, countAt[23]);
            Assert.Equal(3, countAt[39]);
            Assert.Equal(4, countAt[43]);
            Assert.Equal(4, countAt[59]);
            Assert.Equal(5, countAt[63]);
            Assert.Equal(5, countAt[100]);
            Assert.Equal(3, spawner.OwnSpawns);
            Assert.Equal(0, spawner.RemainingToSpawn);

            // One taken away: the next check asks for exactly one, a second later.
            game.Engine.Destroy(container.Transform.GetChild(0).SceneObject);
            // Eleven frames are 0.55 seconds: long enough for the check to notice the gap, too
            // short for the one-second delay to end. The 40 frames after that cover the rest.
            game.Step(11);
            Assert.Equal(4, container.Transform.ChildCount);
            Assert.Equal(1, spawner.RemainingToSpawn);
            game.Step(40);
            Assert.Equal(5, container.Transform.ChildCount);
            Assert.Equal(4, spawner.OwnSpawns);
        }
    }

    [Fact]
    public void Automatic_mode_ignores_every_replacement_call()
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(
            s =>
            {
                s.updateSpawnsEnabled = true;
                s.maxItemsInWorld = 1;
                s.spawningDelay = 0.1f;
            },
            Vector3.Zero);
        using (game)
        {
            // The container is full at its maximum of one, so polling has nothing to add and any
            // spawn seen here would have come from one of the three calls.
            container.AddChild("Present");
            game.Step();

            spawner.Respawn();
            spawner.RespawnAtOnce(3);
            spawner.RespawnWithDelay(0.1f);
            // Thirty frames give the delayed call time to show itself, had it been accepted.
            game.Step(30);

            Assert.Equal(1, container.Transform.ChildCount);
            Assert.Equal(0, spawner.OwnSpawns);
        }
    }

    // spawns asked for → spawned
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void Replacement_mode_spawns_at_once_as_many_as_asked_for(int asked, int spawned)
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(_ => { }, Vector3.Zero);
        using (game)
        {
            game.Step();
            spawner.RespawnAtOnce(asked);
            // No frame is stepped between the request and this check, so the spawns must happen
            // inside the call. Zero and negative requests spawn nothing.
            Assert.Equal(spawned, container.Transform.ChildCount);
            Assert.Equal(spawned, spawner.OwnSpawns);

            // A request for zero or fewer leaves nothing behind that would swallow a later one:
            // this call still adds exactly one.
            spawner.Respawn();
            Assert.Equal(spawned + 1, container.Transform.ChildCount);
        }
    }

    [Fact]
    public void A_delayed_respawn_runs_the_spawners_own_spawn_after_the_delay_in_game_time()
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(_ => { }, Vector3.Zero);
        using (game)
        {
            game.Step();
            spawner.RespawnWithDelay(0.5f);

            // With time stopped, 60 frames go by without using up any of the half second. Once
            // time runs again, the spawn must come after more than 25 and at most 35 frames.
            game.Engine.Time.TimeScale = 0f;
            game.Step(60);
            Assert.Equal(0, spawner.OwnSpawns);

            game.Engine.Time.TimeScale = 1f;
            game.Step(25);
            Assert.Equal(0, spawner.OwnSpawns);
            game.Step(10);
            Assert.Equal(1, spawner.OwnSpawns);
            Assert.Equal(1, container.Transform.ChildCount);
        }
    }

    // spawn at start, number → spawned before the first frame tick
    [Theory]
    [InlineData(true, 4, 4)]
    [InlineData(false, 4, 0)]
    public void A_spawner_fills_its_container_before_the_first_frame_only_when_asked_to(bool spawnOnStart, int number, int spawned)
    {
        (GameHarness game, CountingSpawner spawner, SceneObject container) = Spawner(
            s =>
            {
                s.spawnOnStart = spawnOnStart;
                s.minItemsInWorld = number;
            },
            Vector3.Zero);
        using (game)
        {
            // Runs the starts without a frame step, so whatever is in the container was put there
            // by the start and not by polling.
            game.Engine.RunPendingStarts();
            Assert.Equal(spawned, container.Transform.ChildCount);
            Assert.Equal(spawned, spawner.OwnSpawns);
            // Spawns made at the start happen directly and are not booked as still to come.
            Assert.Equal(0, spawner.RemainingToSpawn);
        }
    }

    [Fact]
    public void The_stick_and_pea_spawners_copy_their_templates()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);

        pond.StickSpawner.RespawnAtOnce(2);
        pond.PeaSpawner.Respawn();

        Assert.All(pond.LooseSticks.Transform.Children, s => Assert.Equal(ObjectNames.StickTag, s.SceneObject.Tag));
        Assert.Equal(2, pond.LooseSticks.Transform.ChildCount);
        Assert.Equal(ObjectNames.PeaTag, Assert.Single(pond.Peas.Transform.Children).SceneObject.Tag);
        // The constant has to match the list's length, since it is used as the modulus when
        // picking a stick template by index.
        Assert.Equal(PropTemplates.StickLooks, PropTemplates.Sticks.Count);
    }

    [Fact]
    public void A_level_makes_its_spawners_copies_with_it_so_the_first_spawns_reuse_them()
    {
        using var game = new GameHarness();
        game.Step();
        // The engine's counter keeps running, so the level's share is the difference from this
        // value.
        int reusedBefore = game.Engine.ReusedCopies;

        game.Engine.Scenes.LoadScene(1);
        game.Step();

        int spawned = game.Find(ObjectNames.CollectableSticks).Transform.ChildCount + game.Find(LevelProps.Peas).Transform.ChildCount;
        Assert.True(spawned > 0);
        // The upper bound is open, so this means at least as many reused copies as spawned items;
        // the check above makes sure there were some.
        Assert.InRange(game.Engine.ReusedCopies - reusedBefore, spawned, int.MaxValue);
    }
}
