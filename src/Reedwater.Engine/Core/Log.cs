namespace Reedwater.Engine.Core;

/// <summary>Plain text lines, no levels. Written to every sink; the last lines are kept for tests and tools.</summary>
public sealed class Log
{
    private readonly List<Action<string>> _sinks = new();
    private readonly List<string> _lines = new();

    /// <summary>At most how many lines are remembered in <see cref="Lines"/> (the newest ones).</summary>
    public int Keep { get; set; } = 10_000;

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
        foreach (Action<string> sink in _sinks)
        {
            sink(line);
        }
    }

    /// <summary>Adds a sink that appends to <paramref name="path"/>; a file that cannot be opened is reported once and skipped.</summary>
    public IDisposable? AddFileSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            AddSink(writer.WriteLine);
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"Cannot write the log file {path}: {e.Message}");
            return null;
        }
    }
}
