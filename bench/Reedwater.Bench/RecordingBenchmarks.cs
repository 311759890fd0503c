using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;

namespace Reedwater.Bench;

/// <summary>
/// What recording a game costs a frame: level 1 played on the devices (keys held and let go, the pointer moving),
/// with the recording's tap on the loop and without it, beside the state hash it stores every 300 frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class RecordingBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private BenchWorld _world = null!;
    private GameEngine _engine = null!;
    private RecordingWriter? _writer;
    private int _frame;

    [Params(false, true)]
    public bool Recorded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _writer = Recorded ? new RecordingWriter(new RecordingHeader { Version = "bench", BuildId = "bench", Seed = 1234 }) : null;
        _world = new BenchWorld("recording", FrameTime, _writer is null ? null : parts => new RecordingTap(parts, _writer).Parts);
        _engine = _world.Engine;
        _world.EnterLevel1(OneFrame);
        for (int i = 0; i < 600; i++)
        {
            OneFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_writer is not null)
        {
            Console.WriteLine($"// recorded {_writer.Frames} frames in {_writer.Length} bytes: {_writer.Length * 3600.0 / _writer.Frames / 1024:0.0} KB a minute at 60 frames a second");
        }

        _world.Close();
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => OneFrame();

    [Benchmark(Description = "the state hash a recording stores every 300 frames")]
    public string Hash() => StateHash.Of(_engine);

    // The duck swims ahead and turns on the keys while the pointer wanders, as a player's devices would have it.
    private void OneFrame()
    {
        int f = _frame++;
        InputState devices = _world.Host.Devices;
        devices.Set(Key.W, f % 240 < 180);
        devices.Set(Key.A, f % 300 is > 40 and < 70);
        devices.Set(Key.D, f % 300 is > 150 and < 175);
        devices.MousePosition = new System.Numerics.Vector2(400 + f % 97, 300 + f % 53);
        _world.Host.StepOne();
    }
}
