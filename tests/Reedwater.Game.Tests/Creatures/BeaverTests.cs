/*
 * Drives single beavers through their states in a small test pond and checks what each state does
 * to the sticks, the duck, the lodge and the navigation. A test opens the rig, adds a beaver and
 * perhaps sticks or a frog, then either calls a state change or trigger handler directly or steps
 * frames until the wanted state appears. The main path is swimming, fetching, going home and idle,
 * with scared breaking in from outside. Carried sticks are tracked twice, by a count and by their
 * parent transform, and the tests check both. Limits given to RunUntil are in frames.
 */
using System.Numerics;
using AI;
using Controllers;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>The beaver's swimming state, counting how often it is entered.</summary>
internal sealed class CountingSwimmingBeaver : SwimmingStateBeaver
{
    public int Enters { get; private set; }

    /// <summary>
    /// Counts each entry, including one made while this state is already the current one, which
    /// comparing the current state alone would not show.
    /// </summary>
    public override void Enter()
    {
        Enters++;
        base.Enter();
    }
}

[Collection(SharedStoreCollection.Name)]
public class BeaverFetchTests
{
    [Fact]
    public void A_roaming_beaver_fetches_a_loose_stick_takes_it_home_and_rests_there()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(0f, 0f, 3f));
        // Starts from roaming, the state in which a beaver notices loose sticks. The stick then
        // lies about 2.2 units away, near enough to be noticed within 10 frames.
        beaver.Handler.ChangeState(beaver.Handler.swimming);
        StickTriggerEnter stick = rig.AddStick(new Vector3(2f, 0f, 4f));

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.fetching, 10));
        // The field holds the stick's own transform, not a copy of its position.
        Assert.Same(stick.Transform, beaver.Handler.fetching.stickPosition);

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.goingHome, 300), $"stuck in {beaver.State} at {beaver.Position}");
        Assert.Equal(1, beaver.Sticks.numberOfSticks);
        Assert.Same(beaver.Sticks.carriedSticks, stick.Transform.Parent);

        // In its mouth, as the duck carries one: at the holder's point, facing its way, and out of play.
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, stick.Transform.LocalRotation);
        Assert.False(stick.GetComponent<BoxCollider>()!.Enabled);

        // The stick travels with the beaver; in the doorway it is handed over and glides onto the lodge.
        Assert.True(game.RunUntil(() => stick.Transform.Parent == rig.Lodge.Transform, 600), $"never handed over; beaver at {beaver.Position} in {beaver.State}");
        Assert.Equal(0, beaver.Sticks.numberOfSticks);

        // Home: it rests, and its time out of the lodge starts afresh. The stick it handed over is not fetched back.
        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.idle, 300), $"{beaver.State} at {beaver.Position}");
        // The deadline is a point in game time, not a span: the current time plus the allowed time
        // outside. The tolerance of 0.05 covers the few frames that may pass between the reset and
        // this check.
        Assert.Equal(game.Engine.Time.GameTime + BeaverTemplate.TimeOutsideNest, beaver.Handler.swimming.GoHomeAfter, 0.05f);
        Assert.True(game.RunUntil(() => stick.SceneObject.IsDestroyed, 120));
        // Another 30 frames show that the beaver stays at rest once the delivered stick is gone,
        // and has not set off again.
        game.Step(30);
        Assert.Same(beaver.Handler.idle, beaver.State);
        Assert.True(Vector3.Distance(beaver.Position, BeaverFrogRig.Door) < 0.1f);
    }

    // snatched: the stick the beaver carried was taken from its mouth on the way
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_lodge_the_beaver_empties_its_mouth_of_the_sticks_it_really_holds(bool snatched)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(BeaverFrogRig.Door + new Vector3(4f, 0f, -4f));
        StickTriggerEnter stick = rig.AddStick(beaver.Position + new Vector3(0f, 0f, 0.5f));
        // Puts the stick in the mouth by a direct call, so the test needs no fetch and begins with
        // a count of one.
        Assert.True(beaver.Methods.CollectStick(stick.GetComponent<BoxCollider>()!));
        if (snatched)
        {
            // Only the parent changes here. The beaver's count is left to disagree with what it
            // holds, which is the case the handler has to cope with.
            stick.Transform.SetParent(rig.Pond.LooseSticks.Transform);
        }

        beaver.Handler.ChangeState(beaver.Handler.goingHome);
        // Calls the handler with the lodge's collider instead of swimming there, so the hand-over
        // has to be finished when the call returns; no frame runs before the checks.
        beaver.Handler.goingHome.MouthTriggerEntered(rig.Lodge.GetComponent<Collider>()!);

        Assert.Equal(0, beaver.Sticks.numberOfSticks);
        // A snatched stick must stay where it was put: clearing the count must not pull it onto
        // the lodge.
        Assert.Equal(snatched ? rig.Pond.LooseSticks.Transform : rig.Lodge.Transform, stick.Transform.Parent);
    }

    [Fact]
    public void A_beaver_out_too_long_gets_tired_and_swims_home()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(6f, 0f, 2f));
        SwimmingStateBeaver swimming = beaver.Handler.swimming;
        swimming.possibleTimeOutsideNest = 0.5f;
        // The timer is reset after the allowance is changed, so that the deadline comes from the
        // new half second and not from the template's longer time.
        swimming.ResetTimer();
        beaver.Handler.ChangeState(swimming);

        // At 0.4 seconds the half second is not yet up, so the beaver must still be swimming. Ten
        // more frames then have to carry it past the deadline.
        game.Step(BeaverFrogRig.Frames(0.4f));
        Assert.Same(swimming, beaver.State);
        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.goingHome, 10));
        // Being tired must be logged once, not on each frame after the deadline.
        Assert.Single(game.Log, l => l == SwimmingStateBeaver.TiredLine);
        Assert.Equal(rig.Lodge.Transform.Position, beaver.Methods.currentTarget);
    }

    // the fetch's tick finds: the store full, its path run out (arrived), the stick gone → entries into swimming.
    // A change leaves a path pending, so "arrived" no longer holds after the store check has fired.
    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 1)]
    [InlineData(false, false, true, 1)]
    [InlineData(true, false, true, 2)]
    [InlineData(false, true, true, 2)]
    [InlineData(true, true, true, 2)]
    public void Every_check_of_a_fetching_tick_runs_even_after_one_has_changed_the_state(bool full, bool arrived, bool gone, int swims)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(6f, 0f, -6f));
        // The long allowance keeps tiredness from sending the beaver home, so the entries counted
        // come from the fetch's checks alone.
        CountingSwimmingBeaver counting = beaver.Handler.SceneObject.AddChild("Counting").AddComponent(new CountingSwimmingBeaver { possibleTimeOutsideNest = 1000f });
        // The swap comes before the fetch starts, so a change to swimming made through the handler
        // lands in the counting state.
        beaver.Handler.swimming = counting;
        StickTriggerEnter stick = rig.AddStick(new Vector3(6f, 0f, 0f));
        beaver.Handler.StickDetected(stick.Transform);
        // One frame lets the fetch settle on its path. The stick is 6 units off, so the beaver
        // cannot reach it in that time and is still fetching when the conditions are set up.
        game.Step();
        Assert.Same(beaver.Handler.fetching, beaver.State);

        if (full)
        {
            // Filling the count is enough to make the store full; no real sticks are needed.
            beaver.Sticks.numberOfSticks = beaver.Sticks.maxCapacityOfSticks;
        }

        if (arrived)
        {
            // With its path cleared the agent has nothing left to swim, which the arrival check
            // takes as having arrived.
            beaver.Methods.navigation.ResetPath();
        }

        if (gone)
        {
            game.Engine.Destroy(stick.SceneObject);
        }

        game.Step();
        // With the store full and the stick gone, the store check enters swimming once and the
        // missing stick enters it again, giving 2. A tick that stopped at the first change would
        // give 1. With no condition set, nothing is entered and the beaver goes on fetching.
        Assert.Equal(swims, counting.Enters);
        Assert.Same(swims > 0 ? counting : beaver.Handler.fetching, beaver.State);
    }

    [Fact]
    public void A_full_beaver_that_touches_a_stick_leaves_it_and_still_goes_home()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(6f, 0f, -6f));
        StickTriggerEnter stick = rig.AddStick(new Vector3(6f, 0f, -4f));
        beaver.Handler.StickDetected(stick.Transform);
        // The store is filled only after the fetch has begun, so the beaver is already on its way
        // when it touches a stick it has no room for.
        beaver.Sticks.numberOfSticks = beaver.Sticks.maxCapacityOfSticks;

        beaver.Handler.fetching.MouthTriggerEntered(stick.GetComponent<BoxCollider>()!);

        Assert.Same(beaver.Handler.goingHome, beaver.State);
        Assert.Same(rig.Pond.LooseSticks.Transform, stick.Transform.Parent);
        Assert.Equal(beaver.Sticks.maxCapacityOfSticks, beaver.Sticks.numberOfSticks);
    }
}

/// <summary>
/// The tests share a collection because they read and change the saved game behind
/// GlobalControl.Instance. xUnit runs the tests of one collection one after another, so a count
/// taken before an action is not disturbed by another test in it.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class BeaverKillAndScareTests
{
    // dived: whether the beaver has gone under (its colliders off) before the duck swims into it
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_duck_swimming_into_a_beaver_dies_losing_a_fifth_of_its_energy_unless_the_beaver_has_dived(bool dived)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(5f, 0f, 5f));
        rig.Pond.Energy.energy = 10f;
        if (dived)
        {
            beaver.Methods.DiveAndRespawnAtNest(100f);
        }

        rig.Pond.PlaceDuck(beaver.Position + new Vector3(0f, 0f, -0.6f));
        bool died = false;
        // The rig being paused is taken as the sign of death. The loop ends on the first such
        // frame; a dived beaver has to leave the duck unharmed for all 30.
        for (int frame = 0; frame < 30 && !died; frame++)
        {
            game.Step();
            died = rig.Paused;
        }

        Assert.Equal(!dived, died);
        // A fifth of 10 is 2, so a death leaves 8, while a dived beaver costs nothing.
        Assert.Equal(dived ? 10f : 8f, rig.Pond.Energy.energy);
        if (!dived)
        {
            DeathBehaviour death = game.Find(CreatureNames.DeathBehaviour).GetComponent<DeathBehaviour>()!;
            Assert.Same(beaver.Body.SceneObject.GetComponent<Collider>(), death.Enemy);
            Assert.Equal(CreatureNames.BeaverTag, death.Enemy!.Tag);
        }
    }

    // A beaver whose way runs through the parked duck, then through a frog sitting in it: it swims round both,
    // so the duck lives, and gets where it was going.
    [Fact]
    public void A_beaver_steers_round_the_duck_and_a_frog_in_its_way()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Vector3 duck = BeaverFrogRig.DuckParked;
        Beaver beaver = rig.AddBeaver(duck + new Vector3(0f, 0f, 3.5f));
        Frog frog = rig.AddFrog(duck + new Vector3(4f, 0f, 0f));
        // With its agent switched off the frog cannot swim aside, so keeping clear is left to the
        // beaver.
        frog.Methods.navigation.Enabled = false;
        game.Step();

        float nearestFrog = float.MaxValue;
        // The first goal lies straight across the duck: the beaver starts 3.5 units on one side
        // and must end 2.5 on the other. The second leg starts from wherever the first one ended.
        foreach (Vector3 goal in (Vector3[])[duck + new Vector3(0f, 0f, -2.5f), duck + new Vector3(7f, 0f, 0f)])
        {
            beaver.Methods.SetDestination(goal);
            beaver.Methods.StartMovement();
            Assert.True(
                game.RunUntil(
                    () =>
                    {
                        // The condition runs again on each check, so it also serves as a probe: it
                        // fails at once if the duck dies, and it keeps the closest approach to the
                        // frog.
                        Assert.False(rig.Paused, "the beaver swam into the duck");
                        nearestFrog = MathF.Min(nearestFrog, Vector3.Distance(beaver.Position, frog.Position));
                        return beaver.Methods.HasReachedDestination();
                    },
                    600),
                $"stuck at {beaver.Position}");
            Assert.True(Vector3.Distance(goal, beaver.Position) < 0.1f);
        }

        Assert.True(nearestFrog > 0.5f, $"came within {nearestFrog} of the frog");
    }

    [Fact]
    public void A_scared_diving_beaver_drops_its_sticks_goes_under_and_a_new_one_comes_out_of_a_lodge()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(4f, 0f, 0f));
        var carried = new List<StickTriggerEnter>();
        for (int i = 0; i < 2; i++)
        {
            StickTriggerEnter stick = rig.AddStick(beaver.Position + new Vector3(0f, 0f, 0.5f));
            Assert.True(beaver.Methods.CollectStick(stick.GetComponent<BoxCollider>()!));
            carried.Add(stick);
        }

        // The count belongs to the shared store and may already be above zero, so the test
        // compares it with its value beforehand.
        int scaredBefore = GlobalControl.Instance.savedGame.savedMillstonesData.beaverScared;
        // The source has to be set before the change, because entering the scared state acts at
        // once. The checks down to the scare count run without a single frame in between.
        beaver.Scare.source = rig.Pond.Duck.Transform;
        beaver.Handler.ChangeState(beaver.Handler.scared);

        Assert.Equal(0, beaver.Sticks.numberOfSticks);
        Assert.All(carried, s => Assert.Same(rig.Pond.LooseSticks.Transform, s.Transform.Parent));
        Assert.All(carried, s => Assert.True(s.IsGliding));
        var colliders = new List<Collider>();
        beaver.Root.GetComponentsInChildren(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.Equal(scaredBefore + 1, GlobalControl.Instance.savedGame.savedMillstonesData.beaverScared);

        game.Step();
        Assert.True(beaver.Root.GetComponent<DiveAnimation>()!.Dived);
        // With the frame already stepped, this stops two frames short of the destroy delay, and
        // the next four end two frames past it. The body must last until the first point and be
        // gone by the second.
        game.Step(BeaverFrogRig.Frames(ReachTestedMethods.DiveDestroyDelay) - 3);
        Assert.False(beaver.Root.IsDestroyed);
        game.Step(4);
        Assert.True(beaver.Root.IsDestroyed);

        // The replacement comes out of the lodge, at home there and handed the stick spawner.
        Assert.Equal(0, rig.Beavers.Transform.ChildCount);
        Assert.True(game.RunUntil(() => rig.Beavers.Transform.ChildCount == 1, BeaverFrogRig.Frames(BeaverTemplate.RespawnTime)));
        var fresh = new Beaver(rig.Beavers.Transform.GetChild(0).SceneObject);
        Assert.Same(rig.Lodge, fresh.Handler.goingHome.beaverNest);
        Assert.Same(rig.Pond.StickSpawner, fresh.Methods.stickSpawner);
        // The spawner may use any point in the circle round the doorway; the extra 0.01 allows for
        // rounding at its rim.
        Assert.True(Vector3.Distance(fresh.Position, BeaverFrogRig.Door) <= BeaverLodges.BeaverSpawnRadius + 0.01f);
        game.Step();
        Assert.Same(fresh.Handler.idle, fresh.State);
    }

    [Fact]
    public void A_scared_beaver_flees_straight_from_the_quack_for_as_long_as_the_run_takes_then_swims_at_its_old_speed()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(0f, 0f, 0f));
        // With diving off, the scared beaver runs from the noise instead of going under, so its
        // speed and target can be followed.
        beaver.Handler.scared.divingEnabled = false;
        var quack = new SceneObject(game.Engine, "Quack");
        quack.Transform.Position = new Vector3(-3f, 0f, 0f);
        beaver.Scare.source = quack.Transform;
        int scaredBefore = GlobalControl.Instance.savedGame.savedMillstonesData.beaverScared;
        float speed = beaver.Methods.GetSpeed();

        // A second quack while scared takes the bonus off and puts it on again.
        beaver.Handler.ChangeState(beaver.Handler.scared);
        beaver.Handler.ChangeState(beaver.Handler.scared);
        double scaredAt = game.Engine.Time.GameTime;
        // The bonus must be on once after two scares. If leaving the state did not take it off,
        // the speed would be up by twice the bonus. The scare count does go up by 2.
        Assert.Equal(speed + beaver.Scare.runAwaySpeedBonus, beaver.Methods.GetSpeed());
        // The quack is at x -3 and the beaver at 0, so straight away means along +x, with the full
        // flight distance measured from the beaver.
        Assert.Equal(new Vector3(beaver.Scare.howFarAway, 0f, 0f), beaver.Methods.currentTarget);
        Assert.Equal(scaredBefore + 2, GlobalControl.Instance.savedGame.savedMillstonesData.beaverScared);

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.swimming, 300));
        double ran = game.Engine.Time.GameTime - scaredAt;
        // The run should last its distance divided by the raised speed. The 0.02 seconds on top
        // leave room for about one frame, as the state can only end on a tick.
        Assert.InRange(ran, beaver.Scare.howFarAway / (speed + beaver.Scare.runAwaySpeedBonus), beaver.Scare.howFarAway / (speed + beaver.Scare.runAwaySpeedBonus) + 0.02f);
        Assert.Equal(speed, beaver.Methods.GetSpeed());
        Assert.True(beaver.Position.X > 2f, $"at {beaver.Position}");
    }
}

/// <summary>Every trigger touch a body hears, in order.</summary>
internal sealed class TouchLog : Behaviour
{
    public List<Collider> Heard { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Heard.Add(other);
}

[Collection(SharedStoreCollection.Name)]
public class BeaverCrowdTests
{
    // Beavers crowding a lodge would otherwise make a pair for every two of them; a touch between two bodies
    // means nothing to either, but the stick, the duck and the lodge must still be felt. A copy taken again
    // from the template's spares must keep its body's layer.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_beavers_bodies_pass_each_other_unfelt_while_a_stick_between_them_is_still_touched(bool reused)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        if (reused)
        {
            Beaver spare = rig.AddBeaver(new Vector3(8f, 0f, 8f));
            game.Engine.Destroy(spare.Root);
            // The frame after Destroy lets the removal take effect, so that the next beaver can be
            // taken from the spares instead of being built new.
            game.Step();
        }

        Beaver a = rig.AddBeaver(new Vector3(0f, 0f, 3f));
        Beaver b = rig.AddBeaver(new Vector3(0.3f, 0f, 3f));
        // The log is added before any frame has run with both beavers in place, so it hears their
        // first touches.
        TouchLog log = a.Body.SceneObject.AddComponent<TouchLog>();
        // Beaver a sits in the middle, with b 0.3 to the east and the stick 0.3 to the west, both
        // near enough to overlap its body.
        rig.AddStick(new Vector3(-0.3f, 0f, 3f));

        game.Step(5);

        Assert.DoesNotContain(log.Heard, c => c.SceneObject == b.Body.SceneObject);
        // Also guards the check above: it shows that the log was hearing touches, so b's absence
        // from it means something.
        Assert.Contains(log.Heard, c => c.CompareTag(ObjectNames.StickTag));
    }
}
