using BenchmarkDotNet.Attributes;

namespace Reedwater.Bench;

/// <summary>Each level as it is played, the duck swimming: one frame of simulation against a bare Jitter2 world with the same bodies.</summary>
public class LevelBenchmarks : PondAgainstFloor
{
    [Params(1, 2, 3)]
    public int Level { get; set; }

    protected override int WarmFrames => 600;

    private protected override PondCrowd MakePond() => new("level", Level);

    protected override string Describe() =>
        $"level {Level}: {Pond.LooseSticks} loose sticks, {Pond.Peas} peas, {Pond.Engine.Navigation.Agents.Count} agents, {Pond.Engine.Behaviours.Count} behaviours";
}
