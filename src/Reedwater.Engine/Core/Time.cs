namespace Reedwater.Engine.Core;

/// <summary>
/// The engine's one clock. Game time follows the time scale; real time does not. What accumulates is kept in
/// double precision, so days of play still advance by every frame; a frame's length stays a float.
/// </summary>
public sealed class Time
{
    /// <summary>Longest real frame the game takes in one go, so a stall does not fling bodies across the world.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Game seconds since start (stops while the time scale is 0).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>This frame's game-time length; the physics step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's game-time length, whichever moment is running.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Fixed physics step length in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time reached by the physics steps.</summary>
    public double FixedTime { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    private double _accumulator;

    internal void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        GameTime += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one physics step off the accumulator when it holds one.</summary>
    internal bool TryTakeStep()
    {
        // A hair of slack so that 0.06 s made of float frames still gives three steps.
        if (_accumulator + 1e-6 < FixedDeltaTime)
        {
            return false;
        }

        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
