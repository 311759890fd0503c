using System.Text;

namespace Reedwater.Engine.Files;

/// <summary>
/// One file the game writes: either replaced whole (written beside it, flushed, then renamed over it) or
/// grown by whole lines (a line that cannot be written completely is cut off again). Nothing it does throws:
/// a failure is counted, the first one is reported through the callback, and the caller goes on.
/// </summary>
public sealed class SafeFile : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string>? _report;
    private static int _temporaries;

    private readonly FileOps _disk;
    private Stream? _appender;
    private byte[] _lineBytes = [];
    private bool _reported;

    /// <param name="path">The file.</param>
    /// <param name="what">What the file is, for the report ("the log file").</param>
    /// <param name="report">Told the first failure, in one sentence; later ones are only counted.</param>
    /// <param name="open">How a stream is opened; tests put a failing disk here.</param>
    public SafeFile(string path, string what, Action<string>? report, Func<string, FileMode, FileAccess, Stream>? open = null)
        : this(path, what, report, open is null ? FileOps.Disk : new OpenThrough(open))
    {
    }

    /// <param name="path">The file.</param>
    /// <param name="what">What the file is, for the report ("the log file").</param>
    /// <param name="report">Told the first failure, in one sentence; later ones are only counted.</param>
    /// <param name="disk">The disk operations; tests put a failing disk here.</param>
    public SafeFile(string path, string what, Action<string>? report, FileOps disk)
    {
        Path = path;
        What = what;
        _report = report;
        _disk = disk;
    }

    public string Path { get; }

    public string What { get; }

    /// <summary>Why the last write failed; null before any failure.</summary>
    public Exception? LastFailure { get; private set; }

    /// <summary>Whether the last failed write got as far as renaming over the file and was refused there (the file itself cannot be replaced).</summary>
    public bool LastFailureWasRename { get; private set; }

    /// <summary>Writes that did not reach the file.</summary>
    public int Failures { get; private set; }

    /// <summary>
    /// Replaces the file's content with <paramref name="content"/>, or leaves the old file as it was: a new
    /// temporary file of its own name beside it, written, synced to the disk and read back, then renamed over
    /// the file in one step, and the folder synced so that the rename survives a power cut.
    /// </summary>
    public bool WriteAll(ReadOnlySpan<byte> content)
    {
        string? temporary = null;
        bool replaced = false;
        bool renaming = false;
        try
        {
            CreateFolder();
            using (Stream stream = CreateTemporary(out temporary))
            {
                stream.Write(content);
                _disk.Sync(stream);
            }

            if (!_disk.ReadAll(temporary, int.MaxValue).AsSpan().SequenceEqual(content))
            {
                throw new IOException("what reached the disk is not what was written");
            }

            renaming = true;
            _disk.Replace(temporary, Path);
            renaming = false;
            replaced = true;
            _disk.SyncFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            if (temporary is not null && !replaced)
            {
                TryDelete(temporary);
            }

            LastFailureWasRename = renaming;
            Fail(replaced ? new IOException($"the new content is in place but may not survive a power cut ({e.Message})") : e);
            return false;
        }
    }

    /// <summary>The temporary files a whole write of <paramref name="path"/> makes beside it (and the single one older builds made).</summary>
    public static IEnumerable<string> TemporariesOf(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        string name = System.IO.Path.GetFileName(path);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFileSystemEntries(folder, name + ".tmp*")
            .Where(p => System.IO.Path.GetFileName(p) == name + ".tmp" || System.IO.Path.GetFileName(p).StartsWith(name + ".tmp-", StringComparison.Ordinal));
    }

    // A name nobody else uses, made new: a link or a file already there (a crash's leftover, someone's trap) is never opened.
    private Stream CreateTemporary(out string temporary)
    {
        for (int attempt = 0; ; attempt++)
        {
            temporary = $"{Path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref _temporaries)}";
            if (Taken(temporary) && attempt < 100)
            {
                continue;
            }

            return _disk.Open(temporary, FileMode.CreateNew, FileAccess.ReadWrite);
        }
    }

    private static bool Taken(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }

    public bool WriteAll(string text) => WriteAll(Utf8.GetBytes(text));

    /// <summary>Adds <paramref name="line"/> and a line end, all of it or none of it.</summary>
    public bool AppendLine(ReadOnlySpan<char> line)
    {
        // One buffer for every line: a log line written to the file makes no garbage.
        int room = Utf8.GetMaxByteCount(line.Length) + 1;
        if (_lineBytes.Length < room)
        {
            _lineBytes = new byte[Math.Max(room, Math.Max(1024, _lineBytes.Length * 2))];
        }

        byte[] bytes = _lineBytes;
        int length = Utf8.GetBytes(line, bytes);
        bytes[length++] = (byte)'\n';
        return AppendLine(bytes.AsSpan(0, length));
    }

    /// <summary>Adds bytes that already end in a line end, all of them or none.</summary>
    public bool AppendLine(ReadOnlySpan<byte> lineWithEnd)
    {
        long start = -1;
        try
        {
            Stream stream = _appender ??= OpenForAppend();
            start = stream.Position;
            stream.Write(lineWithEnd);
            stream.Flush();
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            CutBack(start);
            Fail(e);
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            _appender?.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }

        _appender = null;
    }

    /// <summary>Keeps the file as <paramref name="previousPath"/> (replacing an older one there); false, and no change, when it cannot.</summary>
    public static bool KeepAs(string path, string previousPath)
    {
        try
        {
            if (FileKinds.Of(path) is FileKind.Missing or FileKind.Directory)
            {
                return false;
            }

            File.Move(path, previousPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            return false;
        }
    }

    private Stream OpenForAppend()
    {
        CreateFolder();
        if (FileKinds.Of(Path) == FileKind.Special)
        {
            // A pipe here would hold the game until someone read it.
            throw new IOException("it is not a regular file");
        }

        Stream stream = _disk.Open(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        try
        {
            RepairTornEnd(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        return stream;
    }

    // A line cut short by a crash or a full disk is dropped, so the next line starts on a line of its own.
    private static void RepairTornEnd(Stream stream)
    {
        long length = stream.Length;
        long end = length;
        var buffer = new byte[4096];
        while (end > 0)
        {
            int chunk = (int)Math.Min(buffer.Length, end);
            stream.Position = end - chunk;
            stream.ReadExactly(buffer, 0, chunk);
            int newline = Array.LastIndexOf(buffer, (byte)'\n', chunk - 1, chunk);
            if (newline >= 0)
            {
                end = end - chunk + newline + 1;
                break;
            }

            end -= chunk;
        }

        if (end != length)
        {
            stream.SetLength(end);
        }

        stream.Position = end;
    }

    private void CutBack(long start)
    {
        if (_appender is null)
        {
            return;
        }

        try
        {
            if (start >= 0)
            {
                _appender.SetLength(start);
                _appender.Position = start;
                return;
            }
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Cannot even cut: reopen next time, which drops the torn end.
        }

        try
        {
            _appender.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Closing a stream on a full disk can fail again; it is closed either way.
        }

        _appender = null;
    }

    private void CreateFolder()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private void Fail(Exception e)
    {
        Failures++;
        LastFailure = e;
        if (_reported)
        {
            return;
        }

        // Set first: the report may come back here (a log reporting that its own file failed).
        _reported = true;
        _report?.Invoke($"Cannot write {What} {Path}: {Reason(e)}");
    }

    // The runtime adds the path to its message; the report names it already.
    public static string Reason(Exception e)
    {
        string message = e.Message;
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        return path > 0 && message.EndsWith('\'') ? message[..path] : message;
    }

    private void TryDelete(string path)
    {
        try
        {
            _disk.Delete(path);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Left behind; the next whole write replaces it.
        }
    }

    /// <summary>The exceptions a file write can end in, as opposed to faults in the code.</summary>
    public static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private sealed class OpenThrough(Func<string, FileMode, FileAccess, Stream> open) : FileOps
    {
        public override Stream Open(string path, FileMode mode, FileAccess access) => open(path, mode, access);
    }
}
