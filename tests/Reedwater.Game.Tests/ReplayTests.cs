/*
 * Records a scripted game of 420 frames through a headless host and replays its bytes through
 * another one, checking that the same input leads to the same state hashes. Record returns the
 * recording together with the hash of its last frame. Replay feeds such bytes to a fresh engine
 * and returns the tap that holds the outcome. FindKey walks the recorded bytes so that a test can
 * swap one key and see the replay stop. A separate test checks that hashing a level a second time
 * allocates nothing.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;

namespace Reedwater.Game.Tests;

/// <summary>A game recorded through the host loop's devices and clock, played again through them.</summary>
[Collection(SharedStoreCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private const int Seed = 77;
    private const int Frames = 420;
    /// <summary>
    /// xUnit makes a new instance for each test, so two tests do not share this folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("reedwater-replay-tests").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Each game gets its own subfolder, so a replay does not start from files the recorded game
    /// left behind.
    /// </summary>
    private GameEngine NewGame(string folder)
    {
        // The static instance outlives an engine, so it is cleared before another game is
        // installed in the same process.
        GlobalControl.Instance = null!;
        var engine = new GameEngine(new EngineOptions { Seed = Seed, DataDirectory = Path.Combine(_data, folder) });
        ReedwaterGame.Install(engine, 1);
        return engine;
    }

    // Swims ahead, turns, quacks with a tap, clicks about, changes its frame time and its window: what a real game's devices give.
    private (byte[] Recording, string Hash) Record()
    {
        GameEngine engine = NewGame("recorded");
        var writer = new RecordingWriter(new RecordingHeader { Version = "test", BuildId = "test", Seed = Seed });
        var host = new HeadlessHost(engine, null, parts => new RecordingTap(parts, writer).Parts);
        host.Step(150);
        host.Click(PauseMenuUiResume(engine));
        host.Devices.Set(Key.W, true);
        host.FrameTime = 0.021f;
        host.Step(60);
        host.Devices.Set(Key.D, true);
        host.ScreenSize = new Vector2(1920, 1080);
        host.Step(30);
        host.Devices.Set(Key.D, false);
        host.Tap(Key.Space);
        host.FrameTime = 1f / 60f;
        // Counts from the frames already run, so the total is 420 whatever the click and the tap
        // used up.
        host.Step(Frames - host.FramesRun);
        string hash = StateHash.Of(engine);
        byte[] bytes = writer.Snapshot(RecordingWriter.HashValue(hash), RecordingEnd.Normal);
        engine.Shutdown();
        return (bytes, hash);
    }

    private static Vector2 PauseMenuUiResume(GameEngine engine) =>
        engine.UI.ClickableNamed(UI.PauseMenuUi.ResumeName)?.ScreenRect.Center ?? throw new InvalidOperationException("no Resume button");

    private ReplayTap Replay(byte[] bytes, string folder)
    {
        Recording recording = Recording.Read(bytes, out string? error) ?? throw new Xunit.Sdk.XunitException(error);
        GameEngine engine = NewGame(folder);
        ReplayTap? tap = null;
        // The tap needs the host's own renderer, so it can only be made inside this factory; the
        // local carries it out.
        var host = new HeadlessHost(engine, null, parts => (tap = new ReplayTap(recording, parts.Renderer)).Parts);
        // Ten frames more than were recorded: the replay has room to reach its end, and FramesDone
        // must still be 420.
        host.Step(Frames + 10);
        engine.Shutdown();
        return tap!;
    }

    // A recording hashes the game every few seconds of play: once every type has been seen, that makes no garbage.
    [Fact]
    public void A_second_hash_of_a_level_in_play_allocates_nothing()
    {
        GameEngine engine = NewGame("hashed");
        var host = new HeadlessHost(engine, null);
        host.Step(150);
        host.Click(PauseMenuUiResume(engine));
        host.Devices.Set(Key.W, true);
        host.Step(120);
        ulong first = StateHash.Value(engine);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame runs between the two hashes, so they must be equal as well as free of garbage.
        ulong second = StateHash.Value(engine);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Shutdown();

        Assert.Equal(first, second);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_recorded_game_replays_to_every_stored_hash_and_one_changed_key_stops_it_at_the_next_hash()
    {
        (byte[] bytes, string hash) = Record();

        ReplayTap same = Replay(bytes, "same");
        Assert.Null(same.Mismatch);
        Assert.True(same.Finished);
        Assert.Equal(Frames, same.FramesDone);
        Assert.Equal(hash, same.Recording.EndHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));

        // The turn to the right (D) becomes a turn to the left (A) at frame 211; the first hash after it is at 300.
        byte[] changed = (byte[])bytes.Clone();
        int found = FindKey(changed, (byte)Key.D);
        // One byte is overwritten in place, so the records keep their lengths and only the key
        // differs.
        changed[found] = (byte)Key.A;
        ReplayTap differs = Replay(changed, "changed");
        Assert.Equal(RecordingTap.HashEvery, differs.Mismatch?.Frame);
        Assert.Equal(RecordingTap.HashEvery, differs.FramesDone);
        Assert.False(differs.Finished);
    }

    // The first byte that is a key code D in a frame's key list, found by walking the records.
    private static int FindKey(byte[] bytes, byte key)
    {
        // The 32-bit number at offset 10 is the length of the block after it, so the records begin
        // at 14 plus that length: a length of 20 puts the first at 34.
        int at = 8 + 2 + 4 + BitConverter.ToInt32(bytes, 10);
        while (at < bytes.Length)
        {
            byte tag = bytes[at++];
            // Tags from 0x40 up are not frames. A hash record is a variable-length number and 8
            // bytes; another tag ends the search with an exception.
            if (tag >= 0x40)
            {
                at += tag == Recording.HashTag ? VarLength(bytes, at) + 8 : throw new InvalidOperationException("no such key in the recording");
                continue;
            }

            // Each low bit of a frame's tag announces a field, in this order, and a wrong skip
            // would misread what follows. Tag 0x0B has a variable-length number, 8 bytes and then
            // the key list.
            at += (tag & 0x01) != 0 ? VarLength(bytes, at) : 0;
            at += ((tag & 0x02) != 0 ? 8 : 0) + ((tag & 0x04) != 0 ? 8 : 0);
            if ((tag & 0x08) != 0)
            {
                int n = bytes[at++];
                for (int i = 0; i < n; i++)
                {
                    if (bytes[at] == key)
                    {
                        return at;
                    }

                    at += VarLength(bytes, at);
                }
            }

            at += ((tag & 0x10) != 0 ? 5 : 0) + ((tag & 0x20) != 0 ? 8 : 0);
        }

        throw new InvalidOperationException("no such key in the recording");
    }

    /// <summary>
    /// Counts bytes up to and including the first one without the high bit: 0x05 gives 1, 0x85 0x01
    /// gives 2. The position is passed by value, so the caller's does not move.
    /// </summary>
    private static int VarLength(byte[] bytes, int at)
    {
        int length = 1;
        while ((bytes[at++] & 0x80) != 0)
        {
            length++;
        }

        return length;
    }
}
