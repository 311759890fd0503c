namespace Reedwater.Engine.Core;

/// <summary>Whole-file writes that never leave a torn file: the text goes to a temporary file beside the target, is flushed, then renamed over it.</summary>
public static class SafeFile
{
    /// <summary>Writes <paramref name="text"/> as the whole of <paramref name="path"/>; on failure the old file is left as it was and the reason is returned.</summary>
    public static string? TryWriteAllText(string path, string text)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write replaces it.
        }
    }
}
