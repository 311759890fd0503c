/*
 * Checks that a play recording survives being written and read, that damaged bytes are refused
 * with a fitting message, and that a folder of recordings is pruned by count and size. Make()
 * feeds the frames of Frames() to a RecordingWriter under the shared Header and returns the
 * finished bytes. The round-trip test walks Frames() a second time beside the playback cursor, so
 * that generator must yield the same values on each run. The damage test edits the bytes of a good
 * recording, with KeyCodeZero, EndCount and NextRecord finding their way through the record layout
 * by hand.
 */
using System.Numerics;
using System.Text;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Tests.Hosting;

public class RecordingTests
{
    /// <summary>
    /// The values are picked to break a careless encoding: a negative seed, an option holding
    /// spaces and line breaks, and a file whose bytes include 0 and 255, which would not survive
    /// being treated as text.
    /// </summary>
    private static readonly RecordingHeader Header = new()
    {
        Version = "1.2.3",
        BuildId = "abcdef",
        Seed = -42,
        Options = [new("level", "2"), new("script", "0.5 click PlayButton\n1 quit\n")],
        Files = [new("savedGame.gd", [1, 2, 3, 0, 255]), new("settings.json", Encoding.UTF8.GetBytes("{}"))],
    };

    // Frames that touch every field: a frame time that goes up and down, a resize, keys flipping, the pointer,
    // the gamepad coming and going with its buttons and stick.
    private static IEnumerable<(float Time, Vector2 Screen, InputState Input)> Frames()
    {
        // 700 frames reach past both hash points of Make() (300 and 600) and need two var-int
        // bytes for the end's frame count, which EndCount relies on. Everything is computed from i
        // alone, so a second pass gives identical frames.
        for (int i = 0; i < 700; i++)
        {
            var input = new InputState();
            input.Set(Key.W, i is > 10 and < 400);
            input.Set(Key.LeftShift, i % 97 < 3);
            // The highest key code is pressed for one frame and, in the next, only tapped, so an
            // off-by-one in the key range or a mix-up of held and tapped would show.
            input.Set((Key)(KeyNames.KeyCount - 1), i == 650);
            input.SetTapped(Key.Space, i % 41 == 5);
            input.SetTapped((Key)(KeyNames.KeyCount - 1), i == 651);
            input.MouseLeftTapped = i % 77 == 3;
            // Integer division holds x for 7 frames and y for 13, so the pointer rests in some
            // frames and moves in others: frames 0 to 6 have x = 0, frame 7 has x = 1.
            input.MousePosition = new Vector2(i / 7, 300.5f - i / 13);
            input.MouseLeft = i % 50 == 0;
            input.HasGamepad = i is > 100 and < 600;
            input.Set(GamepadButton.RightFaceDown, i is > 200 and < 210);
            input.Set((GamepadButton)(RecordingWriter.GamepadButtons - 1), i == 300);
            // The stick follows the same range as HasGamepad and is zero outside it. Its x grows
            // with i, 0.4 at frame 200, and stays at 1 from frame 500 on.
            input.GamepadStick = i is > 100 and < 600 ? new Vector2(MathF.Min(1f, i / 500f), -0.25f) : Vector2.Zero;
            float time = i % 3 == 0 ? 1f / 60f : i % 3 == 1 ? 0.0171f : 0.25f;
            Vector2 screen = i < 350 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
            yield return (time, screen, input);
        }
    }

    private static byte[] Make(RecordingEnd how = RecordingEnd.Normal)
    {
        var writer = new RecordingWriter(Header);
        foreach ((float time, Vector2 screen, InputState input) in Frames())
        {
            writer.Frame(time, screen, input);
            // Frames is read after the frame was written, so the hashes belong to frames 300 and
            // 600. Frame 700 gets its hash from Snapshot instead.
            if (writer.Frames % 300 == 0)
            {
                // The product is meant to wrap around in 64 bits; unchecked keeps that from
                // throwing whatever the project's overflow setting. The round-trip test repeats
                // the same product for frame 600.
                writer.Hash(unchecked((ulong)writer.Frames * 0x9E3779B97F4A7C15));
            }
        }

        return writer.Snapshot(0xFEEDFACECAFEBEEF, how);
    }

    [Fact]
    public void A_recording_reads_back_frame_for_frame_with_its_header_hashes_and_end()
    {
        byte[] bytes = Make();
        Recording recording = Recording.Read(bytes, out string? error) ?? throw new Xunit.Sdk.XunitException(error);

        Assert.Equal("1.2.3", recording.Header.Version);
        Assert.Equal("abcdef", recording.Header.BuildId);
        Assert.Equal(-42, recording.Header.Seed);
        Assert.Equal("0.5 click PlayButton\n1 quit\n", recording.Header.Option("script"));
        Assert.Equal([1, 2, 3, 0, 255], recording.Header.Files[0].Value);
        Assert.Equal(700, recording.Frames);
        // The hash given to Snapshot is listed as the last one, at frame 700, after the two
        // written along the way. Hash(1) below is therefore the one of frame 600.
        Assert.Equal([300, 600, 700], Enumerable.Range(0, recording.HashCount).Select(recording.HashFrame));
        Assert.Equal(unchecked(600UL * 0x9E3779B97F4A7C15), recording.Hash(1));
        Assert.Equal(0xFEEDFACECAFEBEEF, recording.EndHash);

        RecordingCursor cursor = recording.Play();
        int frame = 0;
        foreach ((float time, Vector2 screen, InputState input) in Frames())
        {
            Assert.True(cursor.NextFrame());
            frame++;
            // Comparing bits instead of values asks for the exact float back, with no rounding
            // allowed in the stored frame time.
            Assert.Equal(BitConverter.SingleToInt32Bits(time), BitConverter.SingleToInt32Bits(cursor.FrameTime));
            Assert.Equal(screen, cursor.ScreenSize);
            Assert.Equal(input.MousePosition, cursor.Input.MousePosition);
            Assert.Equal(input.MouseLeft, cursor.Input.MouseLeft);
            Assert.Equal(input.MouseLeftTapped, cursor.Input.MouseLeftTapped);
            Assert.Equal(input.HasGamepad, cursor.Input.HasGamepad);
            Assert.Equal(input.GamepadStick, cursor.Input.GamepadStick);
            // Starts at 1 because code 0 is no real key; the reader refuses it in a recording, as
            // the "key code" damage shows.
            for (int k = 1; k < KeyNames.KeyCount; k++)
            {
                Assert.True(input.IsDown((Key)k) == cursor.Input.IsDown((Key)k), $"key {k} at frame {frame}");
                Assert.True(input.WasTapped((Key)k) == cursor.Input.WasTapped((Key)k), $"tap of key {k} at frame {frame}");
            }

            for (int b = 0; b < RecordingWriter.GamepadButtons; b++)
            {
                Assert.True(input.IsDown((GamepadButton)b) == cursor.Input.IsDown((GamepadButton)b), $"button {b} at frame {frame}");
            }
        }

        // After the 700th frame the cursor must stop, without taking the hash or end records for
        // further frames.
        Assert.False(cursor.NextFrame());
    }

    [Fact]
    public void Frames_where_nothing_changes_take_one_byte()
    {
        var writer = new RecordingWriter(Header);
        var input = new InputState();
        // This frame goes in before the measuring starts, since it has to store the values that
        // the later frames leave unchanged.
        writer.Frame(1f / 60f, new Vector2(1280, 720), input);
        int before = writer.Length;
        for (int i = 0; i < 1000; i++)
        {
            writer.Frame(1f / 60f, new Vector2(1280, 720), input);
        }

        Assert.Equal(1000, writer.Length - before);
    }

    /// <summary>
    /// The second column is only a part of the expected message. A header length beyond the data
    /// must read as a cut header, and a missing end names the last whole frame, 700.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "magic", "not a Reedwater recording" },
        { "format", "recording format 2; this build reads format 1" },
        { "header cut", "cut short in its header" },
        { "header length", "cut short in its header" },
        { "no end", "cut short after frame 700" },
        { "cut mid-frame", "cut short after frame" },
        { "unknown record", "unknown record 0x7f" },
        { "after the end", "its end does not match" },
        { "key code", "key code 0" },
        { "end count", "its end does not match its 700 frames" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_cut_or_damaged_recording_is_refused_with_a_sentence_saying_so(string damage, string expected)
    {
        byte[] good = Make();
        // The layout is 8 bytes of magic, 2 of format, 4 of header length at offset 10, then the
        // header itself; the first frame record follows it.
        int framesStart = 8 + 2 + 4 + BitConverter.ToInt32(good, 10);
        // Each case breaks one thing and leaves the rest as it was. The length ff ff ff 7f is the
        // largest int, far more than the bytes present; cutting 12 bytes removes exactly the end
        // record; 5 bytes past framesStart lies inside the first frame.
        byte[] bad = damage switch
        {
            "magic" => [.. "NOTAREC!"u8, .. good[8..]],
            "format" => [.. good[..8], 2, 0, .. good[10..]],
            "header cut" => good[..20],
            "header length" => [.. good[..10], 0xff, 0xff, 0xff, 0x7f, .. good[14..]],
            "no end" => good[..^12],
            "cut mid-frame" => good[..(framesStart + 5)],
            "unknown record" => [.. good[..framesStart], 0x7f, .. good[framesStart..]],
            "after the end" => [.. good, 0],
            "key code" => KeyCodeZero(good, framesStart),
            "end count" => EndCount(good),
            _ => throw new ArgumentException(damage),
        };

        Assert.Null(Recording.Read(bad, out string? error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    // The first frame with a key change has its first key code replaced by 0, a key no device has.
    private static byte[] KeyCodeZero(byte[] good, int framesStart)
    {
        byte[] bad = (byte[])good.Clone();
        int at = framesStart;
        // The loop has no bound of its own: it ends because Frames() presses keys, so a frame with
        // the key bit 0x08 must turn up.
        while (true)
        {
            byte tag = bad[at];
            if ((tag & 0x08) != 0)
            {
                // Frame time (var-int), screen and pointer come before the keys.
                int p = at + 1;
                if ((tag & 0x01) != 0)
                {
                    while ((bad[p++] & 0x80) != 0)
                    {
                    }
                }

                p += ((tag & 0x02) != 0 ? 8 : 0) + ((tag & 0x04) != 0 ? 8 : 0);
                // Here p stands on the count of changed keys, so p + 1 is the first byte of the
                // first code. A 0 has no continuation bit and thus reads as a complete code 0,
                // even if the old code took two bytes.
                bad[p + 1] = 0;
                return bad;
            }

            at = NextRecord(bad, at);
        }
    }

    private static byte[] EndCount(byte[] good)
    {
        byte[] bad = (byte[])good.Clone();

        // The end: tag, frames (700 = two var-int bytes), u64 hash, how.
        Assert.Equal(Recording.EndTag, bad[^12]);
        // Flipping the lowest bit of the first count byte leaves its continuation bit alone, so
        // the record keeps its length and just the number stops matching the 700 frames.
        bad[^11] ^= 1;
        return bad;
    }

    /// <summary>
    /// Steps over one record and returns the offset of the next. The fields lie in the order of
    /// their tag bits, so they must be skipped in that order; a var-int ends at the first byte
    /// without its high bit.
    /// </summary>
    private static int NextRecord(byte[] bytes, int at)
    {
        byte tag = bytes[at++];
        if ((tag & 0x01) != 0)
        {
            while ((bytes[at++] & 0x80) != 0)
            {
            }
        }

        at += (tag & 0x02) != 0 ? 8 : 0;
        at += (tag & 0x04) != 0 ? 8 : 0;
        if ((tag & 0x08) != 0)
        {
            int n = bytes[at++];
            for (int i = 0; i < n; i++)
            {
                while ((bytes[at++] & 0x80) != 0)
                {
                }
            }
        }

        at += (tag & 0x10) != 0 ? 5 : 0;
        at += (tag & 0x20) != 0 ? 8 : 0;
        // A hash record holds a var-int and 8 bytes of hash. The bit tests above run for this tag
        // too, so the walk needs it to have none of those bits set.
        if (tag == Recording.HashTag)
        {
            while ((bytes[at++] & 0x80) != 0)
            {
            }

            at += 8;
        }

        return at;
    }

    [Fact]
    public void The_folder_keeps_the_newest_recordings_under_its_count_and_its_size_cap()
    {
        string folder = Directory.CreateTempSubdirectory("reedwater-recordings").FullName;
        try
        {
            // Oldest first by name: sizes 50, 10, 10, 30, 20 bytes.
            int[] sizes = [50, 10, 10, 30, 20];
            for (int i = 0; i < sizes.Length; i++)
            {
                File.WriteAllBytes(Path.Combine(folder, $"game-2027010{i}-120000.rwr"), new byte[sizes[i]]);
            }

            File.WriteAllBytes(Path.Combine(folder, "notes.txt"), new byte[500]);

            // Counted from the newest, 20 + 30 + 10 makes exactly 60, which still fits; the next
            // 10 would make 70. The size cap therefore leaves three files although four are
            // allowed.
            RecordingFolder.Prune(folder, "*.rwr", keep: 4, maxBytes: 60);
            Assert.Equal(["game-20270102-120000.rwr", "game-20270103-120000.rwr", "game-20270104-120000.rwr"], Names(folder, "*.rwr"));

            // Now the count decides, as the three files left are far below 1000 bytes. The 500
            // bytes of notes.txt would have burst the first cap, but the pattern leaves that file
            // out of the sum and the deleting.
            RecordingFolder.Prune(folder, "*.rwr", keep: 2, maxBytes: 1000);
            Assert.Equal(["game-20270103-120000.rwr", "game-20270104-120000.rwr"], Names(folder, "*.rwr"));
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));

            // Made within one second, the names still sort in the order they were made.
            string[] made = new string[3];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = RecordingFolder.NewName(folder, "new-", ".rwr");
                Assert.StartsWith(folder, made[i], StringComparison.Ordinal);
                // Written before the next name is asked for, so the names already taken exist on
                // disk.
                File.WriteAllBytes(made[i], []);
            }

            Assert.Equal(made.Select(Path.GetFileName), Names(folder, "new-*.rwr"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted by ordinal comparison, which does not
    /// depend on the machine's culture.
    /// </summary>
    private static string[] Names(string folder, string pattern) =>
        Directory.GetFiles(folder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
}
