/*
 * Checks routines: async methods returning Routine that an owner behaviour starts and the engine
 * resumes during World.Step. Calling such a method only makes the routine; StartRoutine runs its
 * body up to the first wait, and stepped frames carry it on. The tests compare a log or a tick
 * counter with the exact order or number expected. Some also follow the RoutineRun and Sequence
 * objects, because both are reused from one routine to the next. Waits and StopsItself drive
 * RoutineBuilder by hand, for cases that depend on the state machine being a struct.
 */
using System.Runtime.CompilerServices;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Open's callback fills owner, so it is null until that has run. With rethrow true a fault
    /// leaves the engine as an exception; with false it is counted and logged, which the fault
    /// tests need.
    /// </summary>
    private static (World W, Probe Owner) Setup(bool rethrow = true)
    {
        var w = new World(rethrow: rethrow);
        Probe owner = null!;
        w.Open(e => owner = w.Add<Probe>(new SceneObject(e, "owner"), "O"));
        w.Step();
        w.Take();
        return (w, owner);
    }

    private static async Routine Marks(List<string> log, string name, Wait wait)
    {
        log.Add(name + " begins");
        await wait;
        log.Add(name + " resumes");
    }

    /// <summary>
    /// Does not end by itself. It ticks once inside StartRoutine and once in each later frame, so n
    /// frames after the start the count is n + 1.
    /// </summary>
    private static async Routine Counts(Box<int> ticks)
    {
        while (true)
        {
            ticks.Value++;
            await Wait.NextFrame;
        }
    }

    /// <summary>
    /// A shared object to write to, since an async method cannot take ref parameters and the test
    /// must see what the routine wrote.
    /// </summary>
    internal sealed class Box<T>
    {
        public T Value = default!;
    }

    // Columns: the wait, the time scale, frames of 0.1 s after which it still waits, the frame it resumes in.
    [Theory]
    [InlineData("next frame", 1f, 0, 1)]
    [InlineData("game 0.25", 1f, 2, 3)]
    [InlineData("game 0.25", 0.5f, 4, 5)]
    [InlineData("real 0.25", 1f, 2, 3)]
    [InlineData("real 0.25", 0f, 2, 3)]
    public void A_routine_runs_nothing_until_started_then_to_its_first_wait_and_resumes_when_it_is_over(string wait, float timeScale, int stillWaiting, int resumedBy)
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        w.Engine.Time.TimeScale = timeScale;
        // A frame adds 0.1 s times the time scale to a game wait: at scale 1 the 0.25 s are passed
        // in the third frame (0.3 s), at scale 0.5 they are reached in the fifth. A real wait
        // ignores the scale and ends in the third frame even at 0.
        Wait value = wait switch
        {
            "next frame" => Wait.NextFrame,
            "game 0.25" => Wait.Seconds(0.25f),
            _ => Wait.RealSeconds(0.25f),
        };

        Routine made = Marks(log, "r", value);
        Assert.Empty(log);

        RoutineHandle r = owner.StartRoutine(made);
        Assert.Equal(["r begins"], log);

        w.Step(stillWaiting, 0.1f);
        Assert.True(r.IsRunning);
        w.Step(resumedBy - stillWaiting, 0.1f);
        Assert.False(r.IsRunning);
        Assert.Equal(["r begins", "r resumes"], log);
    }

    [Fact]
    public void A_game_time_wait_halts_while_paused_and_a_condition_is_checked_once_a_frame()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        bool go = false;
        w.Engine.Time.TimeScale = 0f;
        RoutineHandle paused = owner.StartRoutine(Marks(log, "game", Wait.Seconds(0.1f)));
        RoutineHandle until = owner.StartRoutine(Marks(log, "until", Wait.Until(() => go)));
        RoutineHandle already = owner.StartRoutine(Marks(log, "true", Wait.Until(() => true)));

        w.Step(30, 0.1f);
        Assert.True(paused.IsRunning);
        Assert.True(until.IsRunning);
        Assert.False(already.IsRunning);

        // The condition turns true between frames and is seen in the next one, still at time scale
        // 0, which is why "until" resumes before "game" in the log.
        go = true;
        w.Step();
        Assert.False(until.IsRunning);
        w.Engine.Time.TimeScale = 1f;
        w.Step(2, 0.1f);
        Assert.False(paused.IsRunning);
        Assert.Equal(["game begins", "until begins", "true begins", "true resumes", "until resumes", "game resumes"], log);
    }

    public static TheoryData<string> OwnerEnds => new() { "destroy behaviour", "destroy object", "deactivate object", "stop", "stops itself" };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void A_routine_whose_owner_goes_or_stops_it_is_never_resumed_and_gives_its_state_back(string how)
    {
        var (w, owner) = Setup();
        var ticks = new Box<int>();
        // The routine needs its own handle, which exists only once StartRoutine has returned.
        // StopsItself reads the box after its first wait, by when it has been filled.
        var self = new Box<RoutineHandle>();

        async Routine StopsItself()
        {
            ticks.Value++;
            await Wait.NextFrame;
            ticks.Value++;
            owner.StopRoutine(self.Value);
            await Wait.NextFrame;
            ticks.Value += 100;
        }

        Routine made = how == "stops itself" ? StopsItself() : Counts(ticks);
        RoutineRun run = made.Run!;
        RoutineHandle r = self.Value = owner.StartRoutine(made);
        w.Step();
        Assert.Equal(2, ticks.Value);

        switch (how)
        {
            case "destroy behaviour":
                w.Engine.Destroy(owner);
                break;
            case "destroy object":
                w.Engine.Destroy(owner.SceneObject);
                break;
            case "deactivate object":
                owner.SceneObject.SetActive(false);
                break;
            case "stop":
                owner.StopRoutine(r);
                break;
        }

        // These frames let the runner drop the ended routine. The owner is then activated again,
        // and a routine that came back would push the count above 2 in the three frames after
        // that.
        w.Step(3);
        owner.SceneObject.SetActive(true);
        w.Step(3);

        Assert.False(r.IsRunning);
        Assert.Equal(2, ticks.Value);
        Assert.Equal(0, w.Engine.Sequences.Count);
        Assert.Equal(RoutineRun.States.Free, run.State);
    }

    /// <summary>
    /// Sequences are reused, so a handle must tell its routine apart by more than its Sequence:
    /// first and second share one, yet Is answers false between them.
    /// </summary>
    [Fact]
    public void An_old_handle_stops_nothing_once_its_routine_has_ended_and_its_sequence_serves_another()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        RoutineHandle first = owner.StartRoutine(Marks(log, "first", Wait.NextFrame));
        w.Step(2);
        Assert.False(first.IsRunning);

        RoutineHandle second = owner.StartRoutine(Marks(log, "second", Wait.Seconds(0.05f)));
        Assert.Same(first.Sequence, second.Sequence);
        Assert.False(first.Is(second));
        Assert.True(second.Is(second));

        owner.StopRoutine(first);

        // A routine stopped is still in the runner's lists until its pass: its sequence is not taken yet.
        owner.StopRoutine(second);
        RoutineHandle third = owner.StartRoutine(Marks(log, "third", Wait.Seconds(0.05f)));
        Assert.NotSame(second.Sequence, third.Sequence);
        w.Step(6);
        Assert.Equal(["first begins", "first resumes", "second begins", "third begins", "third resumes"], log);
    }

    /// <summary>
    /// A Routine value is good for one start. MakeAhead uses it up too, handing its state over for
    /// reuse without running the body, so the log ends with only the routine that did start.
    /// </summary>
    [Fact]
    public void A_routine_starts_once_and_one_made_ahead_cannot_be_started()
    {
        var (_, owner) = Setup();
        var log = new List<string>();
        Routine made = Marks(log, "r", Wait.NextFrame);
        owner.StartRoutine(made);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(made));

        Routine ahead = Marks(log, "ahead", Wait.NextFrame);
        ahead.MakeAhead();
        Assert.False(ahead.CanStart);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(ahead));

        // The next routine of the method reuses that state: the old value still cannot start it.
        Routine next = Marks(log, "next", Wait.NextFrame);
        Assert.Same(ahead.Run, next.Run);
        Assert.True(next.CanStart);
        Assert.False(ahead.CanStart);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(ahead));
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(default));
        Assert.Equal(["r begins"], log);
    }

    [Fact]
    public void More_routines_at_once_than_the_runner_made_ahead_all_run_and_one_that_ends_at_once_gives_its_sequence_back()
    {
        var (w, owner) = Setup();
        var ticks = new Box<int>();
        var running = new List<RoutineHandle>();
        for (int i = 0; i < 12; i++)
        {
            running.Add(owner.StartRoutine(Counts(ticks)));
        }

        w.Step(2);
        Assert.All(running, r => Assert.True(r.IsRunning));
        Assert.Equal(36, ticks.Value);

        static async Routine Instant(Box<int> count)
        {
            // As a death with nothing to do ends before its first wait.
            if (count.Value++ >= 0)
            {
                return;
            }

            await Wait.NextFrame;
        }

        RoutineHandle instant = owner.StartRoutine(Instant(ticks));
        RoutineHandle after = owner.StartRoutine(Marks([], "after", Wait.NextFrame));
        Assert.False(instant.IsRunning);
        // Unlike a stopped routine, one that ends inside its own start call gives its sequence
        // back before that call returns, so the next start takes it with no frame between.
        Assert.Same(instant.Sequence, after.Sequence);
    }

    /// <summary>
    /// Both routines are made before either is given back, so two separate states exist. Making and
    /// giving back one at a time would reuse the first state for the second routine and leave only
    /// one.
    /// </summary>
    [Fact]
    public void Routines_made_ahead_together_each_keep_their_state_for_routines_running_at_once()
    {
        var (_, owner) = Setup();
        var log = new List<string>();
        Routine a = Marks(log, "a", Wait.NextFrame), b = Marks(log, "b", Wait.NextFrame);
        RoutineRun[] made = [a.Run!, b.Run!];
        Routine.MakeAhead(a, b);

        Routine c = Marks(log, "c", Wait.NextFrame), d = Marks(log, "d", Wait.NextFrame);
        Assert.Contains(c.Run!, made);
        Assert.Contains(d.Run!, made);
        Assert.NotSame(c.Run, d.Run);
        owner.StartRoutine(c);
        owner.StartRoutine(d);
        Assert.Equal(["c begins", "d begins"], log);
    }

    /// <summary>
    /// Starting on an inactive owner does not throw: the caller gets a handle that is not running,
    /// the body does not run even to its first wait, and a line is logged.
    /// </summary>
    [Fact]
    public void An_inactive_owner_starts_nothing_and_logs_it()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        owner.SceneObject.SetActive(false);
        RoutineHandle r = owner.StartRoutine(Marks(log, "r", Wait.NextFrame));

        Assert.False(r.IsRunning);
        Assert.Empty(log);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("couldn't be started", StringComparison.Ordinal));
    }

    /// <summary>
    /// One routine throws inside StartRoutine, the other in the first frame after it. Both faults
    /// are counted, and the counting routine loses no frame: one tick at its start plus three
    /// frames gives 4.
    /// </summary>
    [Fact]
    public void A_fault_in_a_routine_is_reported_and_ends_it_while_the_others_go_on()
    {
        var (w, owner) = Setup(rethrow: false);
        var ticks = new Box<int>();

        static async Routine Fails(bool atOnce)
        {
            if (atOnce)
            {
                throw new InvalidOperationException("the routine broke at once");
            }

            await Wait.NextFrame;
            throw new InvalidOperationException("the routine broke");
        }

        RoutineHandle failing = owner.StartRoutine(Fails(atOnce: false));
        RoutineHandle atOnce = owner.StartRoutine(Fails(atOnce: true));
        RoutineHandle counting = owner.StartRoutine(Counts(ticks));
        w.Step(3);

        Assert.False(failing.IsRunning);
        Assert.False(atOnce.IsRunning);
        Assert.Equal(2, w.Engine.ExceptionCount);
        Assert.True(counting.IsRunning);
        Assert.Equal(4, ticks.Value);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("the routine broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Task.Yield would resume the body through a synchronisation context or the thread pool, away
    /// from the frame loop. The routine fails at that await instead, so "after" is not logged and
    /// the log names the awaiter's type.
    /// </summary>
    [Fact]
    public void Awaiting_anything_but_an_engine_wait_fails_the_routine_rather_than_resuming_it_off_the_frame()
    {
        var (w, owner) = Setup(rethrow: false);
        var log = new List<string>();

        async Routine Yields()
        {
            log.Add("before");
            await Task.Yield();
            log.Add("after");
        }

        RoutineHandle r = owner.StartRoutine(Yields());
        w.Step(3);

        Assert.False(r.IsRunning);
        Assert.Equal(["before"], log);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("YieldAwaiter", StringComparison.Ordinal));
    }

    // Written as the compiler writes an optimised async method (a struct state machine), since this build of the
    // tests makes its own state machines as objects: "await Wait.RealSeconds(0.1f); count++".
    private struct Waits : IAsyncStateMachine
    {
        public RoutineBuilder Builder;
        public int State;
        public Box<int> Count;
        private WaitAwaiter _awaiter;

        public void MoveNext()
        {
            if (State == 0)
            {
                // State and _awaiter are set before the builder gets the machine by reference,
                // because the next MoveNext reads both: with State still 0 it would begin the wait
                // again instead of counting.
                State = 1;
                _awaiter = Wait.RealSeconds(0.1f).GetAwaiter();
                Builder.AwaitUnsafeOnCompleted(ref _awaiter, ref this);
                return;
            }

            _awaiter.GetResult();
            Count.Value++;
            Builder.SetResult();
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
        }

        public static Routine Make(Box<int> count)
        {
            // Follows the order of a compiled async method: create the builder, start the machine
            // by reference, then read Task from the builder inside that machine. State stays at
            // its default 0, the first half.
            var machine = new Waits { Builder = RoutineBuilder.Create(), Count = count };
            machine.Builder.Start(ref machine);
            return machine.Builder.Task;
        }
    }

    // "await NextFrame; ticks++; stop itself; await NextFrame; ticks += 100", as an optimised build writes it: the
    // state it runs on lies inside the reused object, so stopping itself must not clear it before it reaches its wait.
    private struct StopsItself : IAsyncStateMachine
    {
        public RoutineBuilder Builder;
        public int State;
        public Box<int> Ticks;
        public Box<RoutineHandle> Self;
        public Behaviour Owner;
        private WaitAwaiter _awaiter;

        /// <summary>
        /// State counts the waits begun. At 0 the body only waits; at 1 it ticks, stops itself and
        /// waits again; at 2 it adds 100, which would show that a stopped routine was resumed.
        /// </summary>
        public void MoveNext()
        {
            try
            {
                if (State < 2)
                {
                    if (State == 1)
                    {
                        Ticks.Value++;
                        Owner.StopRoutine(Self.Value);
                    }

                    // Still runs after the stop. Had StopRoutine cleared the machine, State would
                    // go from 0 to 1 here and Builder would be empty when the wait is handed to
                    // it.
                    State++;
                    _awaiter = Wait.NextFrame.GetAwaiter();
                    Builder.AwaitUnsafeOnCompleted(ref _awaiter, ref this);
                    return;
                }

                Ticks.Value += 100;
                Builder.SetResult();
            }
            catch (Exception e)
            {
                Builder.SetException(e);
            }
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
        }
    }

    [Fact]
    public void A_routine_stopping_itself_mid_step_comes_to_its_wait_and_only_then_gives_its_state_back()
    {
        var (w, owner) = Setup();
        var ticks = new Box<int>();
        var self = new Box<RoutineHandle>();
        var machine = new StopsItself { Builder = RoutineBuilder.Create(), Ticks = ticks, Self = self, Owner = owner };
        machine.Builder.Start(ref machine);
        Routine made = machine.Builder.Task;
        RoutineRun run = made.Run!;
        self.Value = owner.StartRoutine(made);

        w.Step(4);
        Assert.Equal(1, ticks.Value);
        Assert.False(self.Value.IsRunning);
        Assert.Equal(RoutineRun.States.Free, run.State);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void Routines_run_one_after_another_reuse_their_state_and_allocate_nothing()
    {
        // An owner that notes nothing, so the count is the engine's alone.
        var w = new World();
        Quiet owner = null!;
        w.Open(e => owner = new SceneObject(e, "owner").AddComponent<Quiet>());
        w.Step();
        var count = new Box<int>();
        // Makes one state and gives it back unstarted, so the first routine of the loop already
        // finds one to reuse.
        Waits.Make(count).MakeAhead();

        // One round warms the engine's paths up; the second is counted.
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                owner.StartRoutine(Waits.Make(count));
                // Seven frames of 0.02 s are 0.14 s, enough for the 0.1 s wait to end before the
                // next routine is made. One state can therefore serve them in turn; overlapping
                // routines would need more.
                w.Step(7, 0.02f);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(40, count.Value);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Overrides nothing, so no callback of the owner can add to the allocations counted.
    /// </summary>
    private sealed class Quiet : Behaviour;
}
