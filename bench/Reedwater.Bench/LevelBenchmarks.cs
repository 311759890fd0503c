using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>Each level as it is played, the duck swimming: one frame of simulation against a bare Jitter2 world with the same bodies.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class LevelBenchmarks
{
    private const int WarmFrames = 600;

    private PondCrowd _pond = null!;
    private BareJitterFloor _floor = null!;

    [Params(1, 2, 3)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pond = new PondCrowd("level", Level);
        _pond.Frames(WarmFrames);
        double before = _pond.GameTime;
        _pond.Frames(600);
        _floor = new BareJitterFloor(_pond.Engine);
        Console.WriteLine($"// level {Level}: {_pond.LooseSticks} loose sticks, {_pond.Peas} peas, {_pond.Engine.Navigation.Agents.Count} agents, " +
            $"{_pond.Engine.Behaviours.Count} behaviours; floor {_floor.Bodies} bodies, {_floor.Pairs} broad-phase pairs");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _pond.Close();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2, same bodies")]
    public void Floor() => _floor.Frame(PondCrowd.FrameTime);

    [Benchmark(Description = "frame")]
    public void Frame() => _pond.Frame();
}
