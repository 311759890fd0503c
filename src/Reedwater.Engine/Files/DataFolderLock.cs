using System.Runtime.InteropServices;

namespace Reedwater.Engine.Files;

/// <summary>Why a data folder could not be locked.</summary>
public enum LockRefusal
{
    /// <summary>Another game holds it.</summary>
    AnotherGame,

    /// <summary>The folder cannot be used at all (it cannot be opened, or is no real folder).</summary>
    Unusable,
}

/// <summary>
/// One game per data folder. The lock is held two ways for the whole run: on the folder itself and on the
/// lock file in it, each an advisory lock the system lets go of when the process ends in any way, so a lock
/// left by a crash is simply taken over by the next start. Holding the folder as well means that deleting
/// or replacing the lock file while a game runs cannot let a second game in. A lock file that cannot be made
/// (a read-only folder, no free inodes, a pipe in its place) does not stop the game while the folder is held:
/// <see cref="Warning"/> says what is wrong.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "reedwater.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int PalCloseOnExec = 0x0010;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly nint _folder;
    private readonly FileStream? _stream;

    private DataFolderLock(nint folder, FileStream? stream, string? warning)
    {
        _folder = folder;
        _stream = stream;
        Warning = warning;
    }

    /// <summary>What is wrong with the lock file when the game could still take the folder; null when all is well.</summary>
    public string? Warning { get; }

    /// <summary>The lock of <paramref name="folder"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem) => TryTake(folder, out problem, out _);

    /// <summary>The lock of <paramref name="folder"/>, or null with the reason in <paramref name="problem"/> and its kind in <paramref name="refusal"/>.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem, out LockRefusal refusal)
    {
        refusal = LockRefusal.Unusable;
        string another = $"another game is running on the data folder {folder}";
        nint folderHandle = -1;
        bool folderHeld = false;
        if (!OperatingSystem.IsWindows())
        {
            folderHandle = Open(folder, PalCloseOnExec, 0);
            if (folderHandle < 0)
            {
                problem = $"cannot use the data folder {folder}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
                return null;
            }

            if (Flock(folderHandle, LockExclusive | LockNonBlocking) == 0)
            {
                folderHeld = true;
            }
            else
            {
                int error = Marshal.GetLastPInvokeError();
                if (error is 11 or 35)
                {
                    Close(folderHandle);
                    problem = another;
                    refusal = LockRefusal.AnotherGame;
                    return null;
                }

                // A file system that cannot lock a folder: the lock file alone keeps a second game out.
            }
        }

        string path = Path.Combine(folder, FileName);
        string? fileProblem = null;
        FileStream? stream = null;
        try
        {
            if (FileKinds.Of(path) is FileKind.Special or FileKind.Directory)
            {
                // Opening a pipe could wait for ever, and a folder is no lock.
                throw new IOException($"{path} is not a regular file");
            }

            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (e.HResult == SharingViolation)
        {
            Close(folderHandle);
            problem = another;
            refusal = LockRefusal.AnotherGame;
            return null;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            fileProblem = $"the lock file {path} cannot be used ({SafeFile.Reason(e)})";
        }

        if (stream is null && !folderHeld)
        {
            Close(folderHandle);
            problem = $"cannot lock the data folder {folder}: {fileProblem}";
            return null;
        }

        if (stream is not null)
        {
            try
            {
                // Who holds it, for a person looking at the folder; the lock itself is the open file.
                byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(pid);
                stream.Flush();
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                // A full disk: the lock holds all the same.
            }
        }

        problem = null;
        return new DataFolderLock(folderHandle, stream, fileProblem is null ? null : fileProblem + "; the folder itself is locked, so the game goes on");
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is left to write; the lock goes with the handle either way.
        }

        Close(_folder);
    }

    private static void Close(nint handle)
    {
        if (handle >= 0)
        {
            CloseHandle(handle);
        }
    }

    // The runtime's own shim over the system calls, with portable flags (LOCK_EX 2, LOCK_NB 4, close-on-exec 0x10).
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static extern int Flock(nint fd, int operation);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int CloseHandle(nint fd);
}
