using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Hosting;

/// <summary>
/// Runs an engine with no window: a fixed frame time (1/60 s unless told otherwise), input from
/// <see cref="Devices"/> (as if from real devices) plus an optional script. The executable's headless mode
/// and the game tests both drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly InputState _frameInput = new();

    public HeadlessHost(GameEngine engine, InputScript? script = null)
    {
        Engine = engine;
        Script = script is null ? null : new InputScriptPlayer(script);
    }

    public HeadlessHost(EngineOptions? options = null, InputScript? script = null)
        : this(new GameEngine(options), script)
    {
    }

    public GameEngine Engine { get; }

    /// <summary>What the "devices" hold: set keys, the pointer and the stick here and they stay until changed.</summary>
    public InputState Devices { get; } = new();

    public InputScriptPlayer? Script { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The script reached its quit line or stopped on a bad click, or the game asked to quit: no more frames run.</summary>
    public bool Ended => (Script?.QuitReached ?? false) || (Script?.Failed ?? false) || Engine.Lifetime().QuitRequested || Engine.IsShutDown;

    /// <summary>Runs one frame unless the run has ended; true if it ran.</summary>
    public bool StepOne()
    {
        if (Ended)
        {
            return false;
        }

        Devices.CopyTo(_frameInput);
        Script?.Apply(Engine.Time.UnscaledTime, _frameInput, Engine);
        if (Ended)
        {
            return false;
        }

        Engine.Input.BeginFrame(_frameInput);
        Engine.Frame(FrameTime);
        FramesRun++;
        return true;
    }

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

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame and after the last); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (!StepOne())
            {
                return false;
            }
        }

        return condition();
    }

    /// <summary>Holds a key for one frame, then lets go of it for one frame.</summary>
    public void Press(Key key)
    {
        Devices.Set(key, true);
        StepOne();
        Devices.Set(key, false);
        StepOne();
    }

    /// <summary>Presses the pointer at <paramref name="position"/> for one frame and releases it over the same spot the next.</summary>
    public void Click(Vector2 position)
    {
        Devices.MousePosition = position;
        Devices.MouseLeft = true;
        StepOne();
        Devices.MouseLeft = false;
        StepOne();
    }

    /// <summary>
    /// Clicks the button or toggle on the named active object as the mouse would: pressed at its centre (as last drawn)
    /// for one frame, released there the next. Throws when there is no such button shown.
    /// </summary>
    public void Click(string buttonName)
    {
        if (Engine.UI.ClickableNamed(buttonName) is not { } button)
        {
            throw new InvalidOperationException($"'{buttonName}' is not an active button");
        }

        Click(button.ScreenRect.Center);
    }

    /// <summary>The app's end: every object destroyed, each destroyed call run.</summary>
    public void Shutdown() => Engine.Shutdown();
}
