using System.Runtime.CompilerServices;

namespace Reedwater.Engine.Core;

/// <summary>
/// What a routine awaits: game seconds (they stop while the time scale is 0), real seconds, the next frame, or a
/// condition checked once a frame. A plain value: awaiting one makes nothing.
/// </summary>
public readonly struct Wait
{
    internal enum Kinds : byte
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
    }

    private Wait(Kinds kind, float length, Func<bool>? condition)
    {
        Kind = kind;
        Length = length;
        Condition = condition;
    }

    internal Kinds Kind { get; }

    internal float Length { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Resumes with the next frame's sequences.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(Kinds.GameSeconds, seconds, null);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kinds.RealSeconds, seconds, null);

    /// <summary>Goes on at once if <paramref name="condition"/> holds, else in the first frame it holds in.</summary>
    public static Wait Until(Func<bool> condition) => new(Kinds.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    public WaitAwaiter GetAwaiter() => new(this);
}

/// <summary>Lets a routine await a <see cref="Wait"/>; only the engine's sequences resume it.</summary>
public readonly struct WaitAwaiter : ICriticalNotifyCompletion
{
    internal WaitAwaiter(Wait wait) => Wait = wait;

    internal Wait Wait { get; }

    public bool IsCompleted => false;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => throw Outside();

    public void UnsafeOnCompleted(Action continuation) => throw Outside();

    private static InvalidOperationException Outside() =>
        new("A Wait is awaited only inside a routine (an async method returning Routine) that a behaviour started");
}

/// <summary>
/// A behaviour's timed steps written as one ordinary method: <c>async Routine</c>, awaiting <see cref="Wait"/>s.
/// Nothing runs until a behaviour starts it (<see cref="Behaviour.StartRoutine"/>); from then on the engine's
/// sequences step it on the game's thread, at their point of the frame, and never again once its owner is
/// destroyed, deactivated or stops it. Its state is kept in an object reused by the next routine of the same
/// method, so a routine in play makes no garbage once one like it has run (or was made ahead).
/// </summary>
[AsyncMethodBuilder(typeof(RoutineBuilder))]
public readonly struct Routine
{
    internal Routine(RoutineRun run)
    {
        Run = run;
        Version = run.Version;
    }

    internal RoutineRun? Run { get; }

    internal int Version { get; }

    /// <summary>Made and not yet started (or made ahead): a routine can be started once.</summary>
    public bool CanStart => Run is { State: RoutineRun.States.Made } run && run.Version == Version;

    /// <summary>Hands the routine's state back unstarted: the next routine of the same method reuses it. Made ahead this way, the first one in play makes nothing.</summary>
    public void MakeAhead()
    {
        if (CanStart)
        {
            Run!.Release();
        }
    }

    /// <summary>Makes ahead routines that may run at the same time: each keeps its own state for later ones.</summary>
    public static void MakeAhead(params ReadOnlySpan<Routine> routines)
    {
        foreach (Routine routine in routines)
        {
            routine.MakeAhead();
        }
    }

    /// <summary>The routine's state, taken to be run; a routine already started or ended is refused.</summary>
    internal RoutineRun Take()
    {
        if (!CanStart)
        {
            throw new InvalidOperationException("This routine was started already (a routine runs once: call its method again for another)");
        }

        RoutineRun run = Run!;
        run.State = RoutineRun.States.Started;
        return run;
    }
}

/// <summary>A routine handed to the sequences: whether it still runs, and a way to stop it that can never touch a later one.</summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(Sequence sequence)
    {
        Sequence = sequence;
        Generation = sequence.Generation;
    }

    internal Sequence? Sequence { get; }

    internal int Generation { get; }

    /// <summary>Started and neither ended nor stopped.</summary>
    public bool IsRunning => Sequence is { } s && s.Generation == Generation && s.IsRunning;

    /// <summary>Started from the same start as <paramref name="other"/>.</summary>
    public bool Is(RoutineHandle other) => Sequence == other.Sequence && Generation == other.Generation;
}

/// <summary>The state of one routine: the compiler's state machine, kept in a reused object, and the wait it stopped at.</summary>
internal abstract class RoutineRun
{
    internal enum States : byte
    {
        Free,
        Made,
        Started,
        Ended,
    }

    /// <summary>Moves on each time the object is reused, so an old <see cref="Routine"/> value cannot start a later routine.</summary>
    internal int Version { get; private protected set; }

    internal States State { get; set; }

    internal Wait Parked { get; set; }

    internal Exception? Failure { get; set; }

    /// <summary>Between the sequence resuming it and its next wait: stopping it then must not take its state away.</summary>
    internal bool Stepping { get; set; }

    internal abstract void MoveNext();

    /// <summary>Drops what the routine held and keeps the object for the next routine of its method.</summary>
    internal abstract void Release();
}

internal sealed class RoutineRun<TStateMachine> : RoutineRun
    where TStateMachine : IAsyncStateMachine
{
    // Enough for every routine of one method a level has going at once; more are left to the collector.
    private const int MaxKept = 32;

    // Per thread: the engine and its routines live on one, and parallel tests each have theirs.
    [ThreadStatic]
    private static RoutineRun<TStateMachine>? t_free;

    [ThreadStatic]
    private static int t_freeCount;

    private RoutineRun<TStateMachine>? _next;

    internal TStateMachine StateMachine = default!;

    internal static RoutineRun<TStateMachine> Rent()
    {
        RoutineRun<TStateMachine>? run = t_free;
        if (run is null)
        {
            return new RoutineRun<TStateMachine>();
        }

        t_free = run._next;
        run._next = null;
        t_freeCount--;
        return run;
    }

    internal override void MoveNext() => StateMachine.MoveNext();

    internal override void Release()
    {
        if (State == States.Free)
        {
            return;
        }

        StateMachine = default!;
        Parked = default;
        Failure = null;
        State = States.Free;
        Version++;
        if (t_freeCount < MaxKept)
        {
            _next = t_free;
            t_free = this;
            t_freeCount++;
        }
    }
}

/// <summary>
/// Builds <see cref="Routine"/>s for the compiler. A routine starts cold (nothing of its body runs until a
/// behaviour starts it) and awaits only the engine's <see cref="Wait"/>s: there is no thread pool, no
/// synchronization context and no continuation delegate, only the engine's sequences calling it on.
/// </summary>
public struct RoutineBuilder
{
    private RoutineRun? _run;

    public static RoutineBuilder Create() => default;

    public readonly Routine Task => new(_run!);

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        RoutineRun<TStateMachine> run = RoutineRun<TStateMachine>.Rent();

        // The kept copy carries this builder, so it must know its run before it is copied.
        _run = run;
        run.StateMachine = stateMachine;
        run.State = RoutineRun.States.Made;
    }

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public readonly void SetResult() => _run!.State = RoutineRun.States.Ended;

    public readonly void SetException(Exception exception)
    {
        _run!.Failure = exception;
        _run.State = RoutineRun.States.Ended;
    }

    public readonly void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine => Park(ref awaiter);

    public readonly void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine => Park(ref awaiter);

    private readonly void Park<TAwaiter>(ref TAwaiter awaiter)
    {
        // Anything else would resume the routine off the game's thread or outside its frame.
        if (typeof(TAwaiter) != typeof(WaitAwaiter))
        {
            throw new NotSupportedException($"A routine awaits only the engine's Wait values, not {typeof(TAwaiter).Name}");
        }

        _run!.Parked = Unsafe.As<TAwaiter, WaitAwaiter>(ref awaiter).Wait;
    }
}
