using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Game;

namespace Reedwater.Bench;

/// <summary>
/// Each level played at a real 60 frames per second, from the frame that loads it on, the duck swimming in
/// wide circles: the median, 99th percentile and worst frame, and for the worst few frames when they came (game
/// seconds from the load) and what else happened in them (garbage collections by generation, methods compiled).
/// The run's own median is its floor: a worst frame is read against it.
/// </summary>
internal static class PacedLevels
{
    private const double Frame = 1d / 60d;
    private const int Worst = 5;

    public static void Run(float seconds, int[] levels)
    {
        // A throwaway level first, so that the code's first compiling is reported apart, not taken for a level's.
        Console.WriteLine("| run | frames | median (ms) | 99th percentile (ms) | worst (ms) | worst / median |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var details = new List<string>();
        Play("first run (cold code), level 1", 1, 10f, details);
        foreach (int level in levels)
        {
            Play($"level {level}", level, seconds, details);
        }

        Console.WriteLine();
        foreach (string line in details)
        {
            Console.WriteLine(line);
        }
    }

    private static void Play(string what, int level, float seconds, List<string> details)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"reedwater-bench-paced-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = folder }) { FrameTime = (float)Frame };
        GameEngine engine = host.Engine;
        ReedwaterGame.Install(engine);
        host.Step(30);
        engine.Scenes.LoadScene(level);
        var frames = new List<(double Ms, double At, int Gen0, int Gen1, int Gen2, long Compiled)>();
        var clock = Stopwatch.StartNew();
        double next = 0d;
        int count = (int)(seconds * 60f);
        bool resumed = false;
        int inLevel = 0;
        for (int i = 0; i < count; i++)
        {
            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
            }

            // The level opens paused on its task list: close it as its Resume button does, then swim.
            inLevel = engine.Scenes.ActiveScene.BuildIndex == level ? inLevel + 1 : 0;
            if (!resumed && inLevel > 2 && engine.FindObjectOfType<UI.MainMenu>() is { } menu)
            {
                menu.Resume();
                resumed = true;
            }

            float t = i / 60f;
            engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.5f));
            engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.5f));
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            long begin = Stopwatch.GetTimestamp();
            host.StepOne();
            double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            frames.Add((ms, t, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, System.Runtime.JitInfo.GetCompiledMethodCount() - compiled));
            next = Math.Max(next + Frame, clock.Elapsed.TotalSeconds - Frame);
        }

        double[] sorted = [.. frames.Select(f => f.Ms).Order()];
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        double worst = sorted[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {frames.Count} | {median:0.000} | {p99:0.000} | {worst:0.00} | ×{worst / median:0} |"));
        details.Add($"{what}: worst frames");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(Worst))
        {
            details.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"  {f.Ms:0.00} ms at {f.At:0.00} s: {f.Gen0}/{f.Gen1}/{f.Gen2} collections (gen 0/1/2), {f.Compiled} methods compiled"));
        }

        engine.Shutdown();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
