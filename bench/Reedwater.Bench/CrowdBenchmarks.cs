using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 10, 50 and 200 beavers working the pond among 1,000 loose sticks and 200 peas, the duck swimming:
/// one frame of simulation against a bare Jitter2 world with the same bodies.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class CrowdBenchmarks
{
    public const int LooseSticks = 1000;
    public const int PeasKept = 200;

    private const int WarmFrames = 600;

    private PondCrowd _pond = null!;
    private BareJitterFloor _floor = null!;

    [Params(10, 50, 200)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pond = new PondCrowd("crowd", level: 1);
        _pond.ScatterSticks(LooseSticks);
        _pond.KeepPeas(PeasKept, delay: 0.01f);
        _pond.AddBeavers(Agents);
        _pond.Frames(WarmFrames);
        double before = _pond.GameTime;
        _pond.Frames(600);
        _floor = new BareJitterFloor(_pond.Engine);
        Console.WriteLine($"// {Agents}: {_pond.Beavers} beavers, {_pond.Engine.Navigation.Agents.Count} agents, {_pond.LooseSticks} loose sticks, {_pond.Peas} peas; " +
            $"{_pond.GameTime - before:F1} game seconds in the last 10 s of frames; floor {_floor.Bodies} bodies, {_floor.Pairs} broad-phase pairs");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _pond.Close();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2, same bodies")]
    public void Floor() => _floor.Frame(PondCrowd.FrameTime);

    [Benchmark(Description = "level 1 frame")]
    public void Frame() => _pond.Frame();
}
