using System.Globalization;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;

namespace Reedwater.Game.Save;

/// <summary>
/// The save file in the data folder. A read never destroys progress: a file that cannot be read is moved
/// aside under a name of its own before anything could overwrite it. A write replaces the file whole (a
/// temporary file beside it, flushed to the disk, renamed over it), so a crash or a power cut leaves the old
/// file or the new one and never half of one; a write that fails is said once, and the game goes on.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "savedGame.gd";

    /// <summary>A full save is a few kilobytes; anything this big is not one, and is not read into memory.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly Log _log;
    private readonly SafeFile _file;
    private bool _failing;

    private SaveFile(string folder, Log log)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _file = new SafeFile(Path, "the save file", problem => log.Write(problem + "; the last saved progress is kept"));
    }

    public string Path { get; }

    /// <summary>False while writing is held back so that an unreadable file that could not be moved aside is kept.</summary>
    public bool WritesAllowed { get; private set; } = true;

    /// <summary>The engine's one save file (one per engine, so that its failures are said once for the run).</summary>
    public static SaveFile Of(GameEngine engine)
    {
        if (engine.GetService<SaveFile>() is { } file)
        {
            return file;
        }

        file = new SaveFile(engine.DataDirectory, engine.Log);
        engine.SetService(file);
        return file;
    }

    /// <summary>The graph in the file; null when there is no file or it cannot be read (said in the log).</summary>
    public GameData? Load()
    {
        switch (FileKinds.Of(Path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Special:
                // A pipe or a device would hold the start until someone wrote to it.
                SetAside("it is not a regular file");
                return null;
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length > MaxBytes)
            {
                stream.Dispose();
                SetAside($"it is {length} bytes, far more than a save");
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (permissions, a disk error), not proven broken: leave it, and write nothing over it.
            WritesAllowed = false;
            _log.Write($"Save file {Path} could not be opened ({e.Message}); the game starts from fresh progress and will not write over it");
            return null;
        }

        try
        {
            return Save.SaveReader.Read(bytes);
        }
        catch (Save.SaveFileException e)
        {
            SetAside(e.Message);
            return null;
        }
    }

    /// <summary>Writes the whole graph, or leaves the old file as it was.</summary>
    public bool Write(GameData data)
    {
        if (!WritesAllowed)
        {
            return false;
        }

        if (!_file.WriteAll(Save.SaveWriter.ToBytes(data)))
        {
            _failing = true;
            return false;
        }

        if (_failing)
        {
            _failing = false;
            _log.Write($"Progress saved to {Path} again");
        }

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Save file {Path} could not be copied to {copy} ({e.Message}), so the progress was not started over");
            return false;
        }
    }

    private void SetAside(string problem)
    {
        string stamp = File.GetLastWriteTimeUtc(Path).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{Path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{Path}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(Path, aside);
            _log.Write($"Save file {Path} could not be read: {problem}. It was moved to {aside} and the game starts from fresh progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WritesAllowed = false;
            _log.Write($"Save file {Path} could not be read: {problem}. It could not be moved aside ({e.Message}), so the game starts from fresh progress and will not write over it");
        }
    }
}
