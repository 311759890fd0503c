/*
 * Tests the movement code of BehaviourMethods and ReachTestedMethods on a bare creature with no
 * states of its own. AddMover builds that creature inside the callback given to CreatureRig.Open,
 * which hands the mover out to the test through a captured variable. Each test steps the game once
 * after opening, then calls movement methods directly and compares currentTarget with the agent's
 * destination and path. Picks and chases that find no complete path are recognised by
 * NoPathMessage in the game's log.
 */
using System.Numerics;
using AI;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>Reach-tested movement on its own, diving to the level's pea spawner.</summary>
internal sealed class TestRoamer : ReachTestedMethods
{
    /// <summary>
    /// Kept as a shared hash so that the tests can ask the animator about the very trigger the dive
    /// sets.
    /// </summary>
    public static readonly int DoDive = AnimatorHash.Of("DoDive");

    /// <summary>
    /// Opens Dive to the tests. The destroying method is handed over by name, and nameof keeps that
    /// name right if the method is renamed. The result is true when a PeaSpawner was there to take
    /// the order and false when there was none.
    /// </summary>
    public bool DiveNow(float respawnTime) => Dive<PeaSpawner>(DoDive, respawnTime, nameof(DestroyRoamer));

    /// <summary>
    /// Nothing calls this directly; Dive gets its name as text, so it has to stay on this class.
    /// </summary>
    private void DestroyRoamer() => DestroyCreature();
}

[Collection(SharedStoreCollection.Name)]
public class MovementTests
{
    // A creature root with an agent (and an animation controller, a body and a volume under it), and "AI" with the movement.
    private static T AddMover<T>(GameEngine e, Vector3 position, T methods)
        where T : BehaviourMethods
    {
        var root = new SceneObject(e, "Creature");
        root.Transform.Position = position;
        // The agent and animator are assigned before the movement component is added to the scene,
        // so it already has them when it joins.
        methods.navigation = root.AddComponent<NavAgent>();
        methods.animator = root.AddComponent<AnimationController>();
        root.AddChild("Body").AddComponent<SphereCollider>();
        // This volume sits one level deeper than the body, so a dive that switched off only the
        // root's direct children would miss it.
        root.AddChild("Senses").AddChild("Detection").AddComponent(new SphereCollider { IsTrigger = true, Radius = 2f });
        // Keeps a container the test has set; otherwise an empty one gives the mover no waypoints
        // without leaving the field null.
        methods.wayPointContainer ??= new SceneObject(e, "NoWaypoints").Transform;
        // The movement sits on a child of the creature, which is why tests reach the creature
        // itself through Transform.Parent.
        return root.AddChild(CreatureNames.AI).AddComponent(methods);
    }

    // remaining distance left on the path (pending: a destination asked for this frame), arrived?
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0.049f, false, true)]
    [InlineData(0.05f, false, false)]
    [InlineData(2f, false, false)]
    [InlineData(0f, true, false)]
    public void Arrival_needs_a_known_path_and_less_than_five_hundredths_left(float remaining, bool pending, bool arrived)
    {
        using var game = new GameHarness();
        BehaviourMethods mover = null!;
        CreatureRig.Open(game, (e, _) => mover = AddMover(e, new Vector3(0f, 0f, 1f), new BehaviourMethods()));
        game.Step();
        // Stopped, the mover does not use up any of the distance during the step, so 0.049 and
        // 0.05 stay exact.
        mover.StopMovement();
        mover.SetDestination(new Vector3(remaining, 0f, 1f));
        if (!pending)
        {
            // The step lets the agent work out its path. The pending row skips it, and must not
            // count as arrived although its destination is where it already stands.
            game.Step();
            Assert.Equal(remaining, mover.navigation.RemainingDistance);
        }

        // The limit is strict: 0.049 left is arrival, 0.05 is not.
        Assert.Equal(arrived, mover.HasReachedDestination());
    }

    [Fact]
    public void Plain_roaming_picks_every_waypoint_now_and_then_and_without_waypoints_keeps_its_destination()
    {
        using var game = new GameHarness();
        BehaviourMethods mover = null!;
        SceneObject waypoints = null!;
        Vector3[] points = [new(3f, 0f, 3f), new(-4f, 0f, 2f), new(1f, 0f, -6f)];
        CreatureRig.Open(game, (e, _) =>
        {
            waypoints = new SceneObject(e, "Waypoints");
            foreach (Vector3 p in points)
            {
                waypoints.AddChild("Waypoint", p);
            }

            mover = AddMover(e, Vector3.Zero, new BehaviourMethods { wayPointContainer = waypoints.Transform });
        });
        game.Step();

        // A stopped roamer stays stopped: picking is not starting.
        mover.StopMovement();
        var picked = new HashSet<Vector3>();
        // If the three points are equally likely, thirty picks leave one out only about once in
        // 64,000 runs.
        for (int i = 0; i < 30; i++)
        {
            mover.GotoNextPoint();
            Assert.Contains(mover.currentTarget, points);
            Assert.Equal(mover.currentTarget, mover.navigation.Destination);
            picked.Add(mover.currentTarget);
        }

        Assert.Equal(points.Length, picked.Count);
        Assert.True(mover.navigation.IsStopped);

        Vector3 kept = mover.currentTarget;
        // The children are copied to an array first, so that destroying them cannot disturb the
        // list being walked.
        foreach (Transform w in waypoints.Transform.Children.ToArray())
        {
            game.Engine.Destroy(w.SceneObject);
        }

        game.Step();
        mover.GotoNextPoint();
        Assert.Equal(kept, mover.currentTarget);
        Assert.Equal(kept, mover.navigation.Destination);
    }

    [Fact]
    public void Random_roaming_picks_open_water_only_though_paths_cross_the_reeds()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        CreatureRig rig = CreatureRig.Open(game, (e, _) => roamer = AddMover(e, new Vector3(-13f, 0f, 2f), new TestRoamer()));
        game.Step();

        // From deep in the reeds with no radius, the nearest open water is straight east at the reeds' edge.
        roamer.randomSwimRadius = 0f;
        roamer.GotoNextPoint();
        Assert.Equal(CreatureRig.ReedsEdge, roamer.currentTarget.X, 3);
        Assert.Equal(2f, roamer.currentTarget.Z, 3);
        // Open water limits where a pick may land, not the way there: this path is complete
        // although it starts in the reeds.
        Assert.Equal(NavMeshPathStatus.PathComplete, roamer.navigation.PathStatus);

        // Near the reeds, points drawn into them are pulled out to their edge.
        roamer.Transform.Parent!.Position = new Vector3(-8f, 0f, 0f);
        roamer.randomSwimRadius = 5f;
        // This mask leaves the reeds out, so a target lying in them gives a negative polygon index
        // below.
        int open = NavAreas.Mask(PondAreas.OpenWater);
        int pulledOut = 0;
        for (int i = 0; i < 60; i++)
        {
            roamer.GotoNextPoint();
            Assert.True(rig.Mesh.FindPolygon(roamer.currentTarget, open) >= 0, $"{roamer.currentTarget} is not open water");
            Assert.Equal(roamer.currentTarget, roamer.navigation.Destination);
            pulledOut += MathF.Abs(roamer.currentTarget.X - CreatureRig.ReedsEdge) < 1e-3f ? 1 : 0;
        }

        // At least one pull shows that points are drawn in the reeds at all; no more than 30 of 60
        // shows that the picks do not pile up on the edge.
        Assert.InRange(pulledOut, 1, 30);
        Assert.DoesNotContain(ReachTestedMethods.NoPathMessage, game.Log);
    }

    // A roamer by a wall (x 4 to 6) that draws points beyond it: each failed pick is logged and keeps the roamer
    // where it is, to pick again once it counts as arrived, instead of sending it off toward the pond's middle.
    [Fact]
    public void A_roaming_point_without_a_complete_path_is_logged_and_the_roamer_stays_where_it_is_to_pick_again()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        // From x 7 a radius of 9 reaches from -2 to 16, so draws fall on both sides of the wall.
        CreatureRig.Open(game, (e, _) => roamer = AddMover(e, new Vector3(7f, 0f, 0f), new TestRoamer { randomSwimRadius = 9f }), wall: true);
        game.Step();
        Vector3 here = roamer.Transform.Position;

        int failed = 0, complete = 0;
        for (int i = 0; i < 60; i++)
        {
            // The log is counted before and after each pick, since a new message is what marks
            // that pick as failed.
            int logged = game.Log.Count(l => l == ReachTestedMethods.NoPathMessage);
            roamer.GotoNextPoint();
            if (game.Log.Count(l => l == ReachTestedMethods.NoPathMessage) > logged)
            {
                failed++;
                Assert.Equal(here, roamer.currentTarget);
                Assert.Equal(here, roamer.navigation.Destination);
            }
            else
            {
                complete++;
                Assert.Equal(NavMeshPathStatus.PathComplete, roamer.navigation.PathStatus);
                // A complete path cannot cross the wall, so the target has to be on the roamer's
                // side, from x 6 up.
                Assert.True(roamer.currentTarget.X >= 6f);
                Assert.Equal(roamer.currentTarget, roamer.navigation.Destination);
            }
        }

        // Both branches need more than five picks, or the loop could pass having hardly tried one
        // of them.
        Assert.True(failed > 5 && complete > 5, $"{failed} failed, {complete} complete picks");

        // After a failed pick it has arrived at once, where it stands.
        while (game.Log.Count(l => l == ReachTestedMethods.NoPathMessage) == 0 || roamer.currentTarget != here)
        {
            roamer.GotoNextPoint();
        }

        // A destination asked for in this frame is still pending and does not count as arrived, so
        // the agent needs steps before the check.
        game.Step(2);
        Assert.True(roamer.HasReachedDestination());
        Assert.True(Vector3.Distance(here, roamer.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Off_the_mesh_every_pick_fails_and_the_roamer_holds_no_path()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        CreatureRig.Open(game, (e, _) => roamer = AddMover(e, new Vector3(21f, 0f, 0f), new TestRoamer { randomSwimRadius = 2f }));
        game.Step();

        roamer.GotoNextPoint();
        game.Step();
        Assert.Equal(new Vector3(21f, 0f, 0f), roamer.currentTarget);
        // By the wall a failed pick leaves the roamer's own position as destination; off the mesh
        // not even that gives a path.
        Assert.False(roamer.navigation.HasPath);
        // The middle of the pond is on the mesh, so it is the roamer's own position that makes it
        // unreachable.
        Assert.False(roamer.CheckDestinationIsReachable(new Vector3(0f, 0f, 0f)));
    }

    [Fact]
    public void An_unreachable_destination_or_chase_keeps_the_mover_where_it_is_and_is_logged_once()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        SceneObject near = null!, across = null!;
        CreatureRig.Open(game, (e, _) =>
        {
            roamer = AddMover(e, new Vector3(-3f, 0f, 0f), new TestRoamer());
            near = new SceneObject(e, "Near");
            // This spot is on the roamer's side of the wall at x 4 to 6; the other, at x 10, is
            // behind it.
            near.Transform.Position = new Vector3(1f, 0f, 5f);
            across = new SceneObject(e, "Across");
            across.Transform.Position = new Vector3(10f, 0f, 0f);
        }, wall: true);
        game.Step();
        int Logged() => game.Log.Count(l => l == ReachTestedMethods.NoPathMessage);
        int before = Logged();

        roamer.Chase(near.Transform);
        Assert.Equal(near.Transform.Position, roamer.currentTarget);
        Assert.Equal(before, Logged());

        roamer.Chase(across.Transform);
        // The fallback is the roamer's own position. No step has run since the chase began, so it
        // can be compared exactly.
        Assert.Equal(roamer.Transform.Position, roamer.currentTarget);
        Assert.Equal(roamer.Transform.Position, roamer.navigation.Destination);
        Assert.Equal(before + 1, Logged());

        roamer.SetDestination(new Vector3(12f, 0f, 3f));
        Assert.Equal(roamer.Transform.Position, roamer.currentTarget);
        // A plain destination follows the same rule as a chase, and each failed request adds one
        // message: one after the chase, two now.
        Assert.Equal(before + 2, Logged());
    }

    [Fact]
    public void A_dive_switches_every_collider_off_and_the_spawner_replaces_the_creature_which_goes_two_seconds_later()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        SceneObject replacements = null!;
        CreatureRig.Open(game, (e, _) =>
        {
            roamer = AddMover(e, Vector3.Zero, new TestRoamer());
            replacements = new SceneObject(e, "Replacements");
            var spots = new SceneObject(e, "Spots");
            spots.AddChild("SpawnPoint", new Vector3(5f, 0f, 5f)).AddComponent<SpawnPoint>();
            // The dive looks for a PeaSpawner in the scene; the test below leaves this object out
            // and gets false.
            new SceneObject(e, ObjectNames.SpawningBehaviour).AddComponent(new PeaSpawner
            {
                objectsToSpawn = [new Template("Newcomer", en => new SceneObject(en, "Newcomer"))],
                targetParent = replacements,
                spawningPointParent = spots.Transform,
            });
        });
        game.Step();
        SceneObject creature = roamer.Transform.Parent!.SceneObject;
        var colliders = new List<Collider>();
        // Collected before the dive, so the list holds the body's collider and the detection
        // volume whatever the dive does to them.
        creature.GetComponentsInChildren(colliders);

        Assert.True(roamer.DiveNow(respawnTime: 3f));
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.True(roamer.animator.IsTriggerSet(TestRoamer.DoDive));

        game.RunUntil(() => creature.IsDestroyed, 600);
        // The dive came one step after the start, so game time is nearly the time since the dive.
        // A wait that ran out after 600 frames would also fall outside this range.
        Assert.InRange(game.Engine.Time.GameTime, 2f, 2.1f);
        Assert.Equal(0, replacements.Transform.ChildCount);

        game.RunUntil(() => replacements.Transform.ChildCount > 0, 600);
        // The respawn time runs from the dive, not from the creature's removal: the newcomer is
        // there at 3 seconds, not at 5.
        Assert.InRange(game.Engine.Time.GameTime, 3f, 3.1f);
    }

    [Fact]
    public void A_dive_with_no_spawner_leaves_the_creature_in_the_pond_untouchable()
    {
        using var game = new GameHarness();
        TestRoamer roamer = null!;
        CreatureRig.Open(game, (e, _) => roamer = AddMover(e, Vector3.Zero, new TestRoamer()));
        game.Step();

        Assert.False(roamer.DiveNow(respawnTime: 1f));
        // 180 frames are three seconds, past both the respawn time of 1 and the two seconds after
        // which a replaced creature goes.
        game.Step(180);

        SceneObject creature = roamer.Transform.Parent!.SceneObject;
        Assert.False(creature.IsDestroyed);
        // The colliders go off and the trigger is set even though the dive returned false; only
        // the replacement and the removal depend on a spawner.
        Assert.False(creature.Transform.Find("Body")!.SceneObject.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(roamer.animator.IsTriggerSet(TestRoamer.DoDive));
    }
}
