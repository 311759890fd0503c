/*
 * Checks that a line built in the log's own buffer by the LogLine handler reads the same as the
 * compiler's string, in Lines, in a sink and in a file. A second test compares the kept lines with
 * a plain list that drops old lines by the same rule. The last one writes lines in the middle of
 * other lines, from a failing sink and from a value being formatted. The constructor makes a
 * folder per test and Dispose removes it.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reedwater-log-tests", Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The file sink must be closed by now, since some systems refuse to delete an open file.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private enum Mood
    {
        Calm,
        Scared,
    }

    private sealed class Named(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void A_line_put_together_in_the_log_reads_as_the_same_interpolated_string_everywhere()
    {
        var log = new Log();
        var console = new List<string>();
        log.AddSink(l => console.Add(l.ToString()));
        string path = Path.Combine(_folder, "reedwater.log");
        var expected = new List<string>();

        // Each line twice: once into the log's buffer, once as the string the compiler makes.
        void Line(Log into, [InterpolatedStringHandlerArgument("into")] ref LogLine line, string same)
        {
            // The compiler hands the log to the handler's constructor and formats the holes before
            // this body runs, so the line is already put together here.
            into.Write(ref line);
            expected.Add(same);
        }

        float roll = 37.25f, chance = 12.000001f;
        double seconds = 1234.5678;
        int frames = -42;
        long big = long.MinValue;
        string? nothing = null;
        var creature = new Named("Beaver (2)");
        string wide = new('w', 700);
        using (log.AddFileSink(path))
        {
            Line(log, $"{roll}/{chance + 0.5f}", $"{roll}/{chance + 0.5f}");
            Line(log, $"tasks '{"Collect a stick"}' is completed", $"tasks '{"Collect a stick"}' is completed");
            Line(log, $"after {seconds:0.0} s, loudest {roll / 100:0.00}, {frames} frames, {big}", $"after {seconds:0.0} s, loudest {roll / 100:0.00}, {frames} frames, {big}");
            // A positive width pads on the left, a negative one on the right: -42 in 6 gets three
            // spaces before it, Scared in 8 gets two.
            Line(log, $"[{frames,6}] [{roll,-8:0.0}] [{Mood.Scared,8}] [{true}] [{'q'}]", $"[{frames,6}] [{roll,-8:0.0}] [{Mood.Scared,8}] [{true}] [{'q'}]");
            Line(log, $"{creature} is {Mood.Calm}, nothing: '{nothing}', hex {255:X4}", $"{creature} is {Mood.Calm}, nothing: '{nothing}', hex {255:X4}");
            // The two factors of 1e300 overflow the double to infinity, and F70 asks for 70
            // decimals.
            Line(log, $"{seconds:F70} {seconds * 1e300 * 1e300} {(double)roll} {(long)frames:D3}", $"{seconds:F70} {seconds * 1e300 * 1e300} {(double)roll} {(long)frames:D3}");
            Line(log, $"Étang {"canard 🦆"} {1e-7f} {float.NaN} {-0.0}", $"Étang {"canard 🦆"} {1e-7f} {float.NaN} {-0.0}");

            // Past the log's own buffer and the file's first line buffer, with values after the edge.
            Line(log, $"{wide} {frames} {wide}{wide}{wide} {seconds}", $"{wide} {frames} {wide}{wide}{wide} {seconds}");
            Line(log, $"", $"");
            log.Write("plain text");
            expected.Add("plain text");
        }

        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, console);
        // Comparing bytes also pins the encoding: no byte order mark, and a lone \n on every
        // platform.
        Assert.Equal(Encoding.UTF8.GetBytes(string.Concat(expected.Select(l => l + "\n"))), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(10_000, 25_000, 12)] // the ring of characters wraps many times without growing
    [InlineData(7, 400, 30_000)] // lines longer than the ring: it grows, and wraps again after
    [InlineData(1, 50, 9)]
    public void Many_more_lines_than_kept_keep_the_newest_as_they_always_were(int keep, int lines, int longest)
    {
        var log = new Log { Keep = keep };
        var kept = new List<string>();
        var random = new Random(keep + lines);
        for (int i = 0; i < lines; i++)
        {
            string line = i + new string((char)('a' + i % 26), random.Next(longest + 1));
            log.Write($"{line}");

            // The old log: when full, the oldest tenth goes before the new line is added.
            if (kept.Count >= keep)
            {
                // With keep at 10,000 this drops 1,001 lines and leaves 9,000 after the add; with
                // 7 or 1 it drops one.
                kept.RemoveRange(0, Math.Min(kept.Count, keep / 10 + 1));
            }

            kept.Add(line);
            // Comparing the whole list on each pass would be slow for 10,000 lines, so the big
            // case samples every 97th pass and the last.
            if (keep < 100 || i % 97 == 0 || i == lines - 1)
            {
                Assert.Equal(kept, log.Lines);
            }
        }

        log.Keep = 3;
        Assert.Equal(kept.TakeLast(3), log.Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Keep = 0);
    }

    [Fact]
    public void A_failing_sink_is_reported_once_and_the_line_in_hand_still_reaches_the_others_whole()
    {
        var log = new Log();
        var seen = new List<string>();
        log.AddSink(_ => throw new IOException("Broken pipe"));
        log.AddSink(l => seen.Add(l.ToString()));

        // The report is put together while the line it interrupts is still in the log's buffer.
        log.Write($"Seed {7} {Mood.Calm}");
        log.Write($"Reedwater ended after {600} frames");

        // The sink sees the report first, because it is written while the failed line is still
        // being handed round. Lines has the opposite order, as the line was kept before its sinks
        // ran.
        Assert.Equal(["A log output failed: Broken pipe", "Seed 7 Calm", "Reedwater ended after 600 frames"], seen);
        Assert.Equal(["Seed 7 Calm", "A log output failed: Broken pipe", "Reedwater ended after 600 frames"], log.Lines);

        var logging = new Log();
        var loud = new Loud(logging);
        // Formatting the hole writes a whole line while the outer one is half built, so the inner
        // line finishes first.
        logging.Write($"outer {loud} {12.5f}");
        Assert.Equal(["inner 3", "outer loud 12.5"], logging.Lines);
    }

    // A value that writes a line of its own as it is formatted.
    private sealed class Loud(Log log)
    {
        public override string ToString()
        {
            log.Write($"inner {3}");
            return "loud";
        }
    }
}
