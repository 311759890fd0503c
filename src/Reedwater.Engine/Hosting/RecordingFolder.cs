using System.Globalization;
using Reedwater.Engine.Determinism;

namespace Reedwater.Engine.Hosting;

/// <summary>Keeps a folder of recordings or reports small: the newest few, under a cap on their total size.</summary>
public static class RecordingFolder
{
    /// <summary>Removes the oldest files matching <paramref name="pattern"/> until at most <paramref name="keep"/> remain and together they take at most <paramref name="maxBytes"/>.</summary>
    public static void Prune(string folder, string pattern, int keep, long maxBytes)
    {
        // Names carry the time they were made, so the oldest sort first.
        List<FileInfo> files = new DirectoryInfo(folder).GetFiles(pattern).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        long total = files.Sum(f => f.Length);
        while (files.Count > 0 && (files.Count > keep || total > maxBytes))
        {
            total -= files[0].Length;
            files[0].Delete();
            files.RemoveAt(0);
        }
    }

    /// <summary>A new file name in <paramref name="folder"/> stamped with the real time (never used in play).</summary>
    public static string NewName(string folder, string prefix, string extension)
    {
        string stamp = RealWorld.Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, prefix + stamp + extension);
        // A second one within the same second sorts after the first ('_' comes after '.').
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{prefix}{stamp}_{n:00}{extension}");
        }

        return path;
    }
}
