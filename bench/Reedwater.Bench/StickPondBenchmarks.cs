using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 100, 1,000 and 10,000 loose sticks scattered over the pond and the pea spawner keeping the pond
/// topped up, the duck swimming wide circles through them: one frame of simulation, against its floor, a bare
/// Jitter2 world holding the same bodies stepped at the same cadence.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class StickPondBenchmarks
{
    public const int PeasKept = 12;

    private const int WarmFrames = 240;

    private PondCrowd _pond = null!;
    private BareJitterFloor _floor = null!;

    [Params(100, 1000, 10000)]
    public int Sticks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pond = new PondCrowd("sticks", level: 1);
        _pond.ScatterSticks(Sticks);
        _pond.KeepPeas(PeasKept);
        _pond.Frames(WarmFrames);
        double before = _pond.GameTime;
        _pond.Frames(600);
        _floor = new BareJitterFloor(_pond.Engine);
        Console.WriteLine($"// {Sticks}: {_pond.LooseSticks} loose sticks, {_pond.Peas} peas, {_pond.Engine.Behaviours.Count} behaviours; " +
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
