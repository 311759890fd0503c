using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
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
            log.Add($"poll (frame {engine.Time.FrameCount} done)");
            state.Clear();
            state.Set(Key.Space, true);
        }

        public float NextFrameTime()
        {
            log.Add("clock");
            return 0.05f;
        }

        public void BeforeFrame(GameEngine e) => log.Add($"before frame {e.Time.FrameCount + 1} space={e.Input.GetKey(Key.Space)}");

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
        Assert.Equal(0, loop.Run(5));

        Assert.Equal(
            [
                "poll (frame 0 done)", "before frame 1 space=True", "clock", "draw frame 1 at 800x600 space=True",
                "poll (frame 1 done)", "before frame 2 space=True", "clock", "draw frame 2 at 800x600 space=True",
            ],
            log);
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

        host.ScreenSize = new Vector2(2560, 1440);
        host.StepOne();

        Assert.Equal(new Vector2(2560, 1440), host.Engine.Gui.ScreenSize);
        Assert.Equal(new Rect(40, 40, 600, 120), panel.ScreenRect);
    }
}
