/*
 * Checks calls that a behaviour schedules by method name to run after a delay in game time. Setup
 * opens a scene holding one behaviour and runs a frame; the tests then schedule calls with Invoke,
 * advance the World in frames of known length and read the list each behaviour keeps of what ran.
 * They cover which method a name reaches, pausing, cancelling, ownership, faults, and changes made
 * to the pending calls while due ones are running. The engine's DelayedCalls count shows whether
 * entries are left behind.
 */
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class DelayedCallTests
{
    private class SpawnerBase : Behaviour
    {
        public List<string> Spawns { get; } = new();

        /// <summary>
        /// Goes by the string because Spawn is protected and virtual: the lookup has to reach a
        /// non-public method and run the override of the actual class.
        /// </summary>
        public void SpawnLater(float seconds) => Invoke("Spawn", seconds);

        protected virtual void Spawn() => Spawns.Add("base");
    }

    private sealed class FrogSpawnerLike : SpawnerBase
    {
        protected override void Spawn() => Spawns.Add("subclass");
    }

    /// <summary>
    /// Declares no Spawn of its own, so the name has to be found on the base class.
    /// </summary>
    private sealed class PlainSpawner : SpawnerBase
    {
    }

    private sealed class Caller : Behaviour
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Runs inside First, while the engine is working through the calls due in that frame.
        /// Tests use it to change the pending calls at that moment.
        /// </summary>
        public Action<Caller>? DuringFirst { get; set; }

        public void First()
        {
            Calls.Add("first");
            DuringFirst?.Invoke(this);
        }

        public void Second() => Calls.Add("second");

        public void Third() => Calls.Add("third");

        public void Faulty() => throw new InvalidOperationException("spawn spot missing");

        /// <summary>
        /// Returns a value, so it shows that a scheduled method need not be void. The result goes
        /// nowhere; the entry in Calls is the evidence.
        /// </summary>
        public int Counted()
        {
            Calls.Add("counted");
            return Calls.Count;
        }

        public int FaultyCount() => throw new ArgumentException("no spot to count");

        /// <summary>
        /// Reschedules itself with no delay. If the new call were taken up in the same pass, the
        /// frame would never end.
        /// </summary>
        public void Again()
        {
            Calls.Add("again");
            Invoke(nameof(Again), 0f);
        }
    }

    /// <summary>
    /// The behaviour is created inside the scene callback and handed out through a captured
    /// variable. One frame runs before returning, so tests begin after the scene's first frame. The
    /// World is made with its default settings, under which a fault in a call escapes from Step.
    /// </summary>
    private static (World W, T Behaviour) Setup<T>() where T : Behaviour, new()
    {
        var w = new World();
        T b = null!;
        w.Open(e => b = new SceneObject(e, "o").AddComponent<T>());
        w.Step();
        return (w, b);
    }

    [Fact]
    public void A_delayed_call_by_name_reaches_the_subclass_override_and_otherwise_the_base()
    {
        var (w, frog) = Setup<FrogSpawnerLike>();
        PlainSpawner plain = frog.SceneObject.AddComponent<PlainSpawner>();

        frog.SpawnLater(0.5f);
        plain.SpawnLater(0.5f);
        // 24 frames of 0.02 s make 0.48 s, just short of the 0.5 s delay; two more reach 0.52 s.
        w.Step(24, 0.02f);
        Assert.Empty(frog.Spawns);

        w.Step(2, 0.02f);
        Assert.Equal(["subclass"], frog.Spawns);
        Assert.Equal(["base"], plain.Spawns);
        Assert.False(frog.IsInvoking("Spawn"));
    }

    [Fact]
    public void Delayed_calls_wait_in_game_time_and_halt_while_paused()
    {
        var (w, s) = Setup<FrogSpawnerLike>();
        s.SpawnLater(0.2f);
        w.Engine.Time.TimeScale = 0f;
        // Two seconds of real time pass, ten times the delay, but game time stands still and the
        // call stays pending. After the pause, 11 frames make 0.22 s and carry it past 0.2 s.
        w.Step(100, 0.02f);
        Assert.Empty(s.Spawns);
        Assert.True(s.IsInvoking("Spawn"));

        w.Engine.Time.TimeScale = 1f;
        w.Step(11, 0.02f);
        Assert.Single(s.Spawns);
    }

    [Fact]
    public void Pending_calls_end_with_their_owner_or_a_cancel()
    {
        var (w, s) = Setup<FrogSpawnerLike>();
        SceneObject other = new SceneObject(w.Engine, "other");
        FrogSpawnerLike cancelled = other.AddComponent<FrogSpawnerLike>();

        s.SpawnLater(0.1f);
        // Two entries under one name, so that cancelling by name is shown to remove both and not
        // just the first.
        cancelled.SpawnLater(0.1f);
        cancelled.SpawnLater(0.3f);
        w.Engine.Destroy(s.SceneObject);
        cancelled.CancelInvoke("Spawn");
        w.Step(30, 0.02f);

        Assert.Empty(s.Spawns);
        Assert.Empty(cancelled.Spawns);
        // The destroyed owner's entry must be gone from the pending calls, not merely passed over
        // when it falls due.
        Assert.Equal(0, w.Engine.DelayedCalls.Count);
    }

    [Fact]
    public void A_call_that_cancels_an_earlier_entry_does_not_hold_back_the_calls_due_with_it()
    {
        var (w, c) = Setup<Caller>();
        c.DuringFirst = self => self.CancelInvoke(nameof(Caller.Third));
        // Scheduled first but due last, so it stands ahead of the other two. Cancelling it from
        // within First removes an entry in front of the one being run; a pass that went on by
        // position alone would then step over Second.
        c.Invoke(nameof(Caller.Third), 5f);
        c.Invoke(nameof(Caller.First), 0.1f);
        c.Invoke(nameof(Caller.Second), 0.1f);

        // Stops after the very frame in which First ran, so the check that follows fails if Second
        // slips to the next frame.
        while (c.Calls.Count == 0)
        {
            w.Step(1, 0.02f);
        }

        Assert.Equal(["first", "second"], c.Calls);
        // Six more seconds pass the 5 s at which the cancelled Third would have come due.
        w.Step(300, 0.02f);
        Assert.Equal(["first", "second"], c.Calls);
    }

    [Fact]
    public void A_call_that_schedules_and_cancels_a_new_call_does_not_hold_back_the_calls_due_with_it()
    {
        var (w, c) = Setup<Caller>();
        // Adds an entry and removes it again in the middle of the pass, leaving the number of
        // entries as it was. Second and Third must still run in this same frame, and Again not at
        // all.
        c.DuringFirst = self =>
        {
            self.Invoke(nameof(Caller.Again), 0f);
            self.CancelInvoke(nameof(Caller.Again));
        };
        c.Invoke(nameof(Caller.First), 0.1f);
        c.Invoke(nameof(Caller.Second), 0.1f);
        c.Invoke(nameof(Caller.Third), 0.1f);

        while (c.Calls.Count == 0)
        {
            w.Step(1, 0.02f);
        }

        Assert.Equal(["first", "second", "third"], c.Calls);
    }

    [Fact]
    public void A_call_that_schedules_itself_with_no_delay_runs_once_per_frame()
    {
        var (w, c) = Setup<Caller>();
        c.Invoke(nameof(Caller.Again), 0f);

        // A call with no delay runs in the next frame, and the one it schedules waits for the
        // frame after, so three frames give exactly three entries.
        w.Step(3);

        Assert.Equal(["again", "again", "again"], c.Calls);
    }

    [Fact]
    public void An_unknown_operation_is_logged_and_nothing_is_scheduled()
    {
        var (w, c) = Setup<Caller>();

        c.Invoke("Nope", 0.1f);

        Assert.Contains("Trying to Invoke method: Caller.Nope couldn't be called.", w.Engine.Log.Lines);
        Assert.Equal(0, w.Engine.DelayedCalls.Count);
    }
    [Fact]
    public void Cancelling_all_of_one_owners_calls_leaves_other_owners_calls_and_the_pending_query_is_per_owner()
    {
        var (w, a) = Setup<Caller>();
        // A second behaviour of the same class on the same object: calls belong to the component
        // that scheduled them, not to its object or class.
        Caller sameObject = a.SceneObject.AddComponent<Caller>();
        Caller elsewhere = new SceneObject(w.Engine, "elsewhere").AddComponent<Caller>();
        w.Step();

        a.Invoke(nameof(Caller.First), 0.1f);
        a.Invoke(nameof(Caller.Second), 0.1f);
        sameObject.Invoke(nameof(Caller.Second), 0.1f);
        elsewhere.Invoke(nameof(Caller.Third), 0.1f);

        Assert.True(a.IsInvoking(nameof(Caller.First)));
        Assert.False(sameObject.IsInvoking(nameof(Caller.First)));
        Assert.False(elsewhere.IsInvoking(nameof(Caller.Second)));
        Assert.True(elsewhere.IsInvoking(nameof(Caller.Third)));

        // Without a name, CancelInvoke drops both of this behaviour's calls. The other two owners
        // keep theirs, one of which has the same method name.
        a.CancelInvoke();
        Assert.False(a.IsInvoking(nameof(Caller.First)));
        Assert.False(a.IsInvoking(nameof(Caller.Second)));
        Assert.True(sameObject.IsInvoking(nameof(Caller.Second)));
        w.Step(10, 0.02f);

        Assert.Empty(a.Calls);
        Assert.Equal(["second"], sameObject.Calls);
        Assert.Equal(["third"], elsewhere.Calls);
        Assert.False(elsewhere.IsInvoking(nameof(Caller.Third)));
    }

    [Fact]
    public void A_throwing_call_is_reported_and_the_calls_due_with_it_still_run()
    {
        // With rethrow off, a fault is logged and counted instead of leaving Step, which lets the
        // calls after it run.
        var w = new World(rethrow: false);
        Caller c = null!;
        w.Open(e => c = new SceneObject(e, "spawner").AddComponent<Caller>());
        w.Step();

        c.Invoke(nameof(Caller.First), 0.1f);
        // Placed between two working calls that are due at the same time, to show that the fault
        // ends neither the pass nor the frame.
        c.Invoke(nameof(Caller.Faulty), 0.1f);
        c.Invoke(nameof(Caller.Second), 0.1f);
        w.Step(10, 0.02f);

        Assert.Equal(["first", "second"], c.Calls);
        Assert.Equal(1, w.Engine.ExceptionCount);
        Assert.Contains("InvalidOperationException in Caller.Faulty on 'spawner': spawn spot missing", w.Engine.Log.Lines);
        // A call that threw is used up like the others and is not tried again.
        Assert.Equal(0, w.Engine.DelayedCalls.Count);
    }

    [Fact]
    public void An_operation_that_returns_a_value_is_called_too_and_its_fault_is_reported_as_itself()
    {
        var w = new World(rethrow: false);
        Caller c = null!;
        w.Open(e => c = new SceneObject(e, "spawner").AddComponent<Caller>());
        w.Step();

        c.Invoke(nameof(Caller.Counted), 0.1f);
        c.Invoke(nameof(Caller.FaultyCount), 0.1f);
        c.Invoke(nameof(Caller.Second), 0.1f);
        w.Step(10, 0.02f);

        Assert.Equal(["counted", "second"], c.Calls);
        Assert.Equal(1, w.Engine.ExceptionCount);
        // The log names the exception the method itself threw, not a wrapper put around it by a
        // call made by name. The method's int return type makes no difference.
        Assert.Contains("ArgumentException in Caller.FaultyCount on 'spawner': no spot to count", w.Engine.Log.Lines);
    }

    [Fact]
    public void When_faults_are_rethrown_a_throwing_call_escapes_the_frame_as_itself_and_later_frames_go_on()
    {
        var (w, c) = Setup<Caller>();
        c.Invoke(nameof(Caller.Faulty), 0.05f);
        c.Invoke(nameof(Caller.Second), 0.5f);

        // The fault is due at 0.05 s, so it leaves Step in the third of the five frames, at 0.06
        // s, and the rest of them do not run.
        var thrown = Assert.Throws<InvalidOperationException>(() => w.Step(5, 0.02f));
        Assert.Equal("spawn spot missing", thrown.Message);

        // If the faulty call were still pending it would throw again here. These 0.6 s also take
        // Second past its 0.5 s delay.
        w.Step(30, 0.02f);
        Assert.Equal(["second"], c.Calls);
        Assert.False(c.IsInvoking(nameof(Caller.Faulty)));
    }
}
