using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;

namespace Reedwater.Bench;

/// <summary>
/// The cost of one steady-state frame in the headless host: time and bytes allocated. "Level1" is the game's
/// first level entered from the start menu; "Synthetic" is a made-up pond of 200 drifting props with colliders.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int WarmFrames = 600;

    private BenchWorld _world = null!;
    private GameEngine _engine = null!;
    private int _frame;

    [Params("Level1", "Synthetic")]
    public string World { get; set; } = "Level1";

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld("frame", FrameTime);
        _engine = _world.Engine;
        if (World == "Synthetic")
        {
            _engine.Scenes.Open("Synthetic", SyntheticPond.Build);
        }
        else
        {
            _world.EnterLevel1(OneFrame);
        }

        System.Numerics.Vector3 before = _engine.Find("Duck")?.Transform.Position ?? default;
        for (int i = 0; i < WarmFrames; i++)
        {
            OneFrame();
        }

        System.Numerics.Vector3 after = _engine.Find("Duck")?.Transform.Position ?? default;
        Console.WriteLine($"// {World}: scene {_engine.Scenes.ActiveScene.Name}, {_engine.Behaviours.Count} behaviours, time scale {_engine.Time.TimeScale}, duck {before} -> {after}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Close();

    [Benchmark(Description = "one frame")]
    public void Frame() => OneFrame();

    // The duck swims in wide circles on the on-screen joystick.
    private void OneFrame()
    {
        float t = _frame++ * FrameTime;
        _engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.5f));
        _engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.5f));
        _world.Host.StepOne();
    }
}
