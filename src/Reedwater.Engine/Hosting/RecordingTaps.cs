using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Hosting;

/// <summary>The devices, the clock and the renderer a host loop runs on; a tap wraps them.</summary>
public readonly record struct LoopParts(IInputDevices Devices, IFrameClock Clock, IFrameRenderer Renderer);

/// <summary>
/// Records a run as it passes through the loop: what the devices gave each frame, the screen size and the frame
/// time, and a state hash every <see cref="HashEvery"/> frames. The game never sees it.
/// </summary>
public sealed class RecordingTap(LoopParts inner, RecordingWriter writer) : IInputDevices, IFrameClock, IFrameRenderer
{
    /// <summary>Five seconds at 60 frames a second.</summary>
    public const int HashEvery = 300;

    // Half a second into a new scene, while it still opens: the hash first meets its types there, not in play.
    private const int LearnAfter = 30;

    private readonly InputState _polled = new();
    private Vector2 _screen;
    private Scenes.Scene? _scene;
    private int _sinceScene;

    public RecordingWriter Writer => writer;

    /// <summary>Called after each frame has run, before it is drawn (problem reports look here).</summary>
    public Action<GameEngine>? AfterFrame { get; set; }

    public LoopParts Parts => new(this, this, this);

    public Vector2 ScreenSize => _screen = inner.Renderer.ScreenSize;

    public bool CloseRequested => inner.Renderer.CloseRequested;

    public void Poll(InputState state)
    {
        inner.Devices.Poll(state);
        state.CopyTo(_polled);
    }

    public float NextFrameTime()
    {
        float time = inner.Clock.NextFrameTime();
        writer.Frame(time, _screen, _polled);
        return time;
    }

    public void BeforeFrame(GameEngine engine) => inner.Renderer.BeforeFrame(engine);

    public void Draw(GameEngine engine)
    {
        if (writer.Frames % HashEvery == 0)
        {
            writer.Hash(StateHash.Value(engine));
        }

        if (engine.Scenes.ActiveScene != _scene)
        {
            _scene = engine.Scenes.ActiveScene;
            _sinceScene = 0;
        }

        if (++_sinceScene == LearnAfter)
        {
            // A new scene's types cost the hash a few milliseconds the first time; the value itself is not kept.
            StateHash.Value(engine);
        }

        AfterFrame?.Invoke(engine);
        inner.Renderer.Draw(engine);
    }

    /// <summary>Closes the recording on the state as it is now.</summary>
    public void End(GameEngine engine, RecordingEnd how) => writer.End(StateHash.Value(engine), how);
}

/// <summary>
/// Plays a recording into the loop as its devices and clock, with the recorded screen sizes, and checks each stored
/// state hash as its frame passes. A hash that differs stops the run (<see cref="Mismatch"/>); so does the
/// recording's end and, when given, the moment <see cref="Until"/>.
/// </summary>
public sealed class ReplayTap(Recording recording, IFrameRenderer renderer) : IInputDevices, IFrameClock, IFrameRenderer
{
    private readonly RecordingCursor _cursor = recording.Play();
    private int _nextHash;

    public Recording Recording => recording;

    /// <summary>Stop once this many seconds of real time have been played; null plays to the end.</summary>
    public double? Until { get; init; }

    public LoopParts Parts => new(this, this, this);

    /// <summary>Frames begun (their input read); the last may have thrown before it finished.</summary>
    public int FramesBegun => _cursor.Frame;

    /// <summary>Frames run to their end.</summary>
    public int FramesDone { get; private set; }

    /// <summary>Played to the recording's last frame, every hash on the way the same.</summary>
    public bool Finished { get; private set; }

    public bool ReachedUntil { get; private set; }

    /// <summary>The first stored hash that differs: the frame, the stored hash and this run's.</summary>
    public (int Frame, ulong Recorded, ulong Now)? Mismatch { get; private set; }

    public Vector2 ScreenSize => _cursor.ScreenSize;

    public bool CloseRequested => renderer.CloseRequested || Finished || ReachedUntil || Mismatch is not null || recording.Frames == 0;

    public void Poll(InputState state)
    {
        if (!_cursor.NextFrame())
        {
            // Read and checked whole before the run: cannot run out before the frame count says.
            throw new InvalidOperationException("the recording ran out of frames");
        }

        _cursor.Input.CopyTo(state);
    }

    public float NextFrameTime() => _cursor.FrameTime;

    public void BeforeFrame(GameEngine engine) => renderer.BeforeFrame(engine);

    public void Draw(GameEngine engine)
    {
        // Drawn first: a fault in the drawing is part of the frame, as it was when recorded.
        renderer.Draw(engine);
        FramesDone++;
        if (_nextHash < recording.HashCount && recording.HashFrame(_nextHash) == FramesDone)
        {
            Check(engine, recording.Hash(_nextHash++));
        }

        if (FramesDone == recording.Frames)
        {
            if (recording.End == RecordingEnd.Crash && Mismatch is null)
            {
                // The recording crashed in this frame; this run came through it.
                Mismatch = (FramesDone, recording.EndHash, StateHash.Value(engine));
            }

            Finished = Mismatch is null;
        }

        if (Until is { } until && engine.Time.UnscaledTime >= until - 1e-6)
        {
            ReachedUntil = true;
        }
    }

    /// <summary>After an exception escaped the frame being played: whether the recording crashed there too, in the same state.</summary>
    public bool CrashedAsRecorded(GameEngine engine)
    {
        bool same = recording.End == RecordingEnd.Crash && FramesBegun == recording.Frames;
        ulong now = StateHash.Value(engine);
        if (same && now != recording.EndHash)
        {
            Mismatch = (FramesBegun, recording.EndHash, now);
            return false;
        }

        return same;
    }

    private void Check(GameEngine engine, ulong expected)
    {
        ulong now = StateHash.Value(engine);
        if (now != expected && Mismatch is null)
        {
            Mismatch = (FramesDone, expected, now);
        }
    }
}
