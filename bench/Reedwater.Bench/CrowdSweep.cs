using System.Diagnostics;
using System.Globalization;

namespace Reedwater.Bench;

/// <summary>
/// The crowd at growing sizes: level 1 among 1,000 loose sticks and 200 peas, the duck swimming, each size's
/// frame beside its bare Jitter2 floor timed in turns in the same run, and the exponent the frame grows with.
/// </summary>
internal static class CrowdSweep
{
    public static void Run(int[] counts)
    {
        var sizes = new List<(int Beavers, double Frame, double Floor)>();

        // The first size of a process ran on code still being compiled to its faster form (the runtime makes
        // that form only after code has run a while): 10 beavers took ~1.3 ms a frame first and ~0.33 ms again
        // later in the same process. A smallest size played and thrown away first takes that cost.
        Measure(counts.Min(), out _, out _, out _);
        Console.WriteLine("asked  beavers  broad pairs  trigger pairs  floor pairs  frame ms  floor ms  frame/floor  rounds played");
        foreach (int asked in counts)
        {
            string line = Measure(asked, out int made, out double f, out double b);
            Console.WriteLine(line);
            if (!double.IsNaN(f))
            {
                sizes.Add((made, f, b));
            }
        }

        if (sizes.Count > 1)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fitted exponent (time ~ beavers^k): frame k = {Exponent(sizes, s => s.Frame):F2}, floor k = {Exponent(sizes, s => s.Floor):F2}"));
        }
    }

    private static string Measure(int asked, out int made, out double f, out double b)
    {
        var pond = new PondCrowd("sweep", level: 1);
        pond.ScatterSticks(CrowdBenchmarks.LooseSticks);
        pond.KeepPeas(CrowdBenchmarks.PeasKept, delay: 0.01f);
        pond.AddBeavers(asked);
        pond.Frames(600);
        var bare = new BareJitterFloor(pond.Engine);
        for (int i = 0; i < 300; i++)
        {
            pond.Frame();
            bare.Record();
        }

        // A round in which the game's clock stood (the duck caught, a death screen waiting) times no play: it is
        // left out, and the rounds kept are said.
        const int rounds = 20, each = 15;
        var frame = new List<double>(rounds);
        double[] floor = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            double played = pond.GameTime;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < each; i++)
            {
                pond.Frame();
            }

            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / each;
            if (pond.GameTime - played >= 0.9 * each * PondCrowd.FrameTime)
            {
                frame.Add(ms);
            }

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < each; i++)
            {
                bare.Frame(PondCrowd.FrameTime);
            }

            floor[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / each;
        }

        f = frame.Count > 0 ? Median([.. frame]) : double.NaN;
        b = Median(floor);
        made = pond.Beavers;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{asked,5}  {made,7}  {pond.Engine.Physics.BroadPhasePairs,11}  {pond.Engine.Physics.TriggerPairs,13}  {bare.Pairs,11}  {f,8:F3}  {b,8:F3}  {f / b,11:F2}  {frame.Count,4}/{rounds}");
        bare.Dispose();
        pond.Close();
        return line;
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    // Least squares on log time against log beavers.
    private static double Exponent(List<(int Beavers, double Frame, double Floor)> sizes, Func<(int Beavers, double Frame, double Floor), double> time)
    {
        double n = sizes.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var s in sizes)
        {
            double x = Math.Log(Math.Max(1, s.Beavers)), y = Math.Log(time(s));
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }

        return ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
    }
}
