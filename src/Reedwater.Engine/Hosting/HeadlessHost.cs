using System.Numerics;
using System.Runtime.CompilerServices;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Hosting;

/// <summary>
/// Runs an engine with no window: a fixed frame time (1/60 s unless told otherwise), input from
/// <see cref="Devices"/> (as if from real devices) plus an optional script. The executable's headless mode,
/// the bench and the tests all drive the game through it; the tests' presses and clicks are their own (HostInput).
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly Parts _parts;
    private readonly HostLoop _loop;

    /// <param name="plug">wraps the host's devices, clock and renderer (a recording or a replay taps them here)</param>
    public HeadlessHost(GameEngine engine, InputScript? script = null, Func<LoopParts, LoopParts>? plug = null)
    {
        Engine = engine;
        _parts = new Parts(Devices, engine);
        LoopParts parts = new(_parts, _parts, _parts);
        parts = plug?.Invoke(parts) ?? parts;
        _loop = new HostLoop(engine, parts.Devices, parts.Clock, parts.Renderer, script);
    }

    public HeadlessHost(EngineOptions? options = null, InputScript? script = null)
        : this(new GameEngine(options), script)
    {
    }

    public GameEngine Engine { get; }

    /// <summary>What the "devices" hold: set keys, the pointer and the stick here and they stay until changed.</summary>
    public InputState Devices { get; } = new();

    public InputScriptPlayer? Script => _loop.Script;

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime
    {
        get => _parts.FrameTime;
        set => _parts.FrameTime = value;
    }

    /// <summary>
    /// The window size the game lays itself out for, handed to the UI before every frame as a window of that size
    /// would report it. Until it is set, the size already in <see cref="GuiLayer.ScreenSize"/> is kept (1280 × 720 unless changed).
    /// </summary>
    public Vector2 ScreenSize
    {
        get => _parts.ScreenSize;
        set => _parts.ScreenSize = value;
    }

    /// <summary>Frames run by this host.</summary>
    public int FramesRun => _loop.FramesRun;

    /// <summary>The script reached its quit line or stopped on a bad click, or the game asked to quit: no more frames run.</summary>
    public bool Ended => _loop.Ended;

    /// <summary>Where the run stands: Idle, Running, Stopping or Stopped.</summary>
    public HostState State => _loop.State;

    /// <summary>What ended the run, once it has ended.</summary>
    public StopCause StopCause => _loop.StopCause;

    /// <summary>Runs one frame unless the run has ended; true if it ran.</summary>
    public bool StepOne() => _loop.StepOne();

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran (fewer once the run has ended).</summary>
    public int Step(int frames = 1)
    {
        int ran = 0;
        while (ran < frames && StepOne())
        {
            ran++;
        }

        return ran;
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame and after the last) and returns
    /// true. When it never holds within <paramref name="maxFrames"/> frames, or the run ends first, it throws a
    /// <see cref="TimeoutException"/> naming the condition, so a test cannot drop the failure.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (!StepOne())
            {
                throw new TimeoutException($"RunUntil: the run ended after {FramesRun} frames before {conditionText} held");
            }
        }

        return condition() ? true : throw new TimeoutException($"RunUntil: {conditionText} did not hold within {maxFrames} frames");
    }

    /// <summary>The app's end: every object destroyed, each destroyed call run; the run is Stopped.</summary>
    public void Shutdown() => _loop.Stop();

    // The headless devices, clock and renderer: held state, a fixed frame time and a window drawn nowhere.
    private sealed class Parts(InputState devices, GameEngine engine) : IInputDevices, IFrameClock, IFrameRenderer
    {
        private Vector2? _screenSize;

        public float FrameTime { get; set; } = DefaultFrameTime;

        public Vector2 ScreenSize
        {
            get => _screenSize ?? engine.Gui.ScreenSize;
            set => _screenSize = value;
        }

        public bool CloseRequested => false;

        public void Poll(InputState state) => devices.CopyTo(state);

        public float NextFrameTime() => FrameTime;

        public void BeforeFrame(GameEngine engine)
        {
        }

        public void Draw(GameEngine engine)
        {
        }
    }
}
