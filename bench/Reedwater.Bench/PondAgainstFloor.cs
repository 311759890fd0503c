using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// A pond warmed up and then timed frame by frame beside its floor: a bare Jitter2 world holding the same
/// bodies with the game's world settings and pair rules, its moving bodies moved as the game moved them,
/// stepped at the same cadence. Subclasses say how the pond is made and what to print about it.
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
        Bare = new BareJitterFloor(Pond.Engine);

        // The floor's moving bodies go where the game's went over these ten seconds.
        for (int i = 0; i < 600; i++)
        {
            Pond.Frame();
            Bare.Record();
        }

        Console.WriteLine($"// {Describe()}; {Pond.GameTime - before:F1} game seconds in the last 10 s of frames; floor {Bare.Bodies} bodies ({Bare.Awake} moving, none of those asleep; {Bare.AwakeBodies} awake in all), {Bare.Pairs} broad-phase pairs; game {Pond.Engine.Physics.AwakeBodies} of {Pond.Engine.Physics.SimulatedBodies} bodies awake");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Bare.Dispose();
        Pond.Close();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2, the game's world")]
    public void Floor() => Bare.Frame(PondCrowd.FrameTime);

    [Benchmark(Description = "frame")]
    public void Frame() => Pond.Frame();

    private protected abstract PondCrowd MakePond();

    protected abstract string Describe();
}
