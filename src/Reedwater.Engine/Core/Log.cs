using System.Collections;
using System.Runtime.CompilerServices;
using Reedwater.Engine.Files;

namespace Reedwater.Engine.Core;

/// <summary>Takes one log line. The characters are only lent for the call: copy them to keep them.</summary>
public delegate void LogSink(ReadOnlySpan<char> line);

/// <summary>
/// Plain text lines, no levels. Written to every sink; the last lines are kept for tests and tools. A line
/// written as <c>$"..."</c> is put together in the log's own buffer and kept in its own character store, so
/// writing it makes no garbage; <see cref="Lines"/> makes strings only when they are read.
/// </summary>
public sealed class Log
{
    private const int DefaultKeep = 10_000;

    // Room for the lines of a long session is made with the log: growing it in play would make garbage.
    private const int FirstTextRoom = 40_000;

    private const int ScratchRoom = 512;

    private readonly List<LogSink> _sinks = new();
    private readonly List<LogSink> _failedSinks = new();
    private readonly char[] _scratch = new char[ScratchRoom];
    private bool _scratchLent;

    // The kept lines: where each starts in one ring of characters, counted from the log's first character
    // (so a start never goes back), and where the newest ends. A line may run over the ring's end.
    private char[] _text = new char[FirstTextRoom];
    private long[] _starts = new long[DefaultKeep];
    private long _end;
    private int _first;
    private int _count;
    private int _keep = DefaultKeep;

    public Log() => Lines = new KeptLines(this);

    /// <summary>At most how many lines are remembered in <see cref="Lines"/> (the newest ones).</summary>
    public int Keep
    {
        get => _keep;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var kept = new List<string>(Lines.Skip(Math.Max(0, _count - value)));
            _keep = value;
            _starts = new long[value];
            _first = 0;
            _count = 0;
            foreach (string line in kept)
            {
                Remember(line);
            }
        }
    }

    /// <summary>The kept lines, oldest first. Each read makes a new string.</summary>
    public IReadOnlyList<string> Lines { get; }

    public void AddSink(LogSink sink) => _sinks.Add(sink);

    public void Write(string line) => Write(line.AsSpan());

    /// <summary>Writes a line put together from its pieces in the log's own buffer.</summary>
    public void Write([InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        try
        {
            Write(line.Text);
        }
        finally
        {
            line.Clear();
            if (line.UsesScratch)
            {
                _scratchLent = false;
            }
        }
    }

    public void Write(ReadOnlySpan<char> line)
    {
        Remember(line);

        // By index: a failing sink is reported to the others, which writes lines from inside this loop.
        for (int i = 0; i < _sinks.Count; i++)
        {
            LogSink sink = _sinks[i];
            try
            {
                sink(line);
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                // A console on a full disk or a closed pipe: the game goes on, the line still reaches the others.
                if (!_failedSinks.Contains(sink))
                {
                    _failedSinks.Add(sink);
                    Write($"A log output failed: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Adds a sink that appends whole lines to <paramref name="path"/>. A write that fails (a full disk) is
    /// reported once here and the game goes on; a line is never left half-written.
    /// </summary>
    public SafeFile AddFileSink(string path, Func<string, FileMode, FileAccess, Stream>? open = null)
    {
        var file = new SafeFile(path, "the log file", Write, open);
        AddSink(line => file.AppendLine(line));
        return file;
    }

    /// <summary>The log's buffer for the next line, or nothing while a line is being put together in it.</summary>
    internal Span<char> LendScratch()
    {
        if (_scratchLent)
        {
            return default;
        }

        _scratchLent = true;
        return _scratch;
    }

    private void Remember(ReadOnlySpan<char> line)
    {
        if (_count >= _keep)
        {
            // The oldest tenth goes at once, as it always has: tools reading the lines see the same ones.
            int drop = Math.Min(_count, _keep / 10 + 1);
            _first = (_first + drop) % _keep;
            _count -= drop;
        }

        long oldest = _count == 0 ? _end : _starts[_first];
        if (_end - oldest + line.Length > _text.Length)
        {
            Grow(oldest, line.Length);
        }

        _starts[(_first + _count) % _keep] = _end;
        _count++;
        Copy(line, _text, _end);
        _end += line.Length;
    }

    // Only when the kept lines and the new one are more than the ring holds: a longer session than planned.
    private void Grow(long oldest, int length)
    {
        int used = (int)(_end - oldest);
        var text = new char[Math.Max(_text.Length * 2, used + length)];
        int start = (int)(oldest % _text.Length);
        int first = Math.Min(used, _text.Length - start);
        Copy(_text.AsSpan(start, first), text, oldest);
        Copy(_text.AsSpan(0, used - first), text, oldest + first);
        _text = text;
    }

    private static void Copy(ReadOnlySpan<char> from, char[] ring, long at)
    {
        int start = (int)(at % ring.Length);
        int first = Math.Min(from.Length, ring.Length - start);
        from[..first].CopyTo(ring.AsSpan(start));
        from[first..].CopyTo(ring);
    }

    private static void Copy(char[] ring, long at, Span<char> to)
    {
        int start = (int)(at % ring.Length);
        int first = Math.Min(to.Length, ring.Length - start);
        ring.AsSpan(start, first).CopyTo(to);
        ring.AsSpan(0, to.Length - first).CopyTo(to[first..]);
    }

    private string LineAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        long start = _starts[(_first + index) % _keep];
        long end = index == _count - 1 ? _end : _starts[(_first + index + 1) % _keep];
        return string.Create((int)(end - start), (log: this, start), static (to, line) => Copy(line.log._text, line.start, to));
    }

    private sealed class KeptLines(Log log) : IReadOnlyList<string>
    {
        public int Count => log._count;

        public string this[int index] => log.LineAt(index);

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < log._count; i++)
            {
                yield return log.LineAt(i);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// A log line written as <c>$"..."</c>: its pieces go straight into the log's buffer, formatted as the same
/// interpolation into a string would format them, character for character.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;

    public LogLine(int literalLength, int formattedCount, Log log)
    {
        Span<char> scratch = log.LendScratch();
        UsesScratch = !scratch.IsEmpty;

        // A line begun while another is being put together (a value that logs as it is formatted) takes
        // pooled room instead.
        _text = UsesScratch
            ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, null, scratch)
            : new DefaultInterpolatedStringHandler(literalLength, formattedCount);
    }

    public LogLine(int literalLength, int formattedCount, Behaviour owner)
        : this(literalLength, formattedCount, owner.Engine.Log)
    {
    }

    internal readonly bool UsesScratch { get; }

    internal readonly ReadOnlySpan<char> Text => _text.Text;

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);

    // The game's numbers are formatted here, not through the general path: there the runtime, while it
    // profiles a method it has begun to optimise, boxes every value it formats (24 B a number).
    public void AppendFormatted(int value) => AppendNumber(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendNumber(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendNumber(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendNumber(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    internal void Clear() => _text.Clear();

    // Optimised from the first call and never inlined, so no profiling version of it ever runs.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void AppendNumber<T>(T value, string? format)
        where T : ISpanFormattable
    {
        // The same call the general path makes, so the same characters; a longer number takes that path.
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out int written, format, null))
        {
            _text.AppendFormatted(digits[..written]);
        }
        else
        {
            _text.AppendFormatted(value, format);
        }
    }
}
