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

/// <summary>Where a host's run stands: made, running frames, asked to end (no more frames), or shut down.</summary>
public enum HostState
{
    /// <summary>Made; no frame run yet.</summary>
    Idle,

    /// <summary>At least one frame run, and nothing has asked the run to end.</summary>
    Running,

    /// <summary>Something asked the run to end (see <see cref="HostLoop.StopCause"/>): no more frames run; the engine is still up.</summary>
    Stopping,

    /// <summary>The engine has shut down: every destroyed call has run.</summary>
    Stopped,
}

/// <summary>What ended a run.</summary>
public enum StopCause
{
    /// <summary>Nothing yet.</summary>
    None,

    /// <summary>The input script reached its quit line.</summary>
    ScriptQuit,

    /// <summary>The input script stopped on a line it could not play (a click that found no button).</summary>
    ScriptFailed,

    /// <summary>The game asked to quit, or a stop came from outside (a signal).</summary>
    AppQuit,

    /// <summary>The player closed the window.</summary>
    WindowClosed,

    /// <summary>The engine was shut down.</summary>
    EngineShutDown,
}

/// <summary>
/// The one loop every host runs: poll the devices (and an input script on top of them), begin the frame's
/// input, hand over the screen size, run the engine's frame, draw it. The desktop and the headless host differ
/// only in the devices, the clock and the renderer they plug in. The loop keeps its run's state: Idle, Running,
/// Stopping once anything asks the run to end, Stopped once the engine is shut down.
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

    /// <summary>Where the run stands; asking it looks at what may end the run first.</summary>
    public HostState State
    {
        get
        {
            Notice();
            return _state;
        }
    }

    /// <summary>What ended the run, once it is Stopping or Stopped; the first cause seen is kept.</summary>
    public StopCause StopCause
    {
        get
        {
            Notice();
            return _stopCause;
        }
    }

    private StopCause _stopCause;

    /// <summary>No more frames run: the run is Stopping or Stopped.</summary>
    public bool Ended => State is HostState.Stopping or HostState.Stopped;

    private HostState _state = HostState.Idle;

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
        if (_state == HostState.Idle)
        {
            _state = HostState.Running;
        }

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

    /// <summary>The app's end: the engine shuts down (every destroyed call runs) and the run is Stopped. Once only; later calls do nothing.</summary>
    public void Stop()
    {
        // The state and the cause are read fresh: what asked the run to end stays its cause, the shutdown itself
        // when nothing did. Shutting down twice does nothing.
        Engine.Shutdown();
    }

    // The run's state moves forward only: Idle or Running to Stopping when something asks it to end, any of them
    // to Stopped when the engine is found shut down.
    private void Notice()
    {
        StopCause cause = CauseNow();
        if (cause == StopCause.None)
        {
            return;
        }

        if (_stopCause == StopCause.None)
        {
            _stopCause = cause;
        }

        _state = Engine.IsShutDown ? HostState.Stopped : HostState.Stopping;
    }

    private StopCause CauseNow()
    {
        if (Script is { Failed: true })
        {
            return StopCause.ScriptFailed;
        }

        if (Script is { QuitReached: true })
        {
            return StopCause.ScriptQuit;
        }

        if (Engine.Lifetime().QuitRequested)
        {
            return StopCause.AppQuit;
        }

        if (_renderer.CloseRequested)
        {
            return StopCause.WindowClosed;
        }

        return Engine.IsShutDown ? StopCause.EngineShutDown : StopCause.None;
    }
}
