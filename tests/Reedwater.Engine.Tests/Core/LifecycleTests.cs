/*
 * Checks when behaviours are created, started, ticked and destroyed, and how frames turn real time
 * into game time and physics steps. The probes write each call they receive, as label and method
 * name, to the World's shared list; Take returns that list and empties it, so a test compares just
 * what happened since the last Take. EarlyProbe and LateProbe come before and after a plain Probe
 * in execution order, which sets them apart from creation order. Scenes are built inside Open,
 * where Awake calls wait until the callback is done.
 */
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// As long as one physics step, so a frame of this length at normal time scale gives exactly
    /// one FixedUpdate.
    /// </summary>
    private const float OneStep = 0.02f;

    [Fact]
    public void Moments_run_in_frame_order_and_by_execution_order_not_by_creation_order()
    {
        var w = new World();
        w.Open(e =>
        {
            // The late one is created first on purpose, so creation order would give the opposite
            // result.
            w.Add<LateProbe>(new SceneObject(e, "late"), "L");
            w.Add<EarlyProbe>(new SceneObject(e, "early"), "E");
        });

        Assert.Equal(["E.Awake", "L.Awake"], w.Take());

        w.Step(dt: OneStep);
        Assert.Equal(
            ["E.Start", "L.Start", "E.FixedUpdate", "L.FixedUpdate", "E.Update", "L.Update", "E.OnGUI", "L.OnGUI"],
            w.Take());

        // Removal follows the order of the Destroy calls, not execution order: late goes first.
        // Neither gets another tick in the frame after being marked.
        w.Engine.Destroy(w.Engine.Find("late")!);
        w.Engine.Destroy(w.Engine.Find("early")!);
        w.Step(dt: OneStep);
        Assert.Equal(["L.OnDestroy", "E.OnDestroy"], w.Take());
    }

    [Fact]
    public void A_behaviour_added_during_a_tick_is_created_at_once_and_starts_before_its_first_tick()
    {
        var w = new World();
        Probe? added = null;
        w.Open(e =>
        {
            Probe host = w.Add<Probe>(new SceneObject(e, "host"), "H");
            host.OnUpdate = () =>
            {
                // The host's Update runs in each frame; the null check makes it add the second
                // behaviour just once.
                if (added is null)
                {
                    added = w.Add<Probe>(host.SceneObject, "N");
                    w.Calls.Add("after AddComponent");
                }
            };
        });
        w.Step(dt: OneStep);
        // Drops the calls of the first frame, in which the addition happened, to leave the new
        // behaviour's first full frame.
        w.Take();

        Assert.NotNull(added);
        w.Step(dt: OneStep);
        // Start comes ahead of FixedUpdate as well as Update. The host has no Start here because
        // it had its own a frame earlier.
        Assert.Equal(
            ["N.Start", "H.FixedUpdate", "N.FixedUpdate", "H.Update", "N.Update", "H.OnGUI", "N.OnGUI"],
            w.Take());
    }

    [Fact]
    public void A_new_behaviour_is_created_inside_AddComponent_outside_a_batch_and_at_the_batch_end_inside_one()
    {
        var w = new World();
        w.Open(_ => { });
        var obj = new SceneObject(w.Engine, "o");

        w.Add<Probe>(obj, "A");
        w.Calls.Add("added A");
        // Creation is held back until the batch body returns, and then goes by execution order: E
        // was added after L but wakes first. Outside a batch, Awake has already run when Add
        // returns.
        w.Engine.Batch(() =>
        {
            w.Add<LateProbe>(obj, "L");
            w.Add<EarlyProbe>(obj, "E");
            w.Calls.Add("batch body done");
        });

        Assert.Equal(["A.Awake", "added A", "batch body done", "E.Awake", "L.Awake"], w.Take());
    }

    [Fact]
    public void An_object_inactive_at_load_gets_no_calls_until_first_activated_and_no_ticks_while_inactive()
    {
        var w = new World();
        SceneObject sleeper = null!;
        w.Open(e =>
        {
            sleeper = new SceneObject(e, "sleeper");
            w.Add<Probe>(sleeper, "S");
            // Switched off before the Open callback ends, so the object is already inactive when
            // the waiting Awake calls are made, and it gets none.
            sleeper.SetActive(false);
        });

        w.Step(5, OneStep);
        Assert.Empty(w.Take());

        // Awake runs inside SetActive, but Start waits for the next frame.
        sleeper.SetActive(true);
        Assert.Equal(["S.Awake"], w.Take());
        w.Step(dt: OneStep);
        Assert.Equal(["S.Start", "S.FixedUpdate", "S.Update", "S.OnGUI"], w.Take());

        sleeper.SetActive(false);
        w.Step(3, OneStep);
        Assert.Empty(w.Take());

        // Creation and first-frame calls happen once in a life.
        sleeper.SetActive(true);
        w.Step(dt: OneStep);
        Assert.Equal(["S.FixedUpdate", "S.Update", "S.OnGUI"], w.Take());
    }

    [Fact]
    public void Activating_a_parent_creates_the_behaviours_below_it_in_execution_order()
    {
        var w = new World();
        SceneObject root = null!;
        w.Open(e =>
        {
            root = new SceneObject(e, "root");
            SceneObject first = root.AddChild("first");
            w.Add<LateProbe>(first, "L");
            SceneObject second = root.AddChild("second");
            // Sits deeper in the tree and is added later than the late probe, yet must wake first:
            // the whole subtree is gathered and ordered before creation, rather than woken object
            // by object.
            w.Add<EarlyProbe>(second.AddChild("grandchild"), "E");
            SceneObject off = root.AddChild("off");
            w.Add<Probe>(off, "Off");
            // Inactive in its own right, so activating the root does not wake it, then or in the
            // frame that follows.
            off.SetActive(false);
            root.SetActive(false);
        });
        Assert.Empty(w.Take());

        root.SetActive(true);
        Assert.Equal(["E.Awake", "L.Awake"], w.Take());
        w.Step(dt: OneStep);
        Assert.DoesNotContain(w.Take(), c => c.StartsWith("Off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_behaviour_that_adds_a_component_to_its_own_object_while_being_activated_does_not_break_activation()
    {
        var w = new World();
        SceneObject obj = null!;
        w.Open(e =>
        {
            obj = new SceneObject(e, "o");
            Probe p = w.Add<Probe>(obj, "P");
            // Changes the object's components while activation is working through them. The new
            // one is created at once, inside P's Awake, which puts it ahead of Q; Q must still be
            // reached, once.
            p.OnAwake = () => w.Add<Probe>(obj, "Extra");
            w.Add<Probe>(obj, "Q");
            obj.SetActive(false);
        });

        obj.SetActive(true);
        Assert.Equal(["P.Awake", "Extra.Awake", "Q.Awake"], w.Take());
    }

    /// <summary>
    /// Counts its ticks in overrides, so that the class below can inherit them without declaring
    /// any.
    /// </summary>
    private class TickingBase : Behaviour
    {
        public int Updates { get; private set; }

        public int Steps { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class InheritsTicks : TickingBase
    {
    }

    [Fact]
    public void Ticks_reach_overrides_a_behaviour_inherits_from_its_base_class()
    {
        var w = new World();
        InheritsTicks b = null!;
        w.Open(e => b = new SceneObject(e, "o").AddComponent<InheritsTicks>());

        w.Step(3, OneStep);

        // Three frames of one physics step each give three of both kinds. Looking for overrides on
        // the concrete class alone would leave both counts at 0.
        Assert.Equal((3, 3), (b.Updates, b.Steps));
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_ticks_and_starts_when_enabled()
    {
        var w = new World();
        Probe p = null!;
        w.Open(e =>
        {
            p = w.Add<Probe>(new SceneObject(e, "o"), "P");
            // Unlike an inactive object, a disabled behaviour on an active object still gets
            // Awake; Start and the ticks are what it waits for.
            p.Enabled = false;
        });
        Assert.Equal(["P.Awake"], w.Take());

        // Time that passes while it is disabled is not made up for: after enabling, one frame
        // gives one FixedUpdate.
        w.Step(2, OneStep);
        Assert.Empty(w.Take());

        p.Enabled = true;
        w.Step(dt: OneStep);
        Assert.Equal(["P.Start", "P.FixedUpdate", "P.Update", "P.OnGUI"], w.Take());
    }

    [Fact]
    public void Switching_behaviours_during_a_pass_skips_none_and_repeats_none()
    {
        var w = new World();
        Probe early = null!, earlyOff = null!, late = null!, lateOff = null!;
        w.Open(e =>
        {
            early = w.Add<EarlyProbe>(new SceneObject(e, "e"), "E");
            earlyOff = w.Add<EarlyProbe>(new SceneObject(e, "e2"), "E2");
            Probe middle = w.Add<Probe>(new SceneObject(e, "m"), "M");
            late = w.Add<LateProbe>(new SceneObject(e, "l"), "L");
            lateOff = w.Add<LateProbe>(new SceneObject(e, "l2"), "L2");
            middle.OnUpdate = () =>
            {
                if (w.Engine.Time.FrameCount == 2)
                {
                    // One that already ran goes off, one before comes on, one after comes on.
                    early.Enabled = false;
                    // Its place in the pass has already gone by, so it first ticks in the next
                    // frame. The late one enabled beside it is still ahead and ticks in this
                    // frame.
                    earlyOff.Enabled = true;
                    lateOff.Enabled = true;
                }
            };
        });
        // Runs frame 1 with all five enabled, which uses up their Start calls, so the frames below
        // differ by the switching alone.
        w.Step(dt: OneStep);
        earlyOff.Enabled = false;
        lateOff.Enabled = false;
        w.Take();

        w.Step(dt: OneStep);
        List<string> updates = w.Take().FindAll(c => c.EndsWith(".Update", StringComparison.Ordinal));
        // E ran before it was switched off, so it still appears. E2 does not, since the pass must
        // not go back for it.
        Assert.Equal(["E.Update", "M.Update", "L.Update", "L2.Update"], updates);

        w.Step(dt: OneStep);
        updates = w.Take().FindAll(c => c.EndsWith(".Update", StringComparison.Ordinal));
        Assert.Equal(["E2.Update", "M.Update", "L.Update", "L2.Update"], updates);

        // Switched off and destroyed behaviours leave the lists for good; the rest go on in order.
        w.Engine.Destroy(late.SceneObject);
        w.Step(2, OneStep);
        updates = w.Take().FindAll(c => c.EndsWith(".Update", StringComparison.Ordinal));
        Assert.Equal(["E2.Update", "M.Update", "L2.Update", "E2.Update", "M.Update", "L2.Update"], updates);
    }

    [Fact]
    public void A_destroyed_object_stays_usable_until_the_frame_ends_then_its_tree_gets_destroyed_calls_parent_first()
    {
        var w = new World();
        SceneObject victim = null!;
        var seenDuringFrame = new List<string>();
        // Starts at -1 so that a destroyed call that never ran can be told from one that found no
        // children.
        int childrenSeenByDestroyedCall = -1;
        w.Open(e =>
        {
            Probe killer = w.Add<EarlyProbe>(new SceneObject(e, "killer"), "K");
            victim = new SceneObject(e, "victim") { Tag = "Prey" };
            Probe v = w.Add<LateProbe>(victim, "V");
            v.OnDestroyed = () => childrenSeenByDestroyedCall = victim.Transform.ChildCount;
            w.Add<Probe>(victim.AddChild("child"), "C");

            killer.OnUpdate = () =>
            {
                // Waits for frame 2, when the first-frame Start calls are over, and destroys the
                // victim just once.
                if (w.Engine.Time.FrameCount != 2)
                {
                    return;
                }

                // From here to the end of the frame the victim can still be found, by name and by
                // tag, and its components and child are still reachable.
                w.Engine.Destroy(victim);
                seenDuringFrame.Add($"find={w.Engine.Find("victim") == victim}");
                seenDuringFrame.Add($"tag={w.Engine.FindWithTag("Prey") == victim}");
                seenDuringFrame.Add($"component={victim.GetComponent<Probe>() is not null}");
                seenDuringFrame.Add($"child={w.Engine.Find("child") is not null}");
            };
        });
        w.Step(dt: OneStep);
        w.Take();

        w.Step(dt: OneStep);

        Assert.Equal(["find=True", "tag=True", "component=True", "child=True"], seenDuringFrame);
        // C and V had their physics step before K's Update destroyed them, and get no Update
        // afterwards. V's OnDestroy comes before C's although V is later in execution order,
        // because removal goes from parent to child.
        Assert.Equal(
            ["C.FixedUpdate", "V.FixedUpdate", "K.Update", "V.OnDestroy", "C.OnDestroy", "K.OnGUI"],
            w.Take().Where(c => !c.StartsWith("K.Fixed", StringComparison.Ordinal)));
        // The child is still attached when the parent's destroyed call runs.
        Assert.Equal(1, childrenSeenByDestroyedCall);
        Assert.Null(w.Engine.Find("victim"));
        Assert.Null(w.Engine.Find("child"));
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(w.Engine.Behaviours, b => b.SceneObject == victim);
    }

    [Fact]
    public void Destroyed_calls_that_destroy_more_objects_are_finished_in_the_same_frame()
    {
        var w = new World();
        SceneObject a = null!;
        w.Open(e =>
        {
            a = new SceneObject(e, "a");
            var b = new SceneObject(e, "b");
            // Queues another removal while removals are being carried out. The same frame must go
            // on until none is left, or b would live on into the next one.
            w.Add<Probe>(a, "A").OnDestroyed = () => e.Destroy(b);
            w.Add<Probe>(b, "B");
        });
        w.Take();

        w.Engine.Destroy(a);
        w.Step();

        Assert.Equal(["A.OnDestroy", "B.OnDestroy"], w.Take().Where(c => c.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.Null(w.Engine.Find("b"));
    }

    [Fact]
    public void A_behaviour_never_created_gets_no_destroyed_call()
    {
        var w = new World();
        SceneObject sleeper = null!;
        w.Open(e =>
        {
            sleeper = new SceneObject(e, "sleeper");
            w.Add<Probe>(sleeper, "S");
            sleeper.SetActive(false);
        });

        // The object was never active, so Awake never ran, and OnDestroy is owed only to
        // behaviours that had it.
        w.Engine.Destroy(sleeper);
        w.Step();

        Assert.Empty(w.Take());
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time_and_halts_while_paused()
    {
        var w = new World();
        SceneObject obj = null!;
        w.Open(e => obj = new SceneObject(e, "o"));

        w.Engine.Destroy(obj, 0.5f);
        // 20 frames make 0.4 s of the 0.5 s delay. The 60 paused frames add nothing, and 6 more
        // after the pause bring game time to 0.52 s.
        w.Step(20, 0.02f);
        Assert.NotNull(w.Engine.Find("o"));

        w.Engine.Time.TimeScale = 0f;
        w.Step(60, 0.02f);
        Assert.NotNull(w.Engine.Find("o"));

        w.Engine.Time.TimeScale = 1f;
        w.Step(6, 0.02f);
        Assert.Null(w.Engine.Find("o"));
    }

    [Fact]
    public void A_fault_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        // Builds the engine directly, because a World with its default settings would let the
        // fault escape from the frame instead of having it logged.
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var calls = new List<string>();
        engine.Scenes.Open("Test", e =>
        {
            // The early probe throws in Update before the late one has had its turn, so
            // Good.Update in the list proves that the pass went on.
            new SceneObject(e, "bad").AddComponent(new EarlyProbe { Label = "Bad", Calls = calls, OnUpdate = () => throw new InvalidOperationException("boom") });
            new SceneObject(e, "good").AddComponent(new LateProbe { Label = "Good", Calls = calls });
        });

        engine.Frame(0.02f);

        Assert.Contains("Good.Update", calls);
        Assert.Equal(1, engine.ExceptionCount);
        // The log line has to carry the exception's type, its message and the name of the object
        // in quotes.
        Assert.Contains(engine.Log.Lines, l => l.Contains("InvalidOperationException", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal) && l.Contains("'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void Shutdown_runs_the_destroyed_calls_of_the_scene_and_of_the_survivors()
    {
        var w = new World();
        w.Open(e =>
        {
            w.Add<Probe>(new SceneObject(e, "level"), "Level");
            var keeper = new SceneObject(e, "keeper");
            w.Add<Probe>(keeper, "Keeper");
            e.DontDestroyOnLoad(keeper);
        });
        w.Step();
        w.Take();

        w.Engine.Shutdown();

        // The scene's own objects go first and the survivors after them, so a survivor is still
        // there while the scene comes down.
        Assert.Equal(["Level.OnDestroy", "Keeper.OnDestroy"], w.Take());
        Assert.Empty(w.Engine.Behaviours);
    }

    // Columns: real frame time, time scale, frames, physics steps expected.
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 1f, 6, 5)]
    [InlineData(0.1f, 1f, 1, 5)]
    [InlineData(0.5f, 1f, 1, 5)] // a stall is clamped to 0.1 s
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 50, 0)]
    public void Physics_steps_follow_game_time_in_fixed_steps(float dt, float scale, int frames, int steps)
    {
        // The expected steps are game time divided by 0.02 s. Six frames of 1/60 s make 0.1 s, or
        // 5 steps, so time left over from one frame must be carried to the next. At half scale,
        // ten frames of 0.02 s also make 0.1 s.
        var w = new World();
        w.Open(e => w.Add<Probe>(new SceneObject(e, "o"), "P"));
        w.Engine.Time.TimeScale = scale;

        w.Step(frames, dt);

        Assert.Equal(steps, w.Calls.Count(c => c == "P.FixedUpdate"));
        // Update runs once per frame whatever the time scale, even at 0, where no physics step
        // happens.
        Assert.Equal(frames, w.Calls.Count(c => c == "P.Update"));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_but_not_real_time()
    {
        var w = new World();
        w.Open(_ => { });
        w.Step(10, 0.05f);
        w.Engine.Time.TimeScale = 0f;
        // Ten paused frames follow ten running ones: game time stays at 10 * 0.05 = 0.5 s, while
        // unscaled time reaches 1 s and the frame count 20.
        w.Step(10, 0.05f);

        Time t = w.Engine.Time;
        Assert.Equal(0.5f, t.GameTime, 4);
        Assert.Equal(1.0f, t.UnscaledTime, 4);
        // DeltaTime is 0 in a paused frame, so code that divides by it must allow for that;
        // UnscaledDeltaTime still gives the real 0.05 s.
        Assert.Equal(0f, t.DeltaTime);
        Assert.Equal(0.05f, t.UnscaledDeltaTime, 5);
        Assert.Equal(20, t.FrameCount);
    }
}
