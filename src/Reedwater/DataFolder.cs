namespace Reedwater;

/// <summary>
/// Where a player's save, log and settings live when no --data-dir is given: each system's own place for an
/// application's data. Games before 0.9 kept it in ~/.config/Reedwater on Linux and macOS; that folder is moved
/// to the new place on the first start, so no progress is left behind.
/// </summary>
public static class DataFolder
{
    public const string Name = "Reedwater";

    public enum Os
    {
        Windows,
        MacOS,
        Linux,
    }

    public static Os Current => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <summary>
    /// The folder for <paramref name="os"/>: %APPDATA%\Reedwater on Windows (<paramref name="windowsAppData"/>,
    /// the roaming application data the system names), ~/Library/Application Support/Reedwater on macOS,
    /// $XDG_DATA_HOME/Reedwater on Linux or ~/.local/share/Reedwater when that is unset or not absolute.
    /// </summary>
    public static string For(Os os, Func<string, string?> environment, string home, string windowsAppData)
    {
        string? root = os switch
        {
            Os.Windows => windowsAppData,
            Os.MacOS => Under(home, "Library", "Application Support"),
            _ => Absolute(environment("XDG_DATA_HOME")) ?? Under(home, ".local", "share"),
        };
        return Path.Combine(string.IsNullOrEmpty(root) ? Path.GetTempPath() : root, Name);
    }

    /// <summary>Where earlier builds kept the data on Linux and macOS ($XDG_CONFIG_HOME or ~/.config); null on Windows, which has not moved.</summary>
    public static string? Earlier(Os os, Func<string, string?> environment, string home)
    {
        if (os == Os.Windows)
        {
            return null;
        }

        string? root = Absolute(environment("XDG_CONFIG_HOME")) ?? Under(home, ".config");
        return root is null ? null : Path.Combine(root, Name);
    }

    /// <summary>
    /// Brings an earlier data folder to <paramref name="folder"/> when the new one holds nothing yet. Returns the
    /// folder to play on (the earlier one if it could not be moved, so the progress is still found) and a line
    /// for the log, or null when there was nothing to do.
    /// </summary>
    public static (string Folder, string? Message) TakeOver(string? earlier, string folder)
    {
        if (earlier is null || !Directory.Exists(earlier) || SamePath(earlier, folder) || !Directory.EnumerateFileSystemEntries(earlier).Any())
        {
            return (folder, null);
        }

        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            // Both hold something: the new one is the player's now; the old one is left as it is.
            return (folder, null);
        }

        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            Directory.Move(earlier, folder);
            return (folder, $"The data folder moved from {earlier} to {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another disk, or no right to write there: go on playing where the progress is.
            return (earlier, $"The data folder stays in {earlier}: it cannot be moved to {folder} ({e.Message})");
        }
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string? Under(string home, params string[] parts) =>
        string.IsNullOrEmpty(home) ? null : Path.Combine([home, .. parts]);

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
