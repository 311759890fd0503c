using System.Collections;

namespace Reedwater.Engine.Core;

/// <summary>Yield this from a sequence to wait in game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a sequence to wait in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a sequence to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence. Yielding null waits for the next frame.</summary>
public sealed class Sequence
{
    // The routine running now; the ones it was yielded from wait below it (most sequences nest none, and make no stack).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    // One made ahead: ended and out of the runner's lists, it waits to be given its first routine.
    internal Sequence(Behaviour owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    public Behaviour Owner { get; private set; }

    // True from the runner taking it in until the pass that drops it; only a sequence out of its lists may run again.
    internal bool Listed { get; set; }

    internal bool CanRestart => !IsRunning && !Listed;

    // A finished sequence made to run a new routine from its start, as a new one would.
    internal void Restart(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
        _below?.Clear();
        IsRunning = true;
        WakeGameTime = double.NegativeInfinity;
        WakeRealTime = double.NegativeInfinity;
        WaitCondition = null;
        WaitFor = null;
    }

    public bool IsRunning { get; private set; } = true;

    internal double WakeGameTime { get; set; } = double.NegativeInfinity;

    internal double WakeRealTime { get; set; } = double.NegativeInfinity;

    internal Func<bool>? WaitCondition { get; set; }

    internal Sequence? WaitFor { get; set; }

    internal void Stop()
    {
        IsRunning = false;
        _top = null;
        _below?.Clear();
        WaitCondition = null;
        WaitFor = null;
    }

    /// <summary>Runs the sequence to its next wait. Returns false when it has ended.</summary>
    internal bool Step(Time time)
    {
        while (IsRunning && _top is { } top)
        {
            bool more = top.MoveNext();

            // The routine may have stopped itself (or destroyed its owner) while it ran.
            if (!IsRunning)
            {
                return false;
            }

            if (!more)
            {
                _top = _below is { Count: > 0 } ? _below.Pop() : null;
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    WakeGameTime = time.GameTime + wait.Seconds;
                    return true;
                case WaitForSecondsRealtime wait:
                    WakeRealTime = time.UnscaledTime + wait.Seconds;
                    return true;
                case WaitUntil until:
                    if (until.Condition())
                    {
                        continue;
                    }

                    WaitCondition = until.Condition;
                    return true;
                case Sequence other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    WaitFor = other;
                    return true;
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default:
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    internal bool IsWaiting(Time time)
    {
        if (time.GameTime < WakeGameTime || time.UnscaledTime < WakeRealTime)
        {
            return true;
        }

        if (WaitFor is not null)
        {
            if (WaitFor.IsRunning)
            {
                return true;
            }

            WaitFor = null;
        }

        if (WaitCondition is not null)
        {
            if (!WaitCondition())
            {
                return true;
            }

            WaitCondition = null;
        }

        return false;
    }
}

/// <summary>Runs every behaviour's timed sequences once per frame, after the frame ticks.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _added = new();
    private readonly GameEngine _engine;

    internal SequenceRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _running.Count + _added.Count;

    /// <summary>Starts <paramref name="routine"/>: it runs to its first wait at once.</summary>
    public Sequence Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, null);

    /// <summary>
    /// A sequence made now and never run, for its holder to hand to <see cref="Start(Behaviour, IEnumerator, Sequence?)"/>
    /// later, so that the first start in play makes nothing.
    /// </summary>
    public Sequence Spare(Behaviour owner) => new(owner);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start(Behaviour, IEnumerator)"/> does, in
    /// <paramref name="reuse"/> when that one has ended and been let go by the runner (a sequence kept for the
    /// purpose by its only holder), else in a new one.
    /// </summary>
    public Sequence Start(Behaviour owner, IEnumerator routine, Sequence? reuse)
    {
        Sequence sequence;
        if (reuse is { CanRestart: true })
        {
            reuse.Restart(owner, routine);
            sequence = reuse;
        }
        else
        {
            sequence = new Sequence(owner, routine);
        }

        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Write($"Sequence couldn't be started because '{owner.Name}' is inactive");
            sequence.Stop();
            return sequence;
        }

        try
        {
            sequence.Step(_engine.Time);
        }
        catch (Exception e) when (!_engine.RethrowExceptions)
        {
            _engine.Report(owner, "sequence", e);
            sequence.Stop();
        }

        if (sequence.IsRunning)
        {
            sequence.Listed = true;
            _added.Add(sequence);
        }

        return sequence;
    }

    public void Stop(Sequence sequence) => sequence.Stop();

    public void StopAll(Behaviour owner)
    {
        foreach (Sequence s in _running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }

        foreach (Sequence s in _added)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (Sequence s in _running)
        {
            if (s.Owner.SceneObject == obj)
            {
                s.Stop();
            }
        }

        foreach (Sequence s in _added)
        {
            if (s.Owner.SceneObject == obj)
            {
                s.Stop();
            }
        }
    }

    internal void Resume()
    {
        // Sequences started during this pass wait for the next frame.
        _running.AddRange(_added);
        _added.Clear();
        Time time = _engine.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _running[i];
            if (!s.IsRunning || s.IsWaiting(time))
            {
                continue;
            }

            try
            {
                s.Step(time);
            }
            catch (Exception e) when (!_engine.RethrowExceptions)
            {
                _engine.Report(s.Owner, "sequence", e);
                s.Stop();
            }
        }

        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Sequence s = _running[i];
            if (s.IsRunning)
            {
                _running[kept++] = s;
            }
            else
            {
                s.Listed = false;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }
}
