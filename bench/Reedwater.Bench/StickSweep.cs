/*
 * Measures how the cost of a frame grows with the number of loose sticks. Each count gets a fresh
 * pond, which is settled, filled with sticks, timed, and closed before the next begins. The pond's
 * frames are also recorded into a bare floor, and the two are then timed in alternating batches.
 * Every count prints one row and leaves one Size, and those are finally fitted to power laws, so
 * the exponents describe the rows above them.
 */
using System.Diagnostics;
using System.Globalization;

namespace Reedwater.Bench;

/// <summary>
/// Loose sticks at growing numbers: level 1 with the duck swimming, each size's frame beside its bare Jitter2
/// floor timed in turns in the same run, the first frame after the sticks were spawned, the time the level
/// takes to close, and the exponents the costs grow with.
/// </summary>
internal static class StickSweep
{
    /// <summary>
    /// Times are in milliseconds: Frame and Floor are medians of per-frame averages, while Spawn,
    /// First and Close are single measurements.
    /// </summary>
    private readonly record struct Size(int Sticks, double Spawn, double First, double Frame, double Floor, double Close);

    public static void Run(int[] counts)
    {
        var sizes = new List<Size>();
        Console.WriteLine("sticks  spawn ms  first frame ms  broad pairs  awake bodies  floor bodies  floor pairs  frame ms  floor ms  frame/floor  ns a stick over floor  close ms  game s");
        foreach (int sticks in counts)
        {
            var pond = new PondCrowd("stick-sweep", level: 1);
            pond.KeepPeas(StickPondBenchmarks.PeasKept);
            pond.KeepKillersOff();
            pond.Frames(60);
            // Holds the starting game time until the subtraction below turns it into a duration,
            // which covers the 841 pond frames after settling (1 + 240 + 300 + 20 × 15).
            double played = pond.Engine.Time.GameTime;
            long start = Stopwatch.GetTimestamp();
            pond.ScatterSticks(sticks);
            double spawn = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Timed alone, so that the cost of the first step with the new sticks stays out of the
            // per-frame median.
            start = Stopwatch.GetTimestamp();
            pond.Frame();
            double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            pond.Frames(240);
            var bare = new BareJitterFloor(pond.Engine);
            for (int i = 0; i < 300; i++)
            {
                pond.Frame();
                bare.Record();
            }

            // Short alternating batches let a change in machine load fall on both sides rather
            // than on one.
            const int rounds = 20, each = 15;
            double[] frame = new double[rounds], floor = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < each; i++)
                {
                    pond.Frame();
                }

                frame[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / each;
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < each; i++)
                {
                    bare.Frame(PondCrowd.FrameTime);
                }

                floor[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / each;
            }

            double f = Median(frame), b = Median(floor);
            played = pond.Engine.Time.GameTime - played;
            // Read while both worlds still exist; the floor is then disposed before the clock
            // restarts, so its teardown is not counted in the close time.
            int pairs = pond.Engine.Physics.BroadPhasePairs, floorBodies = bare.Bodies, floorPairs = bare.Pairs;
            int awake = pond.Engine.Physics.AwakeBodies;
            bare.Dispose();
            start = Stopwatch.GetTimestamp();
            pond.Close();
            double close = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{sticks,6}  {spawn,8:F1}  {first,14:F2}  {pairs,11}  {awake,12}  {floorBodies,12}  {floorPairs,11}  {f,8:F3}  {b,8:F3}  {f / b,11:F2}  {(f - b) * 1e6 / sticks,21:F1}  {close,8:F1}  {played,6:F1}"));
            sizes.Add(new Size(sticks, spawn, first, f, b, close));
        }

        if (sizes.Count > 1)
        {
            // The 1e-6 minimum keeps the logarithm defined when the floor's median matches or
            // exceeds the frame's.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fitted exponent (time ~ sticks^k) over all sizes: frame k = {Exponent(sizes, s => s.Frame):F2}, floor k = {Exponent(sizes, s => s.Floor):F2}, frame over floor k = {Exponent(sizes, s => Math.Max(1e-6, s.Frame - s.Floor)):F2}, spawn k = {Exponent(sizes, s => s.Spawn):F2}, first frame k = {Exponent(sizes, s => s.First):F2}, close k = {Exponent(sizes, s => s.Close):F2}"));
            List<Size> large = [.. sizes.Where(s => s.Sticks >= 10000)];
            if (large.Count > 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"from 10,000 up: frame k = {Exponent(large, s => s.Frame):F2}, floor k = {Exponent(large, s => s.Floor):F2}, first frame k = {Exponent(large, s => s.First):F2}, spawn k = {Exponent(large, s => s.Spawn):F2}, close k = {Exponent(large, s => s.Close):F2}"));
            }
        }
    }

    private static double Median(double[] values)
    {
        // Sorts a copy. With an even count the upper middle is taken: for 20 rounds, index 10, the
        // eleventh smallest.
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    // Least squares on log time against log sticks.
    private static double Exponent(List<Size> sizes, Func<Size, double> time)
    {
        double n = sizes.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (Size s in sizes)
        {
            double x = Math.Log(s.Sticks), y = Math.Log(time(s));
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }

        // The slope is the exponent: 100 sticks at 1 ms and 1,000 at 10 ms give 1, while 100 ms at
        // 1,000 would give 2. It needs positive counts, at least two of them different, or the
        // denominator is zero.
        return ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
    }
}
