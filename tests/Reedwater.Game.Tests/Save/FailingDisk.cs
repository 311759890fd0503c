using Reedwater.Engine.Files;

namespace Reedwater.Game.Tests.Save;

/// <summary>The real disk, made to fail on demand the way a failing one does: an I/O error on reading the save, on syncing a write, on renaming.</summary>
internal sealed class FailingDisk(string savePath) : FileOps
{
    /// <summary>Reads of the save file itself (not a write's read-back) that fail from now on.</summary>
    public int FailReads { get; set; }

    /// <summary>Syncs of a written file that fail from now on.</summary>
    public int FailSyncs { get; set; }

    /// <summary>Renames onto or away from the save file that fail from now on.</summary>
    public int FailRenames { get; set; }

    /// <summary>Whether the folder takes no new file, as a read-only one does.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>What a failing read throws.</summary>
    public Func<Exception> ReadError { get; set; } = () => new IOException("Input/output error");

    public int Reads { get; private set; }

    public override Stream Open(string path, FileMode mode, FileAccess access)
    {
        if (ReadOnly && mode != FileMode.Open)
        {
            throw new IOException("Read-only file system");
        }

        return base.Open(path, mode, access);
    }

    public override byte[] ReadAll(string path, int maxBytes)
    {
        if (path == savePath)
        {
            Reads++;
            if (Take(() => FailReads, n => FailReads = n))
            {
                throw ReadError();
            }
        }

        return base.ReadAll(path, maxBytes);
    }

    public override void Sync(Stream stream)
    {
        if (Take(() => FailSyncs, n => FailSyncs = n))
        {
            throw new IOException("Input/output error");
        }

        base.Sync(stream);
    }

    public override void Replace(string from, string to)
    {
        if ((from == savePath || to == savePath) && Take(() => FailRenames, n => FailRenames = n))
        {
            throw new IOException("Operation not permitted");
        }

        base.Replace(from, to);
    }

    private static bool Take(Func<int> left, Action<int> set)
    {
        if (left() <= 0)
        {
            return false;
        }

        set(left() - 1);
        return true;
    }
}
