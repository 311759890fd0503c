using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Reedwater.Engine.Files;

/// <summary>
/// The few disk operations the game's files go through. Each one either does all it says or throws an
/// <see cref="IOException"/>; none falls back to something weaker (a rename never turns into a copy, a sync
/// that the disk refused is never taken for a sync). Tests hand a subclass to the files to make a disk fail.
/// </summary>
public class FileOps
{
    /// <summary>The real disk.</summary>
    public static readonly FileOps Disk = new();

    private const int CrossDevice = 18; // EXDEV, the same on Linux and macOS

    /// <summary>Opens a stream; <see cref="FileMode.CreateNew"/> never follows a link and never opens a file that is already there.</summary>
    public virtual Stream Open(string path, FileMode mode, FileAccess access) =>
        new FileStream(path, mode, access, FileShare.ReadWrite);

    /// <summary>Puts what was written to <paramref name="stream"/> on the disk itself, or throws.</summary>
    public virtual void Sync(Stream stream)
    {
        stream.Flush();
        if (stream is not FileStream file)
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            file.Flush(flushToDisk: true);
            return;
        }

        // Called directly so that every refusal counts: a sync the disk turned down leaves nothing sure on it.
        SafeFileHandle handle = file.SafeFileHandle;
        if (FSync(handle.DangerousGetHandle()) != 0)
        {
            throw Failure("the disk did not take the data");
        }
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step, or throws and changes nothing.</summary>
    public virtual void Replace(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(from, to, overwrite: true);
            return;
        }

        // The runtime's move copies when the two names are on different disks; a copy can be cut in half.
        if (Rename(from, to) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error == CrossDevice
                ? new IOException($"{Path.GetFileName(from)} and {Path.GetFileName(to)} are on different disks, so one cannot replace the other in one step")
                : new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
    }

    /// <summary>Puts a rename done in <paramref name="folder"/> on the disk, so that a power cut cannot take it back.</summary>
    public virtual void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        nint fd = OpenFolder(folder, PalCloseOnExec, 0);
        if (fd < 0)
        {
            throw Failure("the folder could not be opened");
        }

        try
        {
            if (FSync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();

                // Some file systems cannot sync a folder at all; their renames are as safe as they get.
                if (error is not (22 or 95 or 45 or 102))
                {
                    throw new IOException(Marshal.GetPInvokeErrorMessage(error));
                }
            }
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>The whole of a file of at most <paramref name="maxBytes"/> bytes.</summary>
    public virtual byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > maxBytes)
        {
            throw new FileTooLargeException(length);
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public virtual void Delete(string path) => File.Delete(path);

    private static IOException Failure(string what)
    {
        int error = Marshal.GetLastPInvokeError();
        return new IOException(error == 0 ? what : Marshal.GetPInvokeErrorMessage(error));
    }

    // The runtime's own shim over the system calls: the same calls on every Unix it ships for, with portable open flags.
    private const int PalCloseOnExec = 0x0010;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int FSync(nint fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Rename", SetLastError = true)]
    private static extern int Rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint OpenFolder([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int Close(nint fd);
}

/// <summary>A file far bigger than the caller would ever read into memory.</summary>
public sealed class FileTooLargeException(long length) : IOException($"it is {length} bytes, far more than it should be")
{
    public long Length { get; } = length;
}
