using System.Globalization;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;

namespace Reedwater.Game.Save;

/// <summary>
/// The save file in the data folder. A read never destroys progress: a file that cannot be read is moved
/// aside under a name of its own before anything could overwrite it, and a read that fails for a moment (a
/// disk error) leaves the file where it is and the progress in memory as it is. A write replaces the file
/// whole (a new temporary file beside it, synced to the disk, renamed over it), so a crash or a power cut
/// leaves the old file or the new one and never half of one; a write that fails is said once, the next one
/// is tried all the same, and <see cref="Problem"/> tells the menus so that the player sees it.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "savedGame.gd";

    /// <summary>A full save is a few kilobytes; anything this big is not one, and is not read into memory.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly Log _log;
    private readonly FileOps _disk;
    private readonly SafeFile _file;
    private readonly SafeFile _beside;
    private bool _writeBeside;
    private bool _readFromBeside;
    private bool _failing;
    private bool _started;
    private bool _unreadOnDisk;
    private string? _lastReadProblem;
    private bool _copiedBeforeMend;
    private readonly HashSet<string> _mends = new(StringComparer.Ordinal);

    private SaveFile(string folder, Log log, FileOps disk)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _disk = disk;
        _file = new SafeFile(Path, "the save file", problem => log.Write(problem + "; the last saved progress is kept"), disk);
        _beside = new SafeFile(BesidePath, "the save file", problem => log.Write(problem + "; the last saved progress is kept"), disk);
    }

    public string Path { get; }

    /// <summary>Where progress goes while the save file can be neither read nor moved out of the way; read at the next start when the save file still cannot be.</summary>
    public string BesidePath => Path + ".beside";

    /// <summary>Why progress is not reaching the disk, in a few words for the player; null while saving works.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the last read found a file it could not read this time (it is still there, and read again later).</summary>
    public bool LastReadFailed { get; private set; }

    /// <summary>The engine's one save file (one per engine, so that its failures are said once for the run); a <see cref="FileOps"/> service is the disk it uses.</summary>
    public static SaveFile Of(GameEngine engine) =>
        engine.Service(static e => new SaveFile(e.DataDirectory, e.Log, e.GetService<FileOps>() ?? FileOps.Disk));

    /// <summary>
    /// Finds out at the start whether the folder takes a save at all (a read-only folder, no room for a new
    /// file), so that the start menu can say so before anything is played; leftovers of writes cut off by a
    /// crash go.
    /// </summary>
    public void CheckWritable()
    {
        foreach (string leftover in SafeFile.TemporariesOf(Path))
        {
            try
            {
                _disk.Delete(leftover);
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                // Left; every write makes a name of its own.
            }
        }

        string probe = $"{Path}.tmp-{Environment.ProcessId}-check";
        try
        {
            _disk.Open(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            _disk.Delete(probe);
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            Problem = ShortReason(e);
            _log.Write($"Progress cannot be saved in {System.IO.Path.GetDirectoryName(Path)} ({SafeFile.Reason(e)}): the game plays on, and saving is tried again whenever a level ends");
        }
    }

    /// <summary>The graph in the file; null when there is no file or it cannot be read (said in the log).</summary>
    /// <param name="forTheStore">Whether the graph read becomes the game's progress (the shared store's read at the start), rather than a look at the file.</param>
    public GameData? Load(bool forTheStore = true)
    {
        bool first = !_started;
        GameData? game = LoadSaveFile(forTheStore);
        if (!first || !forTheStore || FileKinds.Of(BesidePath) != FileKind.Regular)
        {
            return game;
        }

        // The beside file is newer only when the save file could not be replaced after it was written.
        if (game is not null && !NewerThanSaveFile(BesidePath))
        {
            return game;
        }

        // An earlier run could not write the save file itself and kept its progress beside it.
        try
        {
            game = Save.SaveReader.Read(_disk.ReadAll(BesidePath, MaxBytes));
            _readFromBeside = true;
            _log.Write($"Progress read from {BesidePath}, where an earlier game saved it because {Path} could not be used");
            return game;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Write($"Save file {BesidePath} could not be read ({e.Message}); it is left as it is");
            return null;
        }
    }

    private GameData? LoadSaveFile(bool forTheStore)
    {
        bool first = !_started;
        _started = true;
        LastReadFailed = false;
        switch (FileKinds.Of(Path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Special:
                // A pipe or a device would hold the start until someone wrote to it.
                SetAside("it is not a regular file", first);
                return null;
            case FileKind.Directory:
                SetAside("it is a folder", first);
                return null;
        }

        byte[] bytes;
        try
        {
            bytes = _disk.ReadAll(Path, MaxBytes);
        }
        catch (FileTooLargeException e)
        {
            SetAside(e.Message, first);
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            // Never readable as it is (no permission): kept aside with its bytes, for whoever can read it.
            SetAside($"it may not be opened ({SafeFile.Reason(e)})", first);
            return null;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            ReadFailed(SafeFile.Reason(e), first, forTheStore);
            return null;
        }

        GameData game;
        try
        {
            game = Save.SaveReader.Read(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SetAside(e is Save.SaveFileException ? e.Message : $"it is not a save stream ({e.Message})", first);
            return null;
        }

        _lastReadProblem = null;
        if (forTheStore)
        {
            _unreadOnDisk = false;
        }

        return game;
    }

    /// <summary>Writes the whole graph, or leaves the old file as it was.</summary>
    /// <param name="echo">Whether the graph is only what the file held (a reloaded start menu writing back what it read), not the game's progress.</param>
    public bool Write(GameData data, bool echo = false)
    {
        if (_unreadOnDisk && !KeepUnread() && !WriteBeside())
        {
            return false;
        }

        // The echo is what the save file held; beside it lies newer progress, which it must not outdate.
        if (echo && (_writeBeside || (_readFromBeside && FileKinds.Of(BesidePath) == FileKind.Regular)))
        {
            return true;
        }

        byte[] bytes = Save.SaveWriter.ToBytes(data);
        SafeFile target = _writeBeside ? _beside : _file;
        bool written = target.WriteAll(bytes);

        // A save file that will not be replaced (made immutable, say) keeps the older progress; the newer goes
        // beside it. The save file is tried first again at every save.
        if (!written && !_writeBeside && !echo && _file.LastFailureWasRename && (_readFromBeside || FileKinds.Of(BesidePath) == FileKind.Missing))
        {
            if (!_readFromBeside)
            {
                _log.Write($"Save file {Path} cannot be replaced, so progress is saved to {BesidePath} beside it until it can be");
            }

            _readFromBeside = true;
            target = _beside;
            written = _beside.WriteAll(bytes);
        }

        if (!written)
        {
            _failing = true;
            Problem = ShortReason(target.LastFailure);
            return false;
        }

        // The beside file's progress is in the save file now.
        if (target == _file && _readFromBeside && !echo)
        {
            _readFromBeside = false;
            try
            {
                _disk.Delete(BesidePath);
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                // Left; it is read only while it is the newer.
            }
        }

        // Only the game's own progress reaching the disk means saving works again.
        if (echo)
        {
            return true;
        }

        if (_failing)
        {
            _log.Write($"Progress saved to {target.Path} once more: saving works again");
        }

        _failing = false;
        Problem = null;
        return true;
    }

    /// <summary>
    /// Before progress is started over: copies the save file beside itself as "savedGame.gd.backup-&lt;date&gt;-&lt;time&gt;"
    /// (the time it was last written), so nothing a player built is ever deleted. True with the copy's path,
    /// or with null when there is no save file yet; false (said in the log) when no copy could be made.
    /// </summary>
    public bool KeepBackup(out string? backup)
    {
        backup = null;
        if (!File.Exists(Path))
        {
            return true;
        }

        string stamp = File.GetLastWriteTimeUtc(Path).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string copy = $"{Path}.backup-{stamp}";
        for (int n = 2; File.Exists(copy); n++)
        {
            copy = $"{Path}.backup-{stamp}-{n}";
        }

        try
        {
            File.Copy(Path, copy);
            backup = copy;
            return true;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            _log.Write($"Save file {Path} could not be copied to {copy} ({SafeFile.Reason(e)}), so the progress was not started over");
            return false;
        }
    }

    /// <summary>
    /// Says once in the log that a value read from the file was no value a pond can hold and what it became.
    /// Before the first such mend of the run, the file as it is is copied aside, so the next save, which writes
    /// the mended values, loses nothing of it.
    /// </summary>
    public void Mended(string what)
    {
        if (!_mends.Add(what))
        {
            return;
        }

        if (!_copiedBeforeMend)
        {
            _copiedBeforeMend = true;
            string copy = FreeName("before-mend");
            try
            {
                if (FileKinds.Of(Path) == FileKind.Regular)
                {
                    File.Copy(Path, copy);
                    _log.Write($"Save file {Path} holds values no pond can hold; it was copied to {copy} before they are mended");
                }
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                _log.Write($"Save file {Path} holds values no pond can hold, and it could not be copied aside ({SafeFile.Reason(e)})");
            }
        }

        _log.Write($"Mended from the save: {what}");
    }

    private void ReadFailed(string problem, bool first, bool forTheStore)
    {
        LastReadFailed = true;
        if (forTheStore)
        {
            _unreadOnDisk = true;
        }

        // A disk that keeps failing is said once, not at every return to the menu.
        if (problem == _lastReadProblem)
        {
            return;
        }

        _lastReadProblem = problem;
        _log.Write(first
            ? $"Save file {Path} could not be read ({problem}); it is left as it is, this game starts from fresh progress, and the file is kept under another name before anything is saved over it"
            : $"Save file {Path} could not be read again ({problem}); the progress in memory is kept and saving goes on");
    }

    // A file this run could not read is never written over: it is renamed first, and if even that fails, the progress goes beside it.
    private bool KeepUnread()
    {
        if (FileKinds.Of(Path) == FileKind.Missing)
        {
            _unreadOnDisk = false;
            _writeBeside = false;
            return true;
        }

        string kept = FreeName("kept");
        try
        {
            _disk.Replace(Path, kept);
            _unreadOnDisk = false;
            _writeBeside = false;
            _log.Write($"Save file {Path}, which could not be read, was kept as {kept}; this game's progress is saved in its place");
            return true;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            if (!_writeBeside)
            {
                _log.Write($"Save file {Path} could not be read and cannot be moved aside ({SafeFile.Reason(e)}), so nothing is saved over it; progress is saved to {BesidePath} until it can be");
            }

            return false;
        }
    }

    private bool WriteBeside()
    {
        // Only where the beside file holds nothing unread: this run's own progress, or nothing yet.
        if (!_writeBeside && FileKinds.Of(BesidePath) != FileKind.Missing && !_readFromBeside)
        {
            Problem = "the old save file cannot be read or moved";
            return false;
        }

        _writeBeside = true;
        return true;
    }

    private void SetAside(string problem, bool first)
    {
        LastReadFailed = true;
        string aside = FreeName("unreadable");
        string outcome = first ? "the game starts from fresh progress" : "the progress in memory is kept and saved in its place";
        try
        {
            _disk.Replace(Path, aside);
            _lastReadProblem = null;
            _log.Write($"Save file {Path} could not be read: {problem}. It was moved to {aside} and {outcome}");
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            _unreadOnDisk = true;
            if (problem != _lastReadProblem)
            {
                _lastReadProblem = problem;
                _log.Write($"Save file {Path} could not be read: {problem}. It could not be moved aside yet ({SafeFile.Reason(e)}); {outcome}, and nothing is saved over the file");
            }
        }
    }

    private bool NewerThanSaveFile(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path) >= File.GetLastWriteTimeUtc(Path);
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            return false;
        }
    }

    private string FreeName(string why)
    {
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(Path);
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            written = DateTime.UnixEpoch;
        }

        string stamp = written.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"{Path}.{why}-{stamp}";
        for (int n = 2; System.IO.Path.Exists(name); n++)
        {
            name = $"{Path}.{why}-{stamp}-{n}";
        }

        return name;
    }

    // Words for the start menu's notice: what a player can act on.
    private static string ShortReason(Exception? e) => e switch
    {
        UnauthorizedAccessException => "the data folder may not be written",
        IOException io when io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        IOException io when io.Message.Contains("No space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.Message.Contains("quota", StringComparison.OrdinalIgnoreCase) => "the disk quota is used up",
        null => "the disk does not take it",
        _ => "the disk does not take it",
    };
}
