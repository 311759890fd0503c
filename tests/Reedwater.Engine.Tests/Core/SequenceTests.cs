/*
 * Checks sequences: IEnumerator bodies that an owner behaviour starts with StartSequence and the
 * engine resumes during World.Step. What a body yields decides when it goes on: null for the next
 * frame, a game-time or real-time wait, a condition, a nested IEnumerator or another Sequence.
 * StartSequence runs the body to its first yield before returning, so a counting body stands at 1
 * before any frame is stepped. The tests then end or switch off the owner, or let a body throw,
 * and check what still runs and what is reported.
 */
using System.Collections;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// A World made without arguments rethrows faults, so an unexpected exception in a body fails
    /// the test. Take follows the first frame, so the O.Update calls counted later do not include
    /// that frame.
    /// </summary>
    private static (World W, Probe Owner) Setup()
    {
        var w = new World();
        Probe owner = null!;
        w.Open(e => owner = w.Add<Probe>(new SceneObject(e, "owner"), "O"));
        w.Step();
        w.Take();
        return (w, owner);
    }

    private static IEnumerator Marks(List<string> log, string name, object wait)
    {
        log.Add(name + " begins");
        yield return wait;
        log.Add(name + " resumes");
    }

    [Fact]
    public void While_paused_game_time_waits_halt_real_time_waits_go_on_and_frame_ticks_continue()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        w.Engine.Time.TimeScale = 0f;

        Sequence game = owner.StartSequence(Marks(log, "game", new WaitForSeconds(0.5f)));
        Sequence real = owner.StartSequence(Marks(log, "real", new WaitForSecondsRealtime(0.5f)));
        // Forty frames of 0.02 s make 0.8 s of real time, more than the real wait of 0.5 s, while
        // the game wait has not advanced at all.
        w.Step(40, 0.02f);

        Assert.Equal(["game begins", "real begins", "real resumes"], log);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        Assert.Equal(40, w.Calls.Count(c => c == "O.Update"));

        w.Engine.Time.TimeScale = 1f;
        // The whole 0.5 s is still to come, which is 25 frames of 0.02 s; 27 leave room for
        // rounding in the summed time.
        w.Step(27, 0.02f);
        Assert.False(game.IsRunning);
        Assert.Equal("game resumes", log[^1]);
    }

    // Columns: the wait, the frames of 0.1 s after which it is still waiting, the frame it resumes in.
    [Theory]
    [InlineData("null", 0, 1)]
    [InlineData("game 0.25", 2, 3)]
    [InlineData("real 0.25", 2, 3)]
    public void A_sequence_runs_to_its_first_wait_at_once_and_resumes_when_the_wait_is_over(string wait, int stillWaiting, int resumedBy)
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        object instruction = wait switch
        {
            "null" => null!,
            "game 0.25" => new WaitForSeconds(0.25f),
            _ => new WaitForSecondsRealtime(0.25f),
        };

        Sequence s = owner.StartSequence(Marks(log, "s", instruction));
        Assert.Equal(["s begins"], log);

        // For null this is zero frames, so it checks that the sequence still waits right after the
        // start call. A 0.25 s wait stands at 0.2 s after two frames and is over in the third, at
        // 0.3 s.
        w.Step(stillWaiting, 0.1f);
        Assert.True(s.IsRunning);
        w.Step(resumedBy - stillWaiting, 0.1f);
        Assert.False(s.IsRunning);
        Assert.Equal(["s begins", "s resumes"], log);
    }

    /// <summary>
    /// Inner() is yielded as a plain IEnumerator and runs as part of outer, which goes on only when
    /// Inner has passed its 0.1 s wait and ended.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_sequence_can_wait_for_another()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        bool go = false;

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.1f);
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after inner");
            yield return new WaitUntil(() => go);
            log.Add("outer after condition");
        }

        Sequence outer = owner.StartSequence(Outer());
        // Declared once outer has its value, since it captures that variable. It yields the
        // Sequence itself and goes on when outer has ended.
        IEnumerator Waiter()
        {
            yield return outer;
            log.Add("waiter");
        }

        owner.StartSequence(Waiter());
        w.Step(3, 0.05f);
        Assert.Equal(["inner", "inner done", "outer after inner"], log);

        go = true;
        // One frame lets outer see the condition and end; the second leaves room for the waiter to
        // notice, whichever of them runs first within a frame.
        w.Step(2, 0.05f);
        Assert.Equal(["inner", "inner done", "outer after inner", "outer after condition", "waiter"], log);
    }

    public static TheoryData<string> OwnerEnds => new() { "destroy behaviour", "destroy object", "deactivate object", "deactivate parent" };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void A_sequence_ends_with_its_owner_and_does_not_come_back(string how)
    {
        var w = new World();
        Probe owner = null!;
        SceneObject parent = null!;
        w.Open(e =>
        {
            parent = new SceneObject(e, "parent");
            owner = w.Add<Probe>(parent.AddChild("owner"), "O");
        });
        w.Step();
        int ticks = 0;

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        Sequence s = owner.StartSequence(Count());
        w.Step(2);
        Assert.Equal(3, ticks);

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
            default:
                parent.SetActive(false);
                break;
        }

        w.Step(3);
        // In the deactivate cases everything is active again from here, so only the end of the
        // sequence, not inactivity, can keep the count at 3.
        owner.SceneObject.SetActive(true);
        parent.SetActive(true);
        w.Step(3);

        Assert.False(s.IsRunning);
        Assert.Equal(3, ticks);
        Assert.Equal(0, w.Engine.Sequences.Count);
    }

    /// <summary>
    /// Only the behaviour is switched off and its object stays active, so the count goes on: one
    /// tick at the start plus three frames gives 4.
    /// </summary>
    [Fact]
    public void Switching_the_owner_behaviour_off_does_not_end_its_sequences()
    {
        var (w, owner) = Setup();
        int ticks = 0;

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        owner.StartSequence(Count());
        owner.Enabled = false;
        w.Step(3);

        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_sequence_that_destroys_its_own_object_or_stops_itself_ends_quietly()
    {
        var (w, owner) = Setup();
        var log = new List<string>();

        // Null until StartSequence returns. StopSelf can use it because it yields first, so it
        // reads the variable a frame after the assignment.
        Sequence? self = null;
        IEnumerator StopSelf()
        {
            yield return null;
            owner.StopSequence(self);
            // Stopping does not cut off the step that is running, so this line is still logged.
            // The same holds after the destroy below.
            log.Add("stopped");
        }

        IEnumerator Suicide()
        {
            yield return new WaitForSeconds(0.1f);
            w.Engine.Destroy(owner.SceneObject);
            log.Add("destroyed");
        }

        self = owner.StartSequence(StopSelf());
        owner.StartSequence(Suicide());
        w.Step(10, 0.05f);

        Assert.Equal(["stopped", "destroyed"], log);
        Assert.Contains("O.OnDestroy", w.Calls);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others_running()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        Sequence a = owner.StartSequence(Marks(log, "a", null!));
        owner.StartSequence(Marks(log, "b", null!));

        owner.StopSequence(a);
        w.Step();

        Assert.Equal(["a begins", "b begins", "b resumes"], log);
    }

    /// <summary>
    /// The start does not throw: it returns a Sequence that is not running and logs the owner's
    /// name. An iterator body runs only when advanced, so ran stays false.
    /// </summary>
    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (w, owner) = Setup();
        owner.SceneObject.SetActive(false);
        bool ran = false;

        IEnumerator Run()
        {
            ran = true;
            yield break;
        }

        Sequence s = owner.StartSequence(Run());

        Assert.False(s.IsRunning);
        Assert.False(ran);
        Assert.Contains("Sequence couldn't be started because 'owner' is inactive", w.Engine.Log.Lines);
    }
    // Columns: what ends the owner, and whether that happens before or after the sequence is started in the same frame.
    [Theory]
    [InlineData("destroy behaviour", false)]
    [InlineData("destroy object", false)]
    [InlineData("deactivate object", false)]
    [InlineData("destroy behaviour", true)]
    [InlineData("destroy object", true)]
    [InlineData("deactivate object", true)]
    public void A_sequence_started_in_the_frame_its_owner_ends_never_resumes(string how, bool endFirst)
    {
        var (w, owner) = Setup();
        int ticks = 0;

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        void End()
        {
            switch (how)
            {
                case "destroy behaviour":
                    w.Engine.Destroy(owner);
                    break;
                case "destroy object":
                    w.Engine.Destroy(owner.SceneObject);
                    break;
                default:
                    owner.SceneObject.SetActive(false);
                    break;
            }
        }

        if (endFirst)
        {
            End();
        }

        Sequence s = owner.StartSequence(Count());
        if (!endFirst)
        {
            End();
        }

        int ranAtStart = ticks;
        w.Step(3);
        owner.SceneObject.SetActive(true);
        w.Step(3);

        // An owner that has already ended gets no start, so the body does not run at all.
        // Otherwise the body has its one run in the start call, before End, and the six frames
        // after that must add nothing.
        Assert.Equal(endFirst ? 0 : 1, ranAtStart);
        Assert.Equal(ranAtStart, ticks);
        Assert.False(s.IsRunning);
        Assert.Equal(0, w.Engine.Sequences.Count);
    }

    // Columns: whether the faulty sequence throws on its first run (inside the start call) or after a wait.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_sequence_is_reported_and_stops_while_the_others_go_on(bool atStart)
    {
        var w = new World(rethrow: false);
        Probe owner = null!;
        w.Open(e => owner = w.Add<Probe>(new SceneObject(e, "owner"), "O"));
        w.Step();
        int faultyRuns = 0;
        int healthyTicks = 0;

        // The yield makes this an iterator in both cases, so with atStart the throw comes when
        // StartSequence first advances the body, not when Faulty() is called.
        IEnumerator Faulty()
        {
            if (!atStart)
            {
                yield return null;
            }

            faultyRuns++;
            throw new InvalidOperationException("broken glide");
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                healthyTicks++;
                yield return null;
            }
        }

        // The faulty sequence is started between two healthy ones, so a fault that made the runner
        // skip a neighbour on either side would lower the tick count below 2 * (1 + 4).
        Sequence before = owner.StartSequence(Healthy());
        Sequence faulty = owner.StartSequence(Faulty());
        Sequence after = owner.StartSequence(Healthy());
        w.Step(4);

        Assert.False(faulty.IsRunning);
        Assert.Equal(1, faultyRuns);
        Assert.True(before.IsRunning);
        Assert.True(after.IsRunning);
        Assert.Equal(2 * 5, healthyTicks);
        Assert.Equal(1, w.Engine.ExceptionCount);
        Assert.Contains("InvalidOperationException in Probe.sequence on 'owner': broken glide", w.Engine.Log.Lines);
        Assert.Equal(2, w.Engine.Sequences.Count);
    }

    /// <summary>
    /// With rethrow on, the fault comes out of the call that was running the body: Step for a fault
    /// after a wait, StartSequence for one in the first run.
    /// </summary>
    [Fact]
    public void When_faults_are_rethrown_a_throwing_sequence_escapes_the_frame()
    {
        var (w, owner) = Setup();

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("broken glide");
        }

        // The yield break is not reached but makes this an iterator. Without it the exception
        // would come from the FaultyAtOnce() call itself, before StartSequence had anything to
        // run.
        IEnumerator FaultyAtOnce()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // an iterator needs a yield somewhere
            yield break;
#pragma warning restore CS0162
        }

        owner.StartSequence(Faulty());
        Assert.Equal("broken glide", Assert.Throws<InvalidOperationException>(() => w.Step()).Message);
        Assert.Equal("at once", Assert.Throws<InvalidOperationException>(() => owner.StartSequence(FaultyAtOnce())).Message);
    }
}
