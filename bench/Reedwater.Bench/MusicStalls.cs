using System.Diagnostics;
using System.Globalization;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Game;
using Sound;

namespace Reedwater.Bench;

/// <summary>
/// Whether music ever makes a frame wait, at a real 60 frames per second with sound being heard: the first
/// seconds of the start menu for several seeds (the first tune starts after a random wait), and a level where the
/// playlist is moved on to the next tune a few times. Each run reports its median frame (the floor of the same
/// run) and its worst frame, and the worst against the median.
/// </summary>
internal static class MusicStalls
{
    private const double Frame = 1d / 60d;

    public static void Run(int[] seeds)
    {
        // A throwaway run first, so that the code's first compiling is not taken for the music's.
        using (var warm = new Paced(0))
        {
            ReedwaterGame.Install(warm.Host.Engine);
            warm.Run(120);
        }

        Console.WriteLine("| run | frames | median frame (ms) | 99th percentile (ms) | worst frame (ms) | worst / median |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var worstBySeed = new List<string>();
        var all = new List<double>();
        foreach (int seed in seeds)
        {
            using var title = new Paced(seed);
            ReedwaterGame.Install(title.Host.Engine);

            // The frames that build the start menu are not the music's.
            title.Run(5);
            List<double> frames = title.Run(235);
            all.AddRange(frames);
            worstBySeed.Add(string.Create(CultureInfo.InvariantCulture, $"{frames.Max():0.0}"));
        }

        Paced.Report($"start menu, {seeds.Length} seeds, 4 s each", all);
        Console.WriteLine($"worst frame of each seed (ms): {string.Join(" ", worstBySeed)}");

        using var level = new Paced(seeds[0]);
        GameEngine engine = level.Host.Engine;
        ReedwaterGame.Install(engine);
        level.Run(30);
        engine.Scenes.LoadScene(1);
        level.Run(5);
        engine.FindObjectOfType<UI.MainMenu>()?.Resume();
        AudioSource music = engine.Find(SoundSetup.MusicName)!.GetComponent<AudioSource>()!;
        level.Run(300);
        var times = new List<double>();
        for (int start = 0; start < 3; start++)
        {
            // Near the end of the tune that plays, so that the next starts after the pause.
            if (music.Clip is { } clip && music.Time > 0f)
            {
                music.Time = clip.Length - 0.5f;
            }

            times.AddRange(level.Run(6 * 60));
        }

        Paced.Report("level 1, three tune changes", times);
    }

    private sealed class Paced : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), $"reedwater-bench-music-{Environment.ProcessId}-{Guid.NewGuid():N}");

        public Paced(int seed)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = seed, DataDirectory = _folder }) { FrameTime = (float)Frame };
            Host.Engine.Audio.Output = new Discard();
        }

        public HeadlessHost Host { get; }

        /// <summary>Runs frames at most one per 1/60 s of the wall clock; returns each frame's own time in ms.</summary>
        public List<double> Run(int frames)
        {
            var times = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            double next = 0d;
            for (int i = 0; i < frames; i++)
            {
                while (clock.Elapsed.TotalSeconds < next)
                {
                    Thread.Sleep(1);
                }

                long begin = Stopwatch.GetTimestamp();
                Host.StepOne();
                times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
                next = Math.Max(next + Frame, clock.Elapsed.TotalSeconds - Frame);
            }

            return times;
        }

        public static void Report(string what, List<double> times)
        {
            double[] sorted = [.. times.Order()];
            double median = sorted[sorted.Length / 2];
            double worst = sorted[^1];
            double p99 = sorted[(int)(sorted.Length * 0.99)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {times.Count} | {median:0.00} | {p99:0.00} | {worst:0.0} | ×{worst / median:0} |"));
        }

        public void Dispose()
        {
            Host.Engine.Shutdown();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Sound that is heard, as far as the mixer knows, and then thrown away.
    private sealed class Discard : IAudioOutput
    {
        public int SampleRate => 44100;

        public void Write(ReadOnlySpan<float> samples)
        {
        }
    }
}
