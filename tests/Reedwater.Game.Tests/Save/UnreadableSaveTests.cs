/*
 * Puts broken save files in front of the game and holds the loading code to one outcome: the file
 * is moved aside with its bytes intact, one log line says so, and play starts from a fresh graph.
 * Since the save is read during ReedwaterGame.Install, those tests create the harness with install
 * off, place the file and then install. BadFile.Make builds one file per named defect, while
 * Mutate damages a good one at random and feeds SaveReader directly, where SaveFileException is
 * the one accepted failure.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Controllers;
using Reedwater.Engine.Serialization;
using Reedwater.Game.Save;

#pragma warning disable SYSLIB0011 // The platform's serialiser only makes a stream with some other root.

namespace Reedwater.Game.Tests.Save;

/// <summary>
/// Installing the game fills the static GlobalControl.Instance, so these tests must not overlap
/// with others that do the same.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class UnreadableSaveTests
{
    private static readonly string GameLibrary = typeof(GameData).Assembly.FullName!;

    public static TheoryData<string> BadFiles => new(BadFile.Names);

    // Column: which kind of broken file lies in the data folder when the game starts.
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_is_moved_aside_said_once_and_the_fresh_graph_is_used(string kind)
    {
        byte[] bad = BadFile.Make(kind);
        using var game = new GameHarness(install: false);
        // Nothing has been installed yet, so the data folder may not exist and the write below
        // would fail without it.
        Directory.CreateDirectory(game.DataDirectory);
        File.WriteAllBytes(game.SavePath, bad);

        ReedwaterGame.Install(game.Engine);

        // Single also fails on a second match, so a repeated report is an error as much as a
        // missing one.
        string line = Assert.Single(game.Log, l => l.Contains("could not be read"));
        Assert.Contains("moved to", line);
        Assert.Equal(SaveSamples.Dump(Fresh()), SaveSamples.Dump(GlobalControl.Instance.savedGame));
        Assert.False(File.Exists(game.SavePath));
        // The wildcard stands for the time in the name, which depends on when the file was
        // written.
        string aside = Assert.Single(Directory.GetFiles(game.DataDirectory, SaveFile.FileName + ".unreadable-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // The next write makes a good file beside the one set aside.
        game.Engine.Shutdown();
        // Shutdown saves the game, and the path is free again because the bad file was moved and
        // not copied.
        Assert.Equal(SaveSamples.Dump(Fresh()), SaveSamples.Dump(SaveReader.Read(File.ReadAllBytes(game.SavePath))));
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_pipe_in_the_save_files_place_is_set_aside_without_waiting_for_a_writer()
    {
        using var game = new GameHarness(install: false);
        Directory.CreateDirectory(game.DataDirectory);
        // Opening a pipe for reading blocks until something opens it for writing, so the loader
        // has to look at the kind of file before it opens it. The test needs a system that has the
        // mkfifo command.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", game.SavePath))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        ReedwaterGame.Install(game.Engine);

        Assert.Single(game.Log, l => l.Contains("could not be read: it is not a regular file"));
        Assert.False(File.Exists(game.SavePath));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        using var game = new GameHarness(install: false);
        Directory.CreateDirectory(game.DataDirectory);
        var file = SaveFile.Of(game.Engine);
        var stamp = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllBytes(game.SavePath, [(byte)i]);
            // Both files get the same write time, from which the name of the one set aside is
            // made. The second would therefore collide with the first and has to receive the
            // suffix -2.
            File.SetLastWriteTimeUtc(game.SavePath, stamp);
            // Load returns null for a file it cannot read and leaves the path free for the next
            // round.
            Assert.Null(file.Load());
        }

        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(
            [SaveFile.FileName + ".unreadable-20261224-120000", SaveFile.FileName + ".unreadable-20261224-120000-2"],
            Directory.GetFiles(game.DataDirectory, "*.unreadable-*").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Thousands_of_mutations_of_a_good_file_neither_crash_nor_hang_nor_allocate_without_bound()
    {
        byte[] good = SaveWriter.ToBytes(SaveSamples.Full());
        // A fixed seed repeats the same series of mutations, so a failure can be reproduced.
        var random = new Random(20261224);
        int loaded = 0;
        long worst = 0;
        // A separate thread lets Join give up after 60 seconds instead of hanging the run. It also
        // suits the allocation counter, which counts for the current thread alone.
        var thread = new Thread(() =>
        {
            for (int i = 0; i < 6000; i++)
            {
                byte[] mutated = Mutate(good, random);
                // Taken after Mutate, so the copies made there are not charged to the reader.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    // Another kind of exception than SaveFileException is not caught and would end
                    // the test process, so the reader has to turn every decoding failure into that
                    // one.
                    SaveReader.Read(mutated);
                    loaded++;
                }
                catch (SaveFileException)
                {
                }

                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });

        thread.Start();
        // Once Join has returned true the thread is finished, so loaded and worst can be read
        // without a lock.
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "reading mutated files hangs");

        // Some mutations only touch values (a count, a flag), so some files still load; most must not.
        Assert.InRange(loaded, 1, 5999);
        // The limit of 4 MiB applies to the most costly single read, not to the sum of all 6000.
        Assert.True(worst < 4 * 1024 * 1024, $"one read allocated {worst} bytes");
    }

    /// <summary>
    /// One empty record for each of the game's four scenes; the other parts come from GameData's
    /// own defaults.
    /// </summary>
    private static GameData Fresh() => new() { savedScenes = [new(), new(), new(), new()] };

    /// <summary>
    /// Picks one of five kinds of damage with equal chance and works on a copy, so the good bytes
    /// serve every round.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        byte[] bytes = (byte[])good.Clone();
        switch (random.Next(5))
        {
            case 0:
                // Overwrites one to eight bytes; a position may be hit twice, and the new byte may
                // equal the old, so the file can stay valid.
                for (int n = random.Next(1, 9); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                }

                return bytes;
            case 1:
                // Leaves room for the four bytes of an int. The offset is not aligned to any
                // field, so the value may straddle two of them.
                int at = random.Next(bytes.Length - 4);
                int[] extremes = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFF, 256, 3];
                BitConverter.TryWriteBytes(bytes.AsSpan(at), extremes[random.Next(extremes.Length)]);
                return bytes;
            case 2:
                // The upper bound is exclusive, so at least the last byte is lost and the result
                // may be empty.
                return bytes[..random.Next(bytes.Length)];
            case 3:
                int from = random.Next(bytes.Length);
                // Cuts 1 to 64 bytes without passing the end: with 10 bytes left, Min gives 10,
                // and the added 1 makes 10 itself possible.
                int length = random.Next(1, Math.Min(64, bytes.Length - from) + 1);
                return [.. bytes[..from], .. bytes[(from + length)..]];
            default:
                int start = random.Next(bytes.Length);
                int size = random.Next(1, Math.Min(64, bytes.Length - start) + 1);
                int into = random.Next(bytes.Length);
                // Repeats a piece of the file at another place, so everything behind it shifts and
                // ids may occur twice.
                return [.. bytes[..into], .. bytes.AsSpan(start, size), .. bytes[into..]];
        }
    }

    /// <summary>Broken files, each named by what is wrong with it; the malformed streams are made record by record.</summary>
    private static class BadFile
    {
        /// <summary>
        /// Each name becomes a test row through BadFiles, so a new one needs its own case in Make
        /// or it ends in the ArgumentException there.
        /// </summary>
        public static readonly string[] Names =
        [
            "empty", "truncated", "random bytes", "another root class", "member of the wrong type", "absurd array length",
            "negative array length", "negative list count", "count beyond the element array", "an empty nest slot", "cycle", "deep nesting", "too large",
            "negative string length",
        ];

        public static byte[] Make(string kind)
        {
            byte[] good = SaveWriter.ToBytes(SaveSamples.Full());
            switch (kind)
            {
                case "empty":
                    return [];
                case "truncated":
                    return good[..(good.Length / 2)];
                case "random bytes":
                    byte[] noise = new byte[3000];
                    new Random(7).NextBytes(noise);
                    return noise;
                case "another root class":
                    var other = new MemoryStream();
                    // A well-formed stream of a real game class, so nothing but the class of its
                    // root is wrong.
                    new BinaryFormatter().Serialize(other, new NestData());
                    return other.ToArray();
                case "too large":
                    // Begins with a complete good save and exceeds the limit by exactly that
                    // save's length.
                    return [.. good, .. new byte[SaveFile.MaxBytes]];
            }

            var stream = new MemoryStream();
            using var w = new NrbfWriter(stream);
            w.WriteHeader(1);
            w.WriteLibrary(2, GameLibrary);
            // Shares the stream with w to write what w's own methods are not used for. The bytes
            // land in the right place as long as neither writer holds any back.
            var raw = new BinaryWriter(stream);
            switch (kind)
            {
                case "member of the wrong type":
                    // The stream is consistent in itself: the member is declared as a string and
                    // gets one, where the game expects an Int32.
                    w.WriteClass(1, new NrbfClass("GameData", 2, ("higherSceneCompletedID", NrbfMemberType.String)));
                    w.WriteString(3, "two");
                    break;
                case "negative string length":
                    // The decoder's own string reader throws an IOException at a length below zero.
                    w.WriteClass(1, new NrbfClass("GameData", 2, ("higherSceneCompletedID", NrbfMemberType.String)));
                    // Written by hand because WriteString takes a real string, whose length cannot
                    // be negative.
                    raw.Write((byte)6);
                    raw.Write(3);
                    raw.Write([0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
                    break;
                case "absurd array length":
                    GameWithScenes(w);
                    w.WriteClassArray(3, int.MaxValue, "SceneData", 2);
                    // A handful of bytes claims 2,147,483,647 elements, so a reader that allocated
                    // by the stated length would run out of memory.
                    w.WriteNulls(int.MaxValue);
                    break;
                case "negative array length":
                    GameWithScenes(w);
                    raw.Write((byte)7);
                    raw.Write(3);
                    raw.Write((byte)0);
                    raw.Write(1);
                    raw.Write(-5);
                    raw.Write((byte)4);
                    raw.Write("SceneData");
                    raw.Write(2);
                    break;
                case "negative list count":
                case "count beyond the element array":
                case "an empty nest slot":
                    GameWithScenes(w);
                    w.WriteClassArray(3, 1, "SceneData", 2);
                    w.WriteReference(4);
                    w.WriteClass(4, SaveFormat.SceneRecord.Shape);
                    w.WriteReference(5);
                    w.WriteNull();
                    w.WriteNull();
                    w.WriteClass(5, SaveFormat.NestListShape);
                    w.WriteReference(6);
                    // The array in object 6 has two slots, both null. A count of -1 is below the
                    // range and 3 is beyond it, while 1 is within it but points at slot 0, where
                    // no nest lies.
                    w.WriteValue(kind switch { "negative list count" => -1, "an empty nest slot" => 1, _ => 3 });
                    w.WriteValue(0);
                    w.WriteClassArray(6, 2, "NestData", 2);
                    w.WriteNulls(2);
                    break;
                case "cycle":
                    // A level whose nest list is the whole game again.
                    GameWithScenes(w);
                    w.WriteClassArray(3, 1, "SceneData", 2);
                    w.WriteReference(4);
                    w.WriteClass(4, SaveFormat.SceneRecord.Shape);
                    // Object 1 is the root that is still being read, so following the reference
                    // without a check would go round for ever.
                    w.WriteReference(1);
                    w.WriteNull();
                    w.WriteNull();
                    break;
                case "deep nesting":
                    // The upgrade record holds a record that holds a record ... twenty thousand deep, each inside the last.
                    var chain = new NrbfClass("UpgradesProgression", 2, ("dashStep", NrbfMemberType.Class("UpgradesProgression", 2)));
                    w.WriteClass(1, new NrbfClass("GameData", 2, ("savedUpgradesProgression", NrbfMemberType.Class("UpgradesProgression", 2))));
                    // The one member of each record is the next record, written in place, and the
                    // null after the loop closes the last. A reader that recursed per level could
                    // overflow the stack, which .NET code cannot catch.
                    for (int i = 0; i < 20_000; i++)
                    {
                        w.WriteClass(3 + i, chain);
                    }

                    w.WriteNull();
                    break;
                default:
                    throw new ArgumentException(kind);
            }

            w.WriteMessageEnd();
            // The bytes are copied before the using declaration disposes the writer.
            return stream.ToArray();
        }

        /// <summary>
        /// Writes a root whose sole member refers to object 3, which the caller must write next.
        /// Library 2 has to be in the stream already.
        /// </summary>
        private static void GameWithScenes(NrbfWriter w)
        {
            w.WriteClass(1, new NrbfClass("GameData", 2, ("savedScenes", NrbfMemberType.Class("SceneData[]", 2))));
            w.WriteReference(3);
        }
    }
}
