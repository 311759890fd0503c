using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;

namespace Reedwater.Engine.Hosting;

/// <summary>Where a frame's input comes from: the real keyboard, mouse and gamepad, or state a test holds.</summary>
public interface IInputDevices
{
    /// <summary>Writes what the devices hold right now into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}

/// <summary>How long each frame lasts in real seconds: the window's frame timer, or a fixed step.</summary>
public interface IFrameClock
{
    float NextFrameTime();
}

/// <summary>What shows a frame: a window, or nothing at all.</summary>
public interface IFrameRenderer
{
    /// <summary>The drawing area in pixels, handed to the widgets and the GUI pass before every frame.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Answers the window's own keys in the frame's input, before the screen size is read and the frame runs.</summary>
    void BeforeFrame(GameEngine engine);

    /// <summary>Draws the frame the engine has just run.</summary>
    void Draw(GameEngine engine);
}

/// <summary>
/// The one loop every host runs: poll the devices (and an input script on top of them), begin the frame's
/// input, hand over the screen size, run the engine's frame, draw it. The desktop and the headless host differ
/// only in the devices, the clock and the renderer they plug in.
/// </summary>
public sealed class HostLoop
{
    private readonly InputState _frameInput = new();
    private readonly IInputDevices _devices;
    private readonly IFrameClock _clock;
    private readonly IFrameRenderer _renderer;

    public HostLoop(GameEngine engine, IInputDevices devices, IFrameClock clock, IFrameRenderer renderer, InputScript? script = null)
    {
        Engine = engine;
        _devices = devices;
        _clock = clock;
        _renderer = renderer;
        Script = script is null ? null : new InputScriptPlayer(script);
    }

    public GameEngine Engine { get; }

    public InputScriptPlayer? Script { get; }

    /// <summary>Frames run by this loop.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The script reached its quit line or stopped on a bad click, the game asked to quit, the window was closed or the engine shut down: no more frames run.</summary>
    public bool Ended => (Script?.QuitReached ?? false) || (Script?.Failed ?? false) || Engine.Lifetime().QuitRequested || Engine.IsShutDown || _renderer.CloseRequested;

    /// <summary>Runs one frame unless the run has ended; true if it ran.</summary>
    public bool StepOne()
    {
        if (Ended)
        {
            return false;
        }

        _devices.Poll(_frameInput);
        Script?.Apply(Engine.Time.UnscaledTime, _frameInput, Engine);
        if (Ended)
        {
            return false;
        }

        Engine.Input.BeginFrame(_frameInput);
        _renderer.BeforeFrame(Engine);
        Engine.Gui.ScreenSize = _renderer.ScreenSize;
        Engine.Frame(_clock.NextFrameTime());
        FramesRun++;
        _renderer.Draw(Engine);
        return true;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (all until the run ends when null); returns how many ran.</summary>
    public int Run(int? frames = null)
    {
        int ran = 0;
        while ((frames is not { } limit || ran < limit) && StepOne())
        {
            ran++;
        }

        return ran;
    }
}
