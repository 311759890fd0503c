using System.Numerics;
using AI;
using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Navigation;

namespace Reedwater.Bench;

/// <summary>
/// One pick of a new roaming point by a beaver and by a frog of level 1 (a random point near it, the nearest open
/// water, a path there handed to its agent), against its floor: the same two mesh queries into a path kept for them.
/// Its allocation column is the garbage a creature makes each time it swims on.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class WanderPickBenchmarks
{
    private readonly NavMeshPath _path = new();
    private BenchWorld _world = null!;
    private ReachTestedMethods _methods = null!;
    private NavigationSystem _navigation = null!;
    private int _draw;

    [Params("beaver", "frog")]
    public string Creature { get; set; } = "beaver";

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld("wander", PondCrowd.FrameTime);
        _world.EnterLevel1(() => _world.Host.StepOne());
        for (int i = 0; i < 120; i++)
        {
            _world.Host.StepOne();
        }

        _methods = (Creature == "frog"
            ? _world.Engine.FindObjectOfType<BehaviourMethodsFrog>()
            : (ReachTestedMethods?)_world.Engine.FindObjectOfType<BehaviourMethodsBeaver>())
            ?? throw new InvalidOperationException("level 1 has no " + Creature);
        _navigation = _world.Engine.Navigation;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Close();

    [Benchmark(Baseline = true, Description = "mesh queries alone")]
    public NavMeshPathStatus Floor()
    {
        Vector3 p = _methods.Transform.Position;
        float angle = _draw++ * 2.39996f;
        var c = new Vector3(p.X + (MathF.Cos(angle) * _methods.randomSwimRadius), 0f, p.Z + (MathF.Sin(angle) * _methods.randomSwimRadius));
        _navigation.SamplePosition(c, out NavMeshHit hit, ReachTestedMethods.SampleDistance, NavAreas.Mask(PondAreas.OpenWater));
        _navigation.CalculatePath(p, hit.Position, NavAreas.AllAreas, _path);
        return _path.Status;
    }

    [Benchmark(Description = "wander pick")]
    public Vector3 Pick()
    {
        _methods.GotoNextPoint();
        return _methods.currentTarget;
    }
}
