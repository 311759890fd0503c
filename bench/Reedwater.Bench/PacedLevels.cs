using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Physics;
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
    private const int NamedMethods = 12;

    /// <param name="warm">whether the code is readied first, as the game does while its title shows</param>
    public static void Run(float seconds, int[] levels, bool warm = true)
    {
        string readied = "not readied ahead (as the game was before)";
        if (warm)
        {
            // As the game starts: the physics library at once, the rest of the code once the title is up; a
            // player spends longer on the title than either takes.
            var watch = Stopwatch.StartNew();
            PhysicsWorld.PrepareLibrary();
            int methods = CodeWarmUp.Start(typeof(GameEngine).Assembly, typeof(ReedwaterGame).Assembly, typeof(Jitter2.World).Assembly, typeof(Desktop.DesktopHost).Assembly).Result;
            readied = string.Create(CultureInfo.InvariantCulture, $"{methods} methods readied on a worker in {watch.Elapsed.TotalMilliseconds:0} ms before the first level");
        }

        // A throwaway level first, so that the code's first compiling is reported apart, not taken for a level's.
        // "On the CPU": the game's thread's own running time in the frame. A frame far longer than that waited for
        // the machine (another program, the system), not for the game.
        Console.WriteLine("| run | frames | median (ms) | 99th percentile (ms) | worst (ms) | worst on the CPU (ms) | worst / median |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var details = new List<string> { $"game code: {CodeKind()}; {readied}" };
        Play("floor: a headless loop with no scene", 0, seconds, details);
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
        if (level > 0)
        {
            ReedwaterGame.Install(engine);
            host.Step(30);
            engine.Scenes.LoadScene(level);
        }

        int count = (int)(seconds * 60f);
        var frames = new List<(double Ms, double Cpu, double At, int Gen0, int Gen1, int Gen2, long Compiled, int Frame)>(count);
        using var jit = new JitWatch(count);
        var clock = Stopwatch.StartNew();
        double next = 0d;
        bool resumed = false;
        int inLevel = 0;
        for (int i = 0; i < count; i++)
        {
            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
            }

            // The level opens paused on its task list: close it as its Resume button does, then swim.
            inLevel = level > 0 && engine.Scenes.ActiveScene.BuildIndex == level ? inLevel + 1 : 0;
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
            jit.Begin();
            double cpu = ThreadCpuMs();
            long begin = Stopwatch.GetTimestamp();
            host.StepOne();
            double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            cpu = ThreadCpuMs() - cpu;
            jit.End();
            frames.Add((ms, cpu, t, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, System.Runtime.JitInfo.GetCompiledMethodCount() - compiled, i));
            next = Math.Max(next + Frame, clock.Elapsed.TotalSeconds - Frame);
        }

        double[] sorted = [.. frames.Select(f => f.Ms).Order()];
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        double worst = sorted[^1];
        double worstOnCpu = frames.Max(f => Math.Min(f.Cpu, f.Ms));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {frames.Count} | {median:0.000} | {p99:0.000} | {worst:0.00} | {worstOnCpu:0.00} | ×{worst / median:0} |"));
        details.Add($"{what}: worst frames");
        jit.Settle();
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(Worst))
        {
            details.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"  {f.Ms:0.00} ms ({f.Cpu:0.00} on the CPU) at {f.At:0.00} s: {f.Gen0}/{f.Gen1}/{f.Gen2} collections (gen 0/1/2), {f.Compiled} methods compiled"));
            foreach (string method in jit.Named(f.Frame).Take(NamedMethods))
            {
                details.Add("      " + method);
            }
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

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        clock_gettime(ThreadCpuClock, out ClockReading now);
        return (now.Seconds * 1e3) + (now.Nanoseconds / 1e6);
    }

    private const int ThreadCpuClock = 3;

    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out ClockReading time);

    /// <summary>Whether the game's code came compiled ahead of time (a published game) or is compiled as it runs.</summary>
    private static string CodeKind()
    {
        using var file = File.OpenRead(typeof(ReedwaterGame).Assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(file);
        bool ahead = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        return (ahead ? "compiled ahead of time (ReadyToRun)" : "compiled as it runs (no ReadyToRun)")
            + $", tiered compilation {AppContext.GetData("System.Runtime.TieredCompilation") ?? "default"}, tiered PGO {AppContext.GetData("System.Runtime.TieredPGO") ?? "default"}";
    }

    /// <summary>
    /// The runtime's own word on what the game's thread compiled, and when: a worst frame then names the code
    /// that met the compiler there. The runtime hands its reports over late, from a thread of its own, so each is
    /// placed by its time stamp among the frames' own. Methods compiled in the background to a faster tier are
    /// left out: they cost play nothing.
    /// </summary>
    private sealed class JitWatch : EventListener
    {
        private readonly List<(DateTime At, string Name)> _compiled = new(4096);
        private readonly List<(DateTime Begin, DateTime End)> _frames;
        private readonly long _thread = OperatingSystem.IsLinux() ? gettid() : -1;

        public JitWatch(int frames) => _frames = new(frames);

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int gettid();

        public void Begin() => _frames.Add((DateTime.UtcNow, DateTime.MaxValue));

        public void End() => _frames[^1] = (_frames[^1].Begin, DateTime.UtcNow);

        /// <summary>Gives the runtime a moment to hand over its last reports.</summary>
        public void Settle() => Thread.Sleep(200);

        public IEnumerable<string> Named(int frame)
        {
            var (begin, end) = _frames[frame];
            lock (_compiled)
            {
                return [.. _compiled.Where(c => c.At >= begin && c.At <= end).Select(c => c.Name)];
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // JIT
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.Payload is not { Count: >= 6 } p || (_thread >= 0 && e.OSThreadId != _thread))
            {
                return;
            }

            lock (_compiled)
            {
                _compiled.Add((e.TimeStamp.ToUniversalTime(), $"{p[4]}::{p[5]}"));
            }
        }
    }
}
