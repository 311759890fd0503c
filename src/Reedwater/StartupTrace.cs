using System.Diagnostics;
using System.Globalization;

namespace Reedwater;

/// <summary>
/// With REEDWATER_STARTUP_TRACE set (to anything), each step of the start is written to the error stream with the
/// milliseconds since the process started, so a slow start can be taken apart. Reads the real clock only here,
/// never inside the game, and costs nothing when the variable is not set.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "REEDWATER_STARTUP_TRACE";

    private static readonly Stopwatch? Watch = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } ? Stopwatch.StartNew() : null;

    // The runtime's own start (before Main) as the system counts it: to its clock tick, about 10 ms.
    private static readonly double BeforeMain = Watch is null ? 0d : MillisecondsBeforeMain();

    private static readonly object Gate = new();
    private static double s_last;

    /// <summary>The trace as a callback for the hosts, or null when it is off.</summary>
    public static Action<string>? Sink => Watch is null ? null : Mark;

    public static bool On => Watch is not null;

    /// <summary>Writes "<paramref name="step"/> is done" with the time since the process started and since the last step.</summary>
    public static void Mark(string step)
    {
        if (Watch is null)
        {
            return;
        }

        lock (Gate)
        {
            double now = BeforeMain + Watch.Elapsed.TotalMilliseconds;
            string thread = Environment.CurrentManagedThreadId == 1 ? "" : "  (worker)";
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up {now,7:0.0} ms  +{now - s_last,6:0.0}  {step}{thread}"));
            s_last = now;
        }
    }

    private static double MillisecondsBeforeMain()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0d, (DateTime.Now - self.StartTime).TotalMilliseconds - Watch!.Elapsed.TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0d;
        }
    }
}
