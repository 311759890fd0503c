using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// A pond warmed up and then timed frame by frame beside its floor: a bare Jitter2 world holding the same
/// bodies, stepped at the same cadence. Subclasses say how the pond is made and what to print about it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public abstract class PondAgainstFloor
{
    /// <summary>Frames run before the ten seconds whose game time the setup line reports.</summary>
    protected abstract int WarmFrames { get; }

    private protected PondCrowd Pond { get; private set; } = null!;

    private protected BareJitterFloor Bare { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        Pond = MakePond();
        Pond.Frames(WarmFrames);
        double before = Pond.GameTime;
        Pond.Frames(600);
        Bare = new BareJitterFloor(Pond.Engine);
        Console.WriteLine($"// {Describe()}; {Pond.GameTime - before:F1} game seconds in the last 10 s of frames; floor {Bare.Bodies} bodies, {Bare.Pairs} broad-phase pairs");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Bare.Dispose();
        Pond.Close();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2, same bodies")]
    public void Floor() => Bare.Frame(PondCrowd.FrameTime);

    [Benchmark(Description = "frame")]
    public void Frame() => Pond.Frame();

    private protected abstract PondCrowd MakePond();

    protected abstract string Describe();
}
