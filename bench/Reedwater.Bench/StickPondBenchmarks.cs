using System.Numerics;
using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Game;
using Reedwater.Game.Scenes;
using Reedwater.Game.Templates;
using Spawning;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 1,000 loose sticks scattered over the pond and the pea spawner keeping the pond topped up by
/// itself: the time and bytes of one frame. "Still" leaves the duck where it starts, so nothing is eaten or
/// picked up and every frame should allocate nothing; "Swimming" steers it round the pond, through sticks
/// and peas, so spawns and pick-ups happen as in play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class StickPondBenchmarks
{
    public const int LooseSticks = 1000;
    public const int PeasKept = 12;

    private const float FrameTime = 1f / 60f;
    private const int WarmFrames = 900;

    private BenchWorld _world = null!;
    private GameEngine _engine = null!;
    private int _frame;

    [Params("Still", "Swimming")]
    public string Duck { get; set; } = "Still";

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld("sticks", FrameTime);
        _engine = _world.Engine;
        _world.EnterLevel1(OneFrame);
        ScatterSticks();
        StartPeaSpawner();

        for (int i = 0; i < WarmFrames; i++)
        {
            OneFrame();
        }

        // A plain count of what the steady frames allocate, next to the benchmark's own figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int Counted = 600;
        for (int i = 0; i < Counted; i++)
        {
            OneFrame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        SceneObject sticks = _engine.Find(ObjectNames.CollectableSticks)!;
        SceneObject peas = _engine.Find(SpawnerObject)!.GetComponent<PeaSpawner>()!.targetParent;
        Console.WriteLine($"// {Duck}: {sticks.Transform.ChildCount} loose sticks, {peas.Transform.ChildCount} peas, {_engine.Behaviours.Count} behaviours, " +
            $"{bytes / (double)Counted:F1} B per frame over {Counted} frames after warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Close();

    [Benchmark(Description = "one frame, 1,000 sticks")]
    public void Frame() => OneFrame();

    private const string SpawnerObject = "SpawningBehaviour";

    // Uniformly over the open water of the pond's ellipse, away from the banks, in every look.
    private void ScatterSticks()
    {
        PondLayout layout = PondLayout.Levels[0];
        SceneObject container = _engine.Find(ObjectNames.CollectableSticks)
            ?? throw new InvalidOperationException("level 1 has no " + ObjectNames.CollectableSticks);
        var random = new RandomSource(99);
        _engine.Batch(() =>
        {
            for (int i = 0; i < LooseSticks; i++)
            {
                float angle = random.Range(0f, MathF.Tau);
                float r = MathF.Sqrt(random.Range(0f, 1f)) * 0.8f;
                var position = new Vector3(MathF.Cos(angle) * r * layout.RadiusX, 0f, MathF.Sin(angle) * r * layout.RadiusZ);
                Quaternion heading = MathX.Euler(0f, random.Range(0f, 360f), 0f);
                _engine.Instantiate(PropTemplates.Sticks[i % PropTemplates.StickLooks], position, heading, container.Transform);
            }
        });
    }

    private void StartPeaSpawner()
    {
        PeaSpawner peas = _engine.Find(SpawnerObject)?.GetComponent<PeaSpawner>()
            ?? throw new InvalidOperationException("level 1 has no PeaSpawner on " + SpawnerObject);
        peas.maxItemsInWorld = PeasKept;
        peas.spawningDelay = 0.25f;
        peas.updateSpawnsEnabled = true;
    }

    private void OneFrame()
    {
        if (Duck == "Swimming")
        {
            // Wide circles on the on-screen joystick.
            float t = _frame * FrameTime;
            _engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.5f));
            _engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.5f));
        }

        _frame++;
        _world.Host.StepOne();
    }
}
