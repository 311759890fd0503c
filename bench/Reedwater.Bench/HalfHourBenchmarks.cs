using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using UI;

namespace Reedwater.Bench;

/// <summary>
/// Half an hour of scripted play at 60 frames a second: the duck swims wide circles, dashes and quacks (the
/// creatures dive and come back), eats, picks up, meets the alligator and dies, and moves on to the next level
/// every ten minutes. The bytes every frame allocates are
/// counted; frames within a second of a scene load are counted apart (a load may allocate), the game's own
/// loads (a level started again) as well as the sweep's. The log is written to a file and a console-like
/// writer, as the game writes it. Recorded, the game is recorded as a desktop game is, with its state hash every
/// 300 frames. The floor is 0.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class HalfHourBenchmarks
{
    public const int Frames = 30 * 60 * 60;
    private const int LevelFrames = 10 * 60 * 60;
    private const int LoadGrace = 60;

    [Params(false, true)]
    public bool Recorded { get; set; }

    [Benchmark(Description = "half an hour of play")]
    public long HalfHour()
    {
        using RecordingWriter? writer = Recorded ? new RecordingWriter(new RecordingHeader { Version = "bench", BuildId = "bench", Seed = 1234 }) : null;
        var world = new BenchWorld("halfhour", HeadlessHost.DefaultFrameTime, writer is null ? null : parts => new RecordingTap(parts, writer).Parts);
        HeadlessHost host = world.Host;
        GameEngine engine = world.Engine;

        // The log goes where the game sends it: to a file and to a console's kind of writer.
        SafeFile logFile = engine.Log.AddFileSink(Path.Combine(engine.DataDirectory, "reedwater.log"));
        var console = new StreamWriter(Stream.Null) { AutoFlush = true };
        engine.Log.AddSink(console.WriteLine);
        world.EnterLevel(1, () => host.StepOne());

        long playBytes = 0, loadBytes = 0, worstFrame = 0;
        int playFrames = 0, framesAllocating = 0, loads = 0, sinceLoad = 0, deaths = 0;
        bool wasDead = false;
        int gen0 = GC.CollectionCount(0);
        engine.Scenes.SceneLoaded += _ => sinceLoad = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (frame > 0 && frame % LevelFrames == 0)
            {
                engine.Scenes.LoadScene(1 + (frame / LevelFrames) % 3);
                loads++;
                sinceLoad = 0;
            }

            // A level opens on its task list; the player closes it.
            if (sinceLoad == 5)
            {
                engine.FindObjectOfType<UI.MainMenu>()?.Resume();
                engine.Time.TimeScale = 1f;
            }

            Play(host, frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepOne();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The duck's deaths, counted by their screens as the scripted play counts them (the log names none).
            bool dead = LevelPlay.DeathScreenUp(engine);
            deaths += dead && !wasDead ? 1 : 0;
            wasDead = dead;
            if (engine.Time.TimeScale == 0f)
            {
                PondCrowd.Resume(engine);
            }

            if (sinceLoad++ < LoadGrace)
            {
                loadBytes += bytes;
                continue;
            }

            playBytes += bytes;
            playFrames++;
            framesAllocating += bytes > 0 ? 1 : 0;
            worstFrame = Math.Max(worstFrame, bytes);
        }

        Console.WriteLine($"// half hour: {playFrames} play frames allocated {playBytes} B ({playBytes / (double)playFrames:F2} B a frame, " +
            $"{framesAllocating} frames allocating, worst {worstFrame} B); {loads} scene loads allocated {loadBytes} B; " +
            $"{GC.CollectionCount(0) - gen0} gen-0 collections; {deaths} deaths; {engine.ReusedCopies} copies reused; {engine.Time.GameTime:F0} s of game time; scene {engine.Scenes.ActiveScene.Name}");
        world.Close();
        logFile.Dispose();
        console.Dispose();
        return playBytes;
    }

    /// <summary>The scripted player's input for one frame: wide circles, a dash every 5 s, a quack every 7 s.</summary>
    internal static void Play(HeadlessHost host, int frame)
    {
        float t = frame * HeadlessHost.DefaultFrameTime;
        host.Devices.Clear();
        host.Engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.37f));
        host.Engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.23f));

        // Dash every 5 s, quack every 7 s (both fire when let go). No Enter: on a pause card it would press a button.
        int second = frame % 300, seventh = frame % 420;
        host.Devices.Set(ControlsPanel.DashKey, second is > 0 and < 40);
        host.Devices.Set(ControlsPanel.QuackKey, seventh is > 0 and < 20);
    }
}
