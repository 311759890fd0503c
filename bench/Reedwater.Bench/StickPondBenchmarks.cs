using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 100, 1,000 and 10,000 loose sticks scattered over the pond and the pea spawner keeping the pond
/// topped up, the duck swimming wide circles through them: one frame of simulation, against its floor, a bare
/// Jitter2 world holding the same bodies stepped at the same cadence.
/// </summary>
public class StickPondBenchmarks : PondAgainstFloor
{
    public const int PeasKept = 12;

    [Params(100, 1000, 10000)]
    public int Sticks { get; set; }

    protected override int WarmFrames => 240;

    private protected override PondCrowd MakePond()
    {
        var pond = new PondCrowd("sticks", level: 1);
        pond.ScatterSticks(Sticks);
        pond.KeepPeas(PeasKept);
        return pond;
    }

    protected override string Describe() =>
        $"{Sticks}: {Pond.LooseSticks} loose sticks, {Pond.Peas} peas, {Pond.Engine.Behaviours.Count} behaviours";
}
