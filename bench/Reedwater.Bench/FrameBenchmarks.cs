using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Game;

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

    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;
    private string _dataDirectory = null!;
    private int _frame;

    [Params("Level1", "Synthetic")]
    public string World { get; set; } = "Level1";

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "reedwater-bench-" + Environment.ProcessId);
        _host = new HeadlessHost(new EngineOptions { Seed = 1234, DataDirectory = _dataDirectory }) { FrameTime = FrameTime };
        _engine = _host.Engine;
        if (World == "Synthetic")
        {
            _engine.Scenes.Open("Synthetic", SyntheticPond.Build);
        }
        else
        {
            EnterLevel1();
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
    public void Cleanup()
    {
        _engine.Shutdown();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => OneFrame();

    // The start menu runs first so that the shared store exists, as it does when a player picks level 1.
    private void EnterLevel1()
    {
        ReedwaterGame.Install(_engine);
        for (int i = 0; i < 30; i++)
        {
            OneFrame();
        }

        if (_engine.Find("GlobalControl") is null)
        {
            throw new InvalidOperationException("the start menu made no GlobalControl");
        }

        _engine.Scenes.LoadScene(1);
        for (int i = 0; i < 5; i++)
        {
            OneFrame();
        }

        // A level opens paused on its task tab; the player closes it and swims.
        _engine.Time.TimeScale = 1f;
    }

    // The duck swims in wide circles on the on-screen joystick.
    private void OneFrame()
    {
        float t = _frame++ * FrameTime;
        _engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.5f));
        _engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.5f));
        _host.StepOne();
    }
}
