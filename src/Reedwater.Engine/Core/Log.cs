using Reedwater.Engine.Files;

namespace Reedwater.Engine.Core;

/// <summary>Plain text lines, no levels. Written to every sink; the last lines are kept for tests and tools.</summary>
public sealed class Log
{
    private const int DefaultKeep = 10_000;

    private readonly List<Action<string>> _sinks = new();

    // Room for all the lines kept is made with the log: a growing list would make garbage in play.
    private readonly List<string> _lines = new(DefaultKeep);
    private readonly List<Action<string>> _failedSinks = new();

    /// <summary>At most how many lines are remembered in <see cref="Lines"/> (the newest ones).</summary>
    public int Keep { get; set; } = DefaultKeep;

    public IReadOnlyList<string> Lines => _lines;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        if (_lines.Count >= Keep)
        {
            // Drop the oldest tenth at once, so a chatty game does not shift the whole list on every line.
            _lines.RemoveRange(0, Math.Min(_lines.Count, Keep / 10 + 1));
        }

        _lines.Add(line);

        // By index: a failing sink is reported to the others, which writes lines from inside this loop.
        for (int i = 0; i < _sinks.Count; i++)
        {
            Action<string> sink = _sinks[i];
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
}
