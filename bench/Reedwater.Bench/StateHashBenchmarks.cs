using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Scenes;

namespace Reedwater.Bench;

/// <summary>
/// One state hash of level 1 once it has settled (600 frames in), beside its floor: the same objects' transforms
/// walked and folded, with no component looked at. A recording takes one such hash every 300 frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class StateHashBenchmarks
{
    private BenchWorld _world = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld("state-hash", 1f / 60f);
        _engine = _world.Engine;
        _world.EnterLevel1(() => _world.Host.StepOne());
        for (int i = 0; i < 600; i++)
        {
            _world.Host.StepOne();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Close();

    [Benchmark(Baseline = true, Description = "floor: every object's transform walked")]
    public ulong Transforms() => Walk(_engine.Scenes.ActiveScene, Walk(_engine.Scenes.Persistent, 0));

    [Benchmark(Description = "one state hash, as a recording stores it")]
    public ulong Value() => StateHash.Value(_engine);

    [Benchmark(Description = "one state hash, as 16 hex digits")]
    public string Text() => StateHash.Of(_engine);

    private static ulong Walk(Scene scene, ulong sum)
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            sum = Walk(scene.Roots[i].Transform, sum);
        }

        return sum;
    }

    private static ulong Walk(Transform t, ulong sum)
    {
        sum = sum * 31 + (ulong)(t.Position.GetHashCode() ^ t.Rotation.GetHashCode() ^ t.LocalScale.GetHashCode());
        for (int i = 0; i < t.ChildCount; i++)
        {
            sum = Walk(t.GetChild(i), sum);
        }

        return sum;
    }
}
