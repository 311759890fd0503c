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

/// <summary>A running timed sequence: an enumerator (yielding null waits for the next frame) or a <see cref="Routine"/>.</summary>
public sealed class Sequence
{
    // The routine running now; the ones it was yielded from wait below it (most sequences nest none, and make no stack).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    // Or the state of an async routine, given back for reuse as soon as the routine ends or is stopped.
    private RoutineRun? _run;

    // One of the runner's own, for routines: it goes back to the runner once dropped from its lists.
    internal bool Pooled { get; init; }

    /// <summary>Moves on each time a pooled sequence is reused, so an old handle cannot stop a later routine.</summary>
    internal int Generation { get; set; }

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    // One of the runner's for routines, made ahead of any owner.
    internal Sequence()
    {
        Owner = null!;
        IsRunning = false;
    }

    public Behaviour Owner { get; private set; }

    // True from the runner taking it in until the pass that drops it; only a sequence out of its lists may run again.
    internal bool Listed { get; set; }

    // Back with the runner: it keeps no destroyed behaviour alive while it waits for its next routine.
    internal void LetOwnerGo() => Owner = null!;

    // One of the runner's, given back, made to run a routine from its start as a new one would.
    internal void Restart(Behaviour owner, RoutineRun run)
    {
        Owner = owner;
        _top = null;
        _run = run;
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

        // A routine that stops itself gets its state back once it has come to its wait, not under its feet.
        if (_run is { Stepping: false })
        {
            LetRunGo();
        }
    }

    private void LetRunGo()
    {
        _run?.Release();
        _run = null;
    }

    /// <summary>Runs the sequence to its next wait. Returns false when it has ended.</summary>
    internal bool Step(Time time)
    {
        if (_run is { } run)
        {
            return StepRun(run, time);
        }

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

    private bool StepRun(RoutineRun run, Time time)
    {
        while (true)
        {
            run.Stepping = true;
            try
            {
                run.MoveNext();
            }
            finally
            {
                run.Stepping = false;
            }

            // The routine may have stopped itself (or destroyed its owner) while it ran.
            if (!IsRunning)
            {
                LetRunGo();
                return false;
            }

            if (run.State == RoutineRun.States.Ended)
            {
                Exception? failure = run.Failure;
                LetRunGo();
                IsRunning = false;
                if (failure is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                }

                return false;
            }

            Wait wait = run.Parked;
            switch (wait.Kind)
            {
                case Wait.Kinds.GameSeconds:
                    WakeGameTime = time.GameTime + wait.Length;
                    return true;
                case Wait.Kinds.RealSeconds:
                    WakeRealTime = time.UnscaledTime + wait.Length;
                    return true;
                case Wait.Kinds.Until:
                    if (wait.Condition!())
                    {
                        continue;
                    }

                    WaitCondition = wait.Condition;
                    return true;
                default:
                    return true;
            }
        }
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

        // Room for the routines a busy level has going at once, made with the engine rather than in play.
        Reserve(8);
    }

    // Sequences for routines, back from their last run; a stale handle to one knows it by its generation.
    private readonly Stack<Sequence> _free = new();

    public int Count => _running.Count + _added.Count;

    /// <summary>Starts <paramref name="routine"/> on <paramref name="owner"/>: it runs to its first wait at once, as a sequence does.</summary>
    public RoutineHandle Start(Behaviour owner, Routine routine)
    {
        RoutineRun run = routine.Take();
        Sequence sequence = _free.Count > 0 ? _free.Pop() : new Sequence { Pooled = true };
        sequence.Restart(owner, run);
        var handle = new RoutineHandle(sequence);
        Run(owner, sequence);
        if (!sequence.Listed)
        {
            GiveBack(sequence);
        }

        return handle;
    }

    /// <summary>Makes <paramref name="count"/> sequences for routines now, so as many routines going at once in play make none.</summary>
    public void Reserve(int count)
    {
        for (int i = _free.Count; i < count; i++)
        {
            _free.Push(new Sequence { Pooled = true });
        }
    }

    /// <summary>Stops the routine <paramref name="handle"/> names, if it still runs; a routine ended long ago is left alone.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            handle.Sequence!.Stop();
        }
    }

    private void GiveBack(Sequence sequence)
    {
        sequence.LetOwnerGo();
        sequence.Generation++;
        _free.Push(sequence);
    }

    /// <summary>Starts <paramref name="routine"/>: it runs to its first wait at once.</summary>
    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        Run(owner, sequence);
        return sequence;
    }

    private void Run(Behaviour owner, Sequence sequence)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Write($"Sequence couldn't be started because '{owner.Name}' is inactive");
            sequence.Stop();
            return;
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
                if (s.Pooled)
                {
                    GiveBack(s);
                }
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }
}
