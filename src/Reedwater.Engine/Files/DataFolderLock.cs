namespace Reedwater.Engine.Files;

/// <summary>
/// One game per data folder: a lock file held open for the whole run. The system lets go of it when the
/// process ends in any way, so a lock left by a crash is simply taken over by the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "reedwater.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock of <paramref name="folder"/>, or null with the reason in <paramref name="problem"/> when another game holds it or the file cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException)
        {
            problem = $"another game is running on the data folder {folder}";
            return null;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            problem = $"cannot lock the data folder {folder}: {e.Message}";
            return null;
        }

        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is the open file.
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }

        problem = null;
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is left to write; the lock goes with the handle either way.
        }
    }
}
