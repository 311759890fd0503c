/*
 * Checks the loop that drives an engine from a host: the order of work within a frame, how the
 * screen size reaches the widgets, and how a run ends. Fakes plays the input devices, the clock
 * and the renderer at once and writes its calls to one log, so their order can be compared as a
 * list. The later tests follow the loop's state from Idle through Running and Stopping to Stopped,
 * and check that the cause that ended the run is kept. Stopping is the host's own last call, and
 * it shuts the engine down.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.Hosting;

public class HostLoopTests
{
    // A host's parts that write down when they are used and what the engine showed them.
    private sealed class Fakes(GameEngine engine, List<string> log) : IInputDevices, IFrameClock, IFrameRenderer
    {
        public Vector2 ScreenSize { get; set; } = new(800, 600);

        public bool CloseRequested { get; set; }

        public void Poll(InputState state)
        {
            // The frame count is part of the entry to show that polling comes before the engine
            // counts the new frame.
            log.Add($"poll (frame {engine.Time.FrameCount} done)");
            state.Clear();
            state.Set(Key.Space, true);
        }

        public float NextFrameTime()
        {
            log.Add("clock");
            // A fixed step, so two frames always add up to 0.1 seconds; the script times below
            // rely on this.
            return 0.05f;
        }

        /// <summary>
        /// The count has not gone up yet at this point, hence the 1 added to name the coming frame.
        /// </summary>
        public void BeforeFrame(GameEngine e) => log.Add($"before frame {e.Time.FrameCount + 1} space={e.Input.GetKey(Key.Space)}");

        /// <summary>
        /// The size is read from the engine and not from this object, so the entry proves that the
        /// loop handed it over.
        /// </summary>
        public void Draw(GameEngine e) => log.Add($"draw frame {e.Time.FrameCount} at {e.Gui.ScreenSize.X}x{e.Gui.ScreenSize.Y} space={e.Input.GetKey(Key.Space)}");
    }

    [Fact]
    public void Each_frame_polls_the_devices_hands_over_the_screen_runs_on_the_clock_and_draws_until_the_window_closes()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        var log = new List<string>();
        var fakes = new Fakes(engine, log);
        var loop = new HostLoop(engine, fakes, fakes, fakes);

        Assert.Equal(2, loop.Run(2));
        fakes.ScreenSize = new Vector2(1024, 768);
        fakes.CloseRequested = true;
        // The close request is seen before anything else is done: no frame runs, and the log gains
        // not even a poll. That is why 1024x768 appears nowhere below.
        Assert.Equal(0, loop.Run(5));

        Assert.Equal(
            [
                "poll (frame 0 done)", "before frame 1 space=True", "clock", "draw frame 1 at 800x600 space=True",
                "poll (frame 1 done)", "before frame 2 space=True", "clock", "draw frame 2 at 800x600 space=True",
            ],
            log);
        // Two steps of 0.05. Compared to 6 places because 0.05f is not exact once widened to
        // double.
        Assert.Equal(0.1, engine.Time.UnscaledTime, 6);
        Assert.True(loop.Ended);
    }

    [Fact]
    public void A_headless_host_lays_the_widgets_out_for_its_screen_size_as_a_window_of_that_size_would()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true });
        Panel panel = null!;
        host.Engine.Scenes.Open("Test", e =>
        {
            panel = new SceneObject(e, "Panel").AddComponent<Panel>();
            panel.Place(Anchors.TopLeft, Anchors.TopLeft, new Vector2(20, 20), new Vector2(300, 60));
        });

        // Set after the panel was placed, so the step has to lay it out anew for the new size.
        host.ScreenSize = new Vector2(2560, 1440);
        host.StepOne();

        Assert.Equal(new Vector2(2560, 1440), host.Engine.Gui.ScreenSize);
        // Everything doubles at this size: the offset of 20 becomes 40, and 300 by 60 becomes 600
        // by 120.
        Assert.Equal(new Rect(40, 40, 600, 120), panel.ScreenRect);
    }

    // Columns: what ends the run after two frames, the cause the loop gives for it.
    [Theory]
    [InlineData("script quit", StopCause.ScriptQuit)]
    [InlineData("script click on no button", StopCause.ScriptFailed)]
    [InlineData("game quits", StopCause.AppQuit)]
    [InlineData("signal", StopCause.AppQuit)]
    [InlineData("window closed", StopCause.WindowClosed)]
    [InlineData("engine shut down", StopCause.EngineShutDown)]
    public void A_run_goes_idle_running_stopping_stopped_and_keeps_what_ended_it(string end, StopCause cause)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        engine.Scenes.Open("Test", _ => { });
        var fakes = new Fakes(engine, []);
        // The time is 0.05 after the first frame and 0.10 after the second, so an action at 0.08
        // falls due within the two frames run below.
        string? script = end switch
        {
            "script quit" => "0.08 quit",
            "script click on no button" => "0.08 click Nowhere",
            _ => null,
        };
        var loop = new HostLoop(engine, fakes, fakes, fakes, script is null ? null : InputScript.Parse(script).Script);
        Assert.Equal((HostState.Idle, StopCause.None), (loop.State, loop.StopCause));

        Assert.Equal(2, loop.Run(2));
        // Still Running even in the script rows; the loop takes up the end at the next Run, which
        // then returns 0.
        Assert.Equal(HostState.Running, loop.State);
        // The two script rows have no case, because their script has already done the asking.
        switch (end)
        {
            case "game quits":
                engine.Quit();
                break;
            case "signal":
                engine.Lifetime().RequestStop("SIGTERM");
                break;
            case "window closed":
                fakes.CloseRequested = true;
                break;
            case "engine shut down":
                engine.Shutdown();
                break;
        }

        Assert.Equal(0, loop.Run(5));
        Assert.Equal(cause, loop.StopCause);
        // An engine that is already shut down leaves nothing to wait for, so the loop goes
        // straight to Stopped. The other causes are requests, and they wait in Stopping until Stop
        // is called.
        Assert.Equal(end == "engine shut down" ? HostState.Stopped : HostState.Stopping, loop.State);
        Assert.False(engine.IsShutDown && end != "engine shut down", "a run asked to end leaves the shutdown to its host");

        loop.Stop();
        // A second Stop must change nothing: neither the state, nor the cause, nor the count of 2
        // frames.
        loop.Stop();
        Assert.Equal((HostState.Stopped, cause), (loop.State, loop.StopCause));
        Assert.True(engine.IsShutDown);
        Assert.Equal(2, loop.FramesRun);
    }

    [Fact]
    public void A_run_asked_to_end_before_its_first_frame_runs_none_and_a_stopped_one_is_shut_down_once()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        int destroyedCalls = 0;
        // Shutting the engine down destroys this object, so the counter would show a second
        // teardown.
        engine.Scenes.Open("Test", e => new SceneObject(e, "o").AddComponent(new CountsDestroy(() => destroyedCalls++)));
        var fakes = new Fakes(engine, []);
        var loop = new HostLoop(engine, fakes, fakes, fakes);

        engine.Quit();

        Assert.False(loop.StepOne());
        Assert.Equal((HostState.Stopping, StopCause.AppQuit), (loop.State, loop.StopCause));
        loop.Stop();
        loop.Stop();
        Assert.Equal(1, destroyedCalls);
        Assert.Equal(HostState.Stopped, loop.State);
    }

    [Fact]
    public void Stopping_a_run_that_was_never_asked_to_end_says_the_engine_shut_it_down()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        var fakes = new Fakes(engine, []);
        var loop = new HostLoop(engine, fakes, fakes, fakes);
        loop.Run(1);

        loop.Stop();

        // With no request on record, the shutdown done by Stop itself is given as the cause.
        Assert.Equal((HostState.Stopped, StopCause.EngineShutDown), (loop.State, loop.StopCause));
        Assert.False(loop.StepOne());
    }

    [Fact]
    public void Stopping_a_run_keeps_what_asked_it_to_end_even_when_no_frame_looked_since()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        var fakes = new Fakes(engine, []);
        var loop = new HostLoop(engine, fakes, fakes, fakes);
        loop.Run(1);

        engine.Quit();
        // No frame has run since Quit, so Stop must note the pending request before it shuts the
        // engine down. Otherwise the cause would read EngineShutDown, as in the test above.
        loop.Stop();

        // The cause read first, before anything has looked at the state.
        Assert.Equal(StopCause.AppQuit, loop.StopCause);
        Assert.Equal(HostState.Stopped, loop.State);
    }

    private sealed class CountsDestroy(Action onDestroy) : Behaviour
    {
        protected internal override void OnDestroy() => onDestroy();
    }
}
