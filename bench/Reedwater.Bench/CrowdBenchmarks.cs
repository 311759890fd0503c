using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 10, 50 and 200 beavers working the pond among 1,000 loose sticks and 200 peas, the duck swimming:
/// one frame of simulation against a bare Jitter2 world with the same bodies.
/// </summary>
public class CrowdBenchmarks : PondAgainstFloor
{
    public const int LooseSticks = 1000;
    public const int PeasKept = 200;

    [Params(10, 50, 200)]
    public int Agents { get; set; }

    protected override int WarmFrames => 600;

    private protected override PondCrowd MakePond()
    {
        var pond = new PondCrowd("crowd", level: 1);
        pond.ScatterSticks(LooseSticks);
        pond.KeepPeas(PeasKept, delay: 0.01f);
        pond.AddBeavers(Agents);
        return pond;
    }

    protected override string Describe() =>
        $"{Agents}: {Pond.Beavers} beavers, {Pond.Engine.Navigation.Agents.Count} agents, {Pond.LooseSticks} loose sticks, {Pond.Peas} peas";
}
