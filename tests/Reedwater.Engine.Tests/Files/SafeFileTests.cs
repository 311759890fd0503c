using System.Diagnostics;
using System.Text;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;

namespace Reedwater.Engine.Tests.Files;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives each
    /// case its own empty folder, even when cases run in parallel.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reedwater-file-tests", Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_disk_that_fills_mid_line_keeps_only_whole_lines_reports_once_and_takes_lines_again_once_there_is_room()
    {
        // "first" and its newline take 6 bytes, which leaves 6 of the 12 for the second line.
        var disk = new Disk(room: 12);
        var reports = new List<string>();
        string path = PathOf("analytics.jsonl");
        using var file = new SafeFile(path, "the analytics file", reports.Add, disk.Open);

        Assert.True(file.AppendLine("first"));
        Assert.False(file.AppendLine("second line")); // 6 bytes of it fit, then the disk is full
        // The room is now 0, and cutting the torn piece off gives none back, so this line fails as
        // well.
        Assert.False(file.AppendLine("third"));
        disk.Room = 1000;
        Assert.True(file.AppendLine("fourth"));

        // The 6 bytes that fitted spell "second". Had they stayed, the text would read "first",
        // then "secondfourth" on one line.
        Assert.Equal("first\nfourth\n", File.ReadAllText(path));
        // Failures counts both lost lines, while the report callback was called for the first
        // alone.
        Assert.Equal(2, file.Failures);
        string report = Assert.Single(reports);
        Assert.Equal($"Cannot write the analytics file {path}: No space left on device", report);
    }

    /// <summary>
    /// Columns: what the file holds at the start, and what must be left of it. The cut goes back to
    /// the last newline, so text without a newline is dropped entirely and a file ending in one
    /// loses nothing.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("whole\n", "whole\n")]
    [InlineData("whole\n{\"name\":\"level_start\",\"time\":\"2026-12-24T12:04:10.", "whole\n")]
    [InlineData("{\"torn\"", "")]
    public void A_torn_last_line_from_an_earlier_run_is_dropped_before_the_next_line(string before, string kept)
    {
        string path = PathOf("analytics.jsonl");
        File.WriteAllText(path, before);
        using (var file = new SafeFile(path, "the analytics file", null))
        {
            Assert.True(file.AppendLine("next"));
        }

        Assert.Equal(kept + "next\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_whole_write_that_fails_leaves_the_old_file_as_it_was_and_no_temporary_behind()
    {
        string path = PathOf("savedGame.gd");
        File.WriteAllText(path, "old progress");
        // The old file was written past this disk and used none of its room. The first write takes
        // all 5 bytes before it fails, so "again", which is exactly 5 bytes long, finds no room
        // either.
        var disk = new Disk(room: 5);
        var reports = new List<string>();
        var file = new SafeFile(path, "the save file", reports.Add, disk.Open);

        Assert.False(file.WriteAll("new progress, longer than the room left"));
        Assert.False(file.WriteAll("again"u8));

        Assert.Equal("old progress", File.ReadAllText(path));
        // The listing must hold the save file alone; a temporary left by either failed write would
        // show up as a second name.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Single(reports);

        disk.Room = 1000;
        Assert.True(file.WriteAll("new progress"));
        Assert.Equal("new progress", File.ReadAllText(path));
    }

    [Fact]
    public void A_link_where_the_temporary_file_used_to_go_is_never_followed()
    {
        // Making a symbolic link can need extra rights on Windows, so the test ends there without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string path = PathOf("savedGame.gd");
        string victim = PathOf("someone-elses-file");
        File.WriteAllText(victim, "keep me");
        // Opening this name for writing would follow the link and overwrite the victim's "keep
        // me".
        File.CreateSymbolicLink(path + ".tmp", victim);
        var disk = new ScriptedDisk();
        var file = new SafeFile(path, "the save file", null, disk);

        Assert.True(file.WriteAll("progress"));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("progress", File.ReadAllText(path));

        // The temporary file is a new name of this write's own, made only if nothing is there.
        (string opened, FileMode mode) = Assert.Single(disk.Opened);
        Assert.Equal(FileMode.CreateNew, mode);
        Assert.NotEqual(path + ".tmp", opened);
        // The temporary name is gone because the rename moved that file onto the save path.
        Assert.False(File.Exists(opened));
    }

    // Columns: the step of a whole write the disk fails at, and whether the failure comes before the rename.
    [Theory]
    [InlineData(nameof(ScriptedDisk.Open), true)]
    [InlineData(nameof(ScriptedDisk.Sync), true)]
    [InlineData(nameof(ScriptedDisk.ReadAll), true)]
    [InlineData(nameof(ScriptedDisk.Replace), true)]
    [InlineData(nameof(ScriptedDisk.SyncFolder), false)]
    public void A_whole_write_is_synced_checked_renamed_and_its_folder_synced_and_a_failure_at_any_step_keeps_the_old_file(string failing, bool oldKept)
    {
        string path = PathOf("savedGame.gd");
        File.WriteAllText(path, "old progress");
        var reports = new List<string>();
        var disk = new ScriptedDisk { Failing = failing };
        var file = new SafeFile(path, "the save file", reports.Add, disk);

        // Two failing writes in a row, so that the checks below can tell the count of failures, 2,
        // from the single report.
        Assert.False(file.WriteAll("new progress"));
        Assert.False(file.WriteAll("newer progress"));

        // When syncing the folder fails, the rename has already happened. WriteAll still returns
        // false, but the file holds the text of the second attempt.
        Assert.Equal(oldKept ? "old progress" : "newer progress", File.ReadAllText(path));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Contains("Input/output error", Assert.Single(reports), StringComparison.Ordinal);
        Assert.Equal(2, file.Failures);

        disk.Failing = null;
        // Clears the steps of the failed attempts, so the list compared below is that of one good
        // write. Its order matters: the data is synced and read back before the rename, and the
        // folder is synced after it, since that is where the new name is kept.
        disk.Steps.Clear();
        Assert.True(file.WriteAll("newest progress"));
        Assert.Equal("newest progress", File.ReadAllText(path));
        Assert.Equal([nameof(ScriptedDisk.Open), nameof(ScriptedDisk.Sync), nameof(ScriptedDisk.ReadAll), nameof(ScriptedDisk.Replace), nameof(ScriptedDisk.SyncFolder)], disk.Steps);
    }

    [Fact]
    public void A_file_that_reads_back_differently_from_what_was_written_never_replaces_the_old_one()
    {
        string path = PathOf("settings.json");
        File.WriteAllText(path, "old");
        var reports = new List<string>();
        // Garbling turns "new" into "?ew". The length stays 3, so a check of the size alone would
        // let it through.
        var file = new SafeFile(path, "the sound settings file", reports.Add, new ScriptedDisk { Garbles = true });

        Assert.False(file.WriteAll("new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Contains("not what was written", Assert.Single(reports), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rename_across_disks_fails_instead_of_becoming_a_copy()
    {
        string shared = "/dev/shm";
        // Needs two different file systems to mean anything. DeviceOf comes last because it starts
        // a program that can only answer for a folder that exists.
        if (OperatingSystem.IsWindows() || !Directory.Exists(shared) || DeviceOf(shared) == DeviceOf(_folder))
        {
            return;
        }

        string from = Path.Combine(shared, $"reedwater-{Guid.NewGuid():N}");
        string to = PathOf("savedGame.gd");
        File.WriteAllText(from, "new");
        File.WriteAllText(to, "old");
        try
        {
            // A move that falls back to copying could stop halfway and leave a partial save, so
            // Replace must throw and leave both files as they were.
            var e = Assert.Throws<IOException>(() => FileOps.Disk.Replace(from, to));
            Assert.Contains("different disks", e.Message, StringComparison.Ordinal);
            Assert.Equal("old", File.ReadAllText(to));
            Assert.True(File.Exists(from));
        }
        finally
        {
            // This file lies outside the test's folder, so Dispose would not remove it.
            File.Delete(from);
        }
    }

    /// <summary>
    /// Returns the device number that stat prints, trailing newline included. That is enough here,
    /// as two results are just compared with each other.
    /// </summary>
    private static string DeviceOf(string folder)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%d", folder]) { RedirectStandardOutput = true })!;
        // Reads to the end before waiting; a child blocked on a full output pipe would never exit.
        string device = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return device;
    }

    [Fact]
    public void The_log_on_a_full_disk_never_throws_keeps_its_lines_and_says_so_once()
    {
        var log = new Log();
        var console = new List<string>();
        log.AddSink(l => console.Add(l.ToString()));
        var disk = new Disk(room: 0);
        using SafeFile file = log.AddFileSink(PathOf("reedwater.log"), disk.Open);
        // A second sink that fails on each line it gets. The failure messages reach the console
        // through the same log, so reporting them must not set off further reports without end.
        log.AddSink(_ => throw new IOException("Broken pipe"));

        log.Write("Seed 7");
        log.Write("Reedwater ended after 3 frames");

        Assert.Equal("Seed 7", log.Lines[0]);
        Assert.Contains("Reedwater ended after 3 frames", console);
        Assert.Single(console, l => l.StartsWith("Cannot write the log file", StringComparison.Ordinal));
        Assert.Single(console, l => l == "A log output failed: Broken pipe");
        // Opening creates the file even with no room, so it exists but holds nothing.
        Assert.Equal("", File.ReadAllText(PathOf("reedwater.log")));
    }

    [Fact]
    public void An_analytics_event_on_a_full_disk_is_dropped_whole()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder });
        // Too little for five events, so at least one is cut off partway; the check on Failures
        // below confirms it.
        var disk = new Disk(room: 150);
        using var sink = new JsonLinesAnalyticsSink(PathOf("analytics.jsonl"), engine.Log, disk.Open);
        engine.Analytics.AddSink(sink);

        for (int i = 0; i < 5; i++)
        {
            engine.Analytics.LevelStart("Level1", 1);
        }

        string[] lines = File.ReadAllText(PathOf("analytics.jsonl")).Split('\n');
        // Text that ends in a newline splits into a last element that is empty. A torn event would
        // stand there instead.
        Assert.Equal("", lines[^1]);
        Assert.All(lines[..^1], l => Assert.EndsWith("}}", l, StringComparison.Ordinal));
        Assert.True(sink.Failures > 0);
    }

    [Fact]
    public void Keeping_the_previous_file_moves_it_aside_and_a_missing_one_is_no_error()
    {
        string path = PathOf("reedwater.log");
        string previous = PathOf("reedwater.prev.log");
        File.WriteAllText(previous, "two runs ago");
        File.WriteAllText(path, "the crashed run");

        Assert.True(SafeFile.KeepAs(path, previous));
        // The file has already been moved, so this call returns false and must leave the previous
        // file from the first call in place.
        Assert.False(SafeFile.KeepAs(path, previous));

        Assert.Equal("the crashed run", File.ReadAllText(previous));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Pipes_and_devices_are_told_apart_from_files_without_opening_them()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string pipe = PathOf("pipe");
        Process.Start("mkfifo", pipe).WaitForExit();
        File.WriteAllText(PathOf("plain"), "x");

        Assert.Equal(FileKind.Special, FileKinds.Of(pipe));
        // Reading this device never reaches an end, and opening the pipe would wait for its other
        // side, so the kind has to come from the file's metadata.
        Assert.Equal(FileKind.Special, FileKinds.Of("/dev/zero"));
        Assert.Equal(FileKind.Regular, FileKinds.Of(PathOf("plain")));
        Assert.Equal(FileKind.Directory, FileKinds.Of(_folder));
        Assert.Equal(FileKind.Missing, FileKinds.Of(PathOf("nothing")));

        // A log pointed at a pipe with no reader is refused at once instead of holding the game.
        var reports = new List<string>();
        using var file = new SafeFile(pipe, "the log file", reports.Add);
        Assert.False(file.AppendLine("Seed 1"));
        Assert.Contains("not a regular file", Assert.Single(reports), StringComparison.Ordinal);
    }

    /// <summary>The real disk, recording each step of a write; it fails the step named in <see cref="Failing"/> with an I/O error.</summary>
    private sealed class ScriptedDisk : FileOps
    {
        /// <summary>
        /// Compared with the method names below; null lets all steps through. It can be changed
        /// between writes.
        /// </summary>
        public string? Failing { get; set; }

        public bool Garbles { get; init; }

        public List<string> Steps { get; } = [];

        public List<(string Path, FileMode Mode)> Opened { get; } = [];

        /// <summary>
        /// The step is recorded first and may throw, so a failing open neither lists the path nor
        /// creates a file.
        /// </summary>
        public override Stream Open(string path, FileMode mode, FileAccess access)
        {
            Step(nameof(Open));
            Opened.Add((path, mode));
            return base.Open(path, mode, access);
        }

        public override void Sync(Stream stream)
        {
            Step(nameof(Sync));
            if (Garbles)
            {
                // Overwrites the first byte after the content has been written and before it is
                // synced, so the damage is on disk when the file is read back.
                stream.Position = 0;
                stream.WriteByte((byte)'?');
            }

            base.Sync(stream);
        }

        public override byte[] ReadAll(string path, int maxBytes)
        {
            Step(nameof(ReadAll));
            return base.ReadAll(path, maxBytes);
        }

        /// <summary>
        /// A failure is thrown before the real rename, which is why the old file is still there
        /// afterwards.
        /// </summary>
        public override void Replace(string from, string to)
        {
            Step(nameof(Replace));
            base.Replace(from, to);
        }

        public override void SyncFolder(string folder)
        {
            Step(nameof(SyncFolder));
            base.SyncFolder(folder);
        }

        /// <summary>
        /// Adds the name before failing, so Steps also lists the step that broke.
        /// </summary>
        private void Step(string name)
        {
            Steps.Add(name);
            if (name == Failing)
            {
                throw new IOException("Input/output error");
            }
        }
    }

    /// <summary>A disk with a little room left: a write past it puts what fits on the disk, then fails as a full disk does.</summary>
    private sealed class Disk(long room)
    {
        /// <summary>
        /// Bytes left, shared by all streams this disk opened. Writes lower it and nothing but a
        /// test raises it: truncating or deleting a file frees no room.
        /// </summary>
        public long Room { get; set; } = room;

        /// <summary>
        /// The stream keeps a reference to this disk, so a new Room also reaches streams that are
        /// already open.
        /// </summary>
        public Stream Open(string path, FileMode mode, FileAccess access) =>
            new FillingStream(new FileStream(path, mode, access, FileShare.ReadWrite), this);

        private sealed class FillingStream(FileStream inner, Disk disk) : Stream
        {
            public override bool CanRead => inner.CanRead;

            public override bool CanSeek => true;

            public override bool CanWrite => true;

            public override long Length => inner.Length;

            public override long Position { get => inner.Position; set => inner.Position = value; }

            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // With room for 6 and a buffer of 12 this is 6; with room for 1000 it is the whole
                // 12. Clamping to the buffer's length first also makes the cast from long to int
                // lossless.
                int fits = (int)Math.Clamp(disk.Room, 0, buffer.Length);
                inner.Write(buffer[..fits]);
                // Pushes the part that fitted into the file before the throw, so the caller really
                // has a torn line to deal with.
                inner.Flush();
                disk.Room -= fits;
                if (fits < buffer.Length)
                {
                    throw new IOException("No space left on device");
                }
            }

            public override void Flush() => inner.Flush();

            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

            public override void SetLength(long value) => inner.SetLength(value);

            protected override void Dispose(bool disposing)
            {
                if (disposing)
                {
                    inner.Dispose();
                }

                base.Dispose(disposing);
            }
        }
    }
}
