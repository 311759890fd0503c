/*
 * Drives an alligator through its idle, swimming, chasing and scared states and its bites, and
 * checks the state, speed, target and animator flags that result. Gator.Open builds the pond and
 * hands out an alligator with a duck and a stick parked out of reach; Put moves a toucher and
 * steps the physics, so that trigger volumes cause the changes, while some tests call ChangeState
 * or the bite methods directly. Speed is the thread through most checks: a base of 1, plus 2 while
 * chasing or scared, plus 0.5 while biting, and each bonus must come off exactly once.
 */
using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters here because
/// the scare counts are read through the static GlobalControl.Instance.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class AlligatorTests
{
    /// <summary>The rig's quiet alligator at the origin facing +z, a duck-like toucher far north and a stick-like one far south.</summary>
    private sealed class Gator
    {
        public required GameHarness Game { get; init; }

        public required SceneObject Root { get; init; }

        public required SceneObject Duck { get; init; }

        public required SceneObject Stick { get; init; }

        /// <summary>
        /// Looked up by child name at each read; Methods, Speed and Animator go through it, so they
        /// too need the AI child to be under the root.
        /// </summary>
        public StateHandlerAlligator Handler => Root.Transform.Find(CreatureNames.AI)!.SceneObject.GetComponent<StateHandlerAlligator>()!;

        public BehaviourMethodsAlligator Methods => Handler.concreteMethods;

        public float Speed => Methods.navigation.Speed;

        public AnimationController Animator => Methods.animator;

        public static Gator Open(GameHarness game, AlligatorTuning? tuning = null, params Vector3[] waypoints) =>
            Open(game, Vector3.Zero, wall: false, tuning, waypoints);

        /// <summary>As <see cref="Open(GameHarness, AlligatorTuning?, Vector3[])"/>, the alligator at <paramref name="at"/>, with the rig's wall of land across the pond if asked.</summary>
        public static Gator Open(GameHarness game, Vector3 at, bool wall, AlligatorTuning? tuning, params Vector3[] waypoints)
        {
            SceneObject root = null!, duck = null!, stick = null!;
            // The callback fills root, duck and stick while the rig opens, so they are set before
            // the Gator is made from them.
            CreatureRig.Open(game, wall: wall, build: (e, _) =>
            {
                root = CreatureRig.AddAlligator(e, at, tuning, waypoints);
                duck = CreatureRig.AddToucher(e, "Duck", ObjectNames.PlayerTag, new Vector3(0f, 0f, 12f));
                stick = CreatureRig.AddToucher(e, "Stick", ObjectNames.StickTag, new Vector3(0f, 0f, -12f));
            });
            game.Step(2);
            return new Gator { Game = game, Root = root, Duck = duck, Stick = stick };
        }

        /// <summary>Puts a toucher somewhere and lets the physics see it there.</summary>
        public void Put(SceneObject toucher, Vector3 position, int frames = 3)
        {
            // The move is a jump, not a swim: the toucher is in one place before the step and in
            // another after it, so volumes on the way between are not touched.
            toucher.Transform.Position = position;
            Game.Step(frames);
        }
    }

    // In the detection volume, out of bite reach.
    private static readonly Vector3 Near = new(0f, 0f, 3.2f);
    /// <summary>
    /// The same spot the duck starts from, so putting it here takes it out of the detection volume
    /// again.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 12f);

    [Fact]
    public void The_alligator_starts_idle_and_stopped_with_its_idle_look()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);

        Assert.Same(g.Handler.idle, g.Handler.state);
        Assert.True(g.Methods.navigation.IsStopped);
        Assert.True(g.Animator.GetBool(IdleStateAlligator.IsIdle));
        Assert.False(g.Animator.GetBool(SwimmingStateAlligator.IsSwimming));
    }

    [Fact]
    public void The_duck_coming_near_is_chased_at_raised_speed_until_it_leaves_and_only_its_leaving_ends_the_chase()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);

        // At distance 2 the stick is closer than Near at 3.2, yet the alligator stays idle: being
        // close is not enough, it has to be the duck.
        g.Put(g.Stick, new Vector3(2f, 0f, 0f));
        Assert.Same(g.Handler.idle, g.Handler.state);

        g.Put(g.Duck, Near);
        Assert.Same(g.Handler.chasing, g.Handler.state);
        Assert.Same(g.Duck.Transform, g.Handler.chasing.target);
        // The base speed of 1 plus the chase bonus of 2; the exact comparison would show a bonus
        // added twice as 5.
        Assert.Equal(1f + 2f, g.Speed);
        Assert.False(g.Methods.navigation.IsStopped);
        Assert.Equal(g.Duck.Transform.Position, g.Methods.currentTarget);

        // The destination follows the duck every tick.
        g.Put(g.Duck, new Vector3(1.5f, 0f, 3f), frames: 1);
        Assert.Equal(g.Duck.Transform.Position, g.Methods.currentTarget);

        // The stick leaves the volume while the duck is still in it, so an exit by something other
        // than the target must not end the chase.
        g.Put(g.Stick, new Vector3(0f, 0f, -12f));
        Assert.Same(g.Handler.chasing, g.Handler.state);

        g.Put(g.Duck, Far);
        Assert.Same(g.Handler.idle, g.Handler.state);
        Assert.Equal(1f, g.Speed);
    }

    [Fact]
    public void While_scared_the_alligator_flees_from_the_source_for_its_distance_over_its_speed_then_swims()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        StateHandlerAlligator h = g.Handler;
        var source = new SceneObject(game.Engine, "Quack");
        source.Transform.Position = new Vector3(0f, 0f, 2f);
        h.scared.scaredAway.source = source.Transform;
        // The count lives in the shared save, so the test compares the increase and not an
        // absolute number.
        int before = GlobalControl.Instance.savedGame.savedMillstonesData.alligatorScared;

        double start = game.Engine.Time.GameTime;
        h.ChangeState(h.scared);
        Assert.Equal(1f + 2f, g.Speed);
        // The source is at z = 2 and the alligator at the origin, so straight away from it is -z,
        // and the flight distance of 6 gives z = -6.
        Assert.Equal(new Vector3(0f, 0f, -6f), g.Methods.currentTarget);
        Assert.Equal(before + 1, GlobalControl.Instance.savedGame.savedMillstonesData.alligatorScared);

        // 6 units at 3 units a second: two seconds. The duck swimming alongside meanwhile is not chased.
        Vector3 Beside() => g.Root.Transform.Position + new Vector3(2.5f, 0f, 0.6f);
        g.Put(g.Duck, Beside(), frames: 1);
        // The condition also moves the duck: whenever it is polled it puts the duck beside the
        // alligator again, so the fleeing animal cannot leave it behind. The offset is about 2.57
        // long, less than the 3.2 of Near.
        game.RunUntil(() =>
        {
            g.Duck.Transform.Position = Beside();
            return h.state != h.scared;
        }, 600);
        // The flight may end up to one and a half frames late, 2.025 seconds at most, since the
        // end is only noticed on a frame.
        Assert.InRange(game.Engine.Time.GameTime - start, 2f, 2f + 1.5f / 60f);
        Assert.Same(h.swimming, h.state);
        Assert.Equal(1f, g.Speed);

        // Still in the volume, the duck is chased only once it comes in again.
        g.Put(g.Duck, Beside());
        Assert.Same(h.swimming, h.state);
        g.Put(g.Duck, Far);
        g.Put(g.Duck, Beside());
        Assert.Same(h.chasing, h.state);
    }

    [Fact]
    public void A_new_scare_while_scared_counts_again_and_keeps_one_bonus_and_leaving_a_chase_for_a_scare_takes_the_chase_bonus_off()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        StateHandlerAlligator h = g.Handler;
        h.scared.scaredAway.source = g.Duck.Transform;
        int before = GlobalControl.Instance.savedGame.savedMillstonesData.alligatorScared;

        g.Put(g.Duck, Near);
        Assert.Same(h.chasing, h.state);
        // The chase's 2 must come off before the scare's 2 goes on: 1 + 2 - 2 + 2 = 3. Left on, it
        // would make 5.
        h.ChangeState(h.scared);
        Assert.Equal(1f + 2f, g.Speed);

        game.Step(30);
        double secondStart = game.Engine.Time.GameTime;
        // Entering the state it is already in has to run the exit and entry effects in balance:
        // the count rises again, the speed stays at 3. Half a second of the first scare has
        // passed, so if its end were kept, the flight would stop about 1.5 seconds from here,
        // short of the 2 checked below.
        h.ChangeState(h.scared);
        Assert.Equal(1f + 2f, g.Speed);
        Assert.Equal(before + 2, GlobalControl.Instance.savedGame.savedMillstonesData.alligatorScared);

        game.RunUntil(() => h.state != h.scared, 600);
        Assert.True(game.Engine.Time.GameTime - secondStart >= 6f / 3f, "the second scare sets its own end");
        Assert.Equal(1f, g.Speed);
    }

    // what walks into bite reach, its tag, whether it is a trigger volume, forwarders on the bite-reach volume, bites
    [Theory]
    [InlineData("solid stick", ObjectNames.StickTag, false, 1, true)]
    [InlineData("solid stick, two forwarders", ObjectNames.StickTag, false, 2, true)]
    [InlineData("a beaver's body", CreatureNames.BeaverTag, true, 1, true)]
    [InlineData("another creature's senses", "Untagged", true, 1, false)]
    [InlineData("another creature's senses, two forwarders", "Untagged", true, 2, false)]
    public void A_body_in_bite_reach_starts_one_bite_whose_bonus_comes_off_when_it_is_over_and_senses_start_none(
        string what, string tag, bool trigger, int forwarders, bool bites)
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        if (forwarders == 2)
        {
            // A second forwarder on the same volume reports the same touch twice, which must still
            // give one bite and one bonus.
            g.Root.Transform.Find(AlligatorSetup.SensesName)!.Find(AlligatorSetup.BiteReachName)!.SceneObject
                .AddComponent(new AlligatorStartBiting { handler = g.Handler });
        }

        SceneObject toucher = CreatureRig.AddToucher(game.Engine, what, tag, new Vector3(0f, 0f, -12f));
        // Both a beaver's body and another creature's senses are trigger volumes in these cases,
        // so the flag alone cannot decide whether to bite; their tags differ.
        toucher.GetComponent<SphereCollider>()!.IsTrigger = trigger;
        game.Step(2);

        g.Put(toucher, new Vector3(0f, 0f, 1.8f), frames: 2);
        // One bite adds 0.5 to the base of 1; two forwarders each adding their own would give 2.
        Assert.Equal(bites ? 1.5f : 1f, g.Speed);
        Assert.Equal(bites, g.Methods.IsBiting);
        Assert.Equal(bites, g.Root.GetComponent<AlligatorAnimation>()!.Biting);

        game.RunUntil(() => !g.Methods.IsBiting, 120);
        Assert.Equal(1f, g.Speed);
        // A trigger still set after the bite would be left to start the bite animation once more.
        Assert.False(g.Animator.IsTriggerSet(BehaviourMethodsAlligator.DoBite));

        // Staying in reach, or leaving it, bites no more.
        game.Step(30);
        g.Put(toucher, new Vector3(0f, 0f, -12f));
        Assert.Equal(1f, g.Speed);
        Assert.False(g.Methods.IsBiting);
    }

    [Fact]
    public void Bites_fired_while_a_bite_plays_add_nothing_and_do_not_put_off_its_end_and_a_chase_keeps_its_own_bonus()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        g.Put(g.Duck, Near);
        Assert.Equal(3f, g.Speed);

        // Held back, so that it does not reach the duck meanwhile.
        g.Methods.StopMovement();

        double start = game.Engine.Time.GameTime;
        g.Methods.InvokeBiting();
        game.Step(20);
        // Fired 20 frames, a third of a second, into the bite. If these calls restarted the clock,
        // the end would come that much later and miss the 0.05 second margin checked below.
        g.Methods.InvokeBiting();
        g.Methods.InvokeBiting();
        Assert.Equal(3f + 0.5f, g.Speed);

        game.RunUntil(() => !g.Methods.IsBiting, 120);
        Assert.InRange(game.Engine.Time.GameTime - start, BehaviourMethodsAlligator.BiteSeconds, BehaviourMethodsAlligator.BiteSeconds + 0.05f);
        Assert.Equal(3f, g.Speed);

        // Ending a bite that is over takes nothing more off.
        g.Methods.StopBiting();
        Assert.Equal(3f, g.Speed);

        g.Put(g.Duck, Far);
        Assert.Equal(1f, g.Speed);
    }

    // A beaver's body and its wide detection volume swim in and out of the alligator's reach for minutes: the
    // alligator bites now and then, and never gets quicker than one bite makes it.
    [Fact]
    public void A_beaver_circling_the_alligator_for_minutes_never_raises_it_above_one_bite_s_boost()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        SceneObject beaver = BeaverTemplate.Build(game.Engine);
        // With its AI switched off the beaver does not steer itself, and the loop below alone sets
        // its path.
        beaver.Transform.Find(CreatureNames.AI)!.SceneObject.SetActive(false);
        beaver.Transform.Position = new Vector3(0f, 0f, -10f);
        game.Step(2);

        float top = 0f;
        int bites = 0;
        bool wasBiting = false;
        double start = game.Engine.Time.GameTime;
        while (game.Engine.Time.GameTime - start < 180f)
        {
            float t = (float)(game.Engine.Time.GameTime - start);
            // The radius swings between 0.8 and 4.0 about a centre 1.3 ahead of the alligator. It
            // takes about 9 seconds to swing and the circle about 6.3, so successive laps enter
            // and leave the reach at different places.
            float radius = 2.4f + 1.6f * MathF.Sin(0.7f * t);
            beaver.Transform.Position = new Vector3(MathF.Sin(t) * radius, 0f, 1.3f + MathF.Cos(t) * radius);
            game.Step();
            top = MathF.Max(top, g.Speed);
            // Counts only the change from not biting to biting, so a bite lasting many frames is
            // one.
            bites += g.Methods.IsBiting && !wasBiting ? 1 : 0;
            wasBiting = g.Methods.IsBiting;
        }

        // At least ten bites must have happened, or the speed limit checked next would prove
        // little. The exact 1.5 then says that a bite did raise the speed and that two never added
        // up.
        Assert.InRange(bites, 10, 1000);
        Assert.Equal(1f + 0.5f, top);
        beaver.Transform.Position = new Vector3(0f, 0f, -10f);
        game.Step(60);
        Assert.Equal(1f, g.Speed);
    }

    [Fact]
    public void Idle_and_swimming_take_turns_by_chance_once_the_wait_is_over()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game, CreatureRig.QuietAlligator with { }, new Vector3(5f, 0f, 5f));
        StateHandlerAlligator h = g.Handler;
        IdleStateAlligator idle = h.idle;

        // Never on the very time of the wait, at once just after it with a chance of 100, never with 0.
        idle.chanceToSwitchState = 100;
        // The wait ends exactly now, and even a certain chance must not switch yet: the time has
        // to be past it.
        idle.waitUntilToSwitch = game.Engine.Time.GameTime;
        Assert.False(idle.SwitchStatesAfterTime());
        // Set to 0 before stepping, because the first frame past the wait would otherwise switch
        // at once. Two seconds of ticks with no chance must leave it idle.
        idle.chanceToSwitchState = 0;
        game.Step(120);
        Assert.Same(idle, h.state);

        idle.chanceToSwitchState = 100;
        game.Step();
        Assert.Same(h.swimming, h.state);
        Assert.False(g.Methods.navigation.IsStopped);
        Assert.True(g.Animator.GetBool(SwimmingStateAlligator.IsSwimming));
        Assert.False(g.Animator.GetBool(IdleStateAlligator.IsIdle));
        Assert.True(idle.waitUntilToSwitch > game.Engine.Time.GameTime - 1f / 60f, "the idle state restarts its own wait when it hands over");
        // The state being entered sets its own wait from the moment of entry, so time spent idle
        // does not shorten the swim.
        Assert.Equal(game.Engine.Time.GameTime + h.swimming.waitSecondsToSwitch, h.swimming.waitUntilToSwitch, 4);
    }

    [Fact]
    public void A_swimming_tick_that_turns_idle_still_picks_the_next_waypoint_when_it_has_arrived()
    {
        using var game = new GameHarness();
        var waypoint = new Vector3(6f, 0f, -4f);
        Gator g = Gator.Open(game, CreatureRig.QuietAlligator, waypoint);
        StateHandlerAlligator h = g.Handler;
        h.ChangeState(h.swimming);
        // Its own position as destination makes it count as arrived without swimming anywhere.
        g.Methods.SetDestination(g.Root.Transform.Position);
        game.Step();
        Assert.True(g.Methods.HasReachedDestination());

        h.swimming.chanceToSwitchState = 100;
        // Game time is past -1, so the wait is over and the next tick must switch; the same tick
        // must also deal with the arrival.
        h.swimming.waitUntilToSwitch = -1f;
        game.Step();

        Assert.Same(h.idle, h.state);
        // There is a single waypoint, so the pick is certain. The target is already the new one
        // although the navigation is stopped by the idle state.
        Assert.Equal(waypoint, g.Methods.currentTarget);
        Assert.True(g.Methods.navigation.IsStopped);
    }

    [Fact]
    public void The_alligator_cannot_dive()
    {
        using var game = new GameHarness();
        Gator g = Gator.Open(game);
        Assert.Throws<NotImplementedException>(() => g.Methods.DiveAndRespawnAtNest(1f));
    }

    [Fact]
    public void A_roaming_alligator_cruises_between_its_waypoints_on_the_mesh()
    {
        using var game = new GameHarness();
        Vector3[] points = [new(4f, 0f, 4f), new(-4f, 0f, 4f), new(-4f, 0f, -4f), new(4f, 0f, -4f)];
        Gator g = Gator.Open(game, CreatureRig.QuietAlligator, points);
        StateHandlerAlligator h = g.Handler;
        h.ChangeState(h.swimming);

        var visited = new HashSet<Vector3>();
        Vector3 last = g.Root.Transform.Position;
        float travelled = 0f;
        for (int i = 0; i < 60 * 60; i++)
        {
            game.Step();
            Vector3 now = g.Root.Transform.Position;
            travelled += Vector3.Distance(now, last);
            last = now;
            // At one unit a second a frame covers about 0.017 units, so a pass over a waypoint
            // cannot jump across this 0.1 radius.
            foreach (Vector3 p in points.Where(p => Vector3.Distance(p, now) < 0.1f))
            {
                visited.Add(p);
            }

            Assert.True(game.Engine.Navigation.Mesh!.FindPolygon(now) >= 0, $"{now} at frame {i}");
        }

        // At one unit a second, slowing only near each waypoint.
        Assert.True(visited.Count >= 3, $"visited {visited.Count} waypoints");
        // 3600 frames are 60 seconds, so a speed of 1 allows at most 60 units; the lower bound of
        // 45 leaves 15 for slowing down at the waypoints.
        Assert.InRange(travelled, 45f, 60f);
    }

    [Fact]
    public void A_chase_that_gets_no_nearer_the_duck_across_the_shore_is_given_up_for_the_patrol()
    {
        using var game = new GameHarness();

        // The rig's wall is a strip of land from x = 4 to 6 right across the pond; the duck sits just beyond it.
        Vector3 waypoint = new(-4f, 0f, 4f);
        Gator g = Gator.Open(game, new Vector3(3.4f, 0f, 0f), wall: true, CreatureRig.QuietAlligator, waypoint);
        StateHandlerAlligator h = g.Handler;
        // The duck is about 2.96 away in a straight line, within sight, but the strip of land lies
        // between them.
        g.Put(g.Duck, new Vector3(6.3f, 0f, 0.6f));
        Assert.Same(h.chasing, h.state);
        Assert.Equal(1f + 2f, g.Speed);

        // It swims to the shore, presses there a while, then turns back to its waypoints without the chase bonus.
        game.Step(60 * 4);
        Assert.Same(h.swimming, h.state);
        Assert.Equal(1f, g.Speed);
        Assert.Equal(waypoint, g.Methods.currentTarget);
        float atShore = Vector3.Distance(g.Root.Transform.Position, waypoint);
        // One second at speed 1 must bring it more than half a unit nearer the waypoint, so it
        // really swims and has not merely changed state.
        game.Step(60);
        Assert.True(Vector3.Distance(g.Root.Transform.Position, waypoint) < atShore - 0.5f, $"still at {g.Root.Transform.Position}");

        // Leaving and coming back into its sight starts a new chase.
        g.Put(g.Duck, Far);
        g.Put(g.Duck, g.Root.Transform.Position + new Vector3(0f, 0f, 2f));
        Assert.Same(h.chasing, h.state);
    }
}
