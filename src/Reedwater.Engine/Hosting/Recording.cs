using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Hosting;

/// <summary>How a recording ends.</summary>
public enum RecordingEnd : byte
{
    /// <summary>The game ended the normal way after the last frame.</summary>
    Normal = 0,

    /// <summary>The last frame threw an exception out of the frame loop; the hash is of the state it left.</summary>
    Crash = 1,

    /// <summary>A copy taken while the game went on (a problem report); the hash is of the state after the last frame.</summary>
    Snapshot = 2,
}

/// <summary>What a recording knows of the run before its first frame: the build, the seed, the start options and the files the game read.</summary>
public sealed class RecordingHeader
{
    public required string Version { get; init; }

    public required string BuildId { get; init; }

    public int Seed { get; init; }

    /// <summary>Start options that change play, by name (<c>level</c>, <c>script</c> ...).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Options { get; init; } = [];

    /// <summary>Data folder files as they were at the start (the save file, the settings), by file name.</summary>
    public IReadOnlyList<KeyValuePair<string, byte[]>> Files { get; init; } = [];

    public string? Option(string name) => Options.FirstOrDefault(o => o.Key == name).Value;
}

/// <summary>
/// A recording of a run, read whole and checked before any frame is played. The layout (little-endian):
/// <code>
/// "RWRECORD"  u16 format (1)  u32 header length, header:
///     string version, string build id, i32 seed, u16 n (string name, string value) x n, u16 n (string name, u32 length, bytes) x n
///     (strings: 7-bit length in bytes, then UTF-8)
/// records, each opened by a tag byte:
///   0x00-0x3F  a frame; the bits say what changed since the frame before (all zero before the first):
///              0x01 frame time: var-int, zigzag, of the change in the float's bits   0x02 screen size: f32 w, f32 h
///              0x04 pointer: f32 x, f32 y   0x08 keys: var-int n, then n var-int key codes that flipped (a code
///              plus 512: the key's tap, down and up within the frame)
///              0x10 buttons: u8 (1 mouse left, 2 gamepad present, 4 mouse left tapped), u32 gamepad buttons
///              0x20 stick: f32 x, f32 y
///   0x40       a state hash: var-int frame, u64 hash (the state after that frame)
///   0x41       the end: var-int frames, u64 hash, u8 how (<see cref="RecordingEnd"/>); nothing may follow it
/// </code>
/// </summary>
public sealed class Recording
{
    public const int FormatVersion = 1;
    public const byte HashTag = 0x40;
    public const byte EndTag = 0x41;
    public const int MaxScreenSide = 1 << 15;

    internal static ReadOnlySpan<byte> Magic => "RWRECORD"u8;

    private readonly byte[] _bytes;
    private readonly int _framesStart;
    private readonly int[] _hashFrames;
    private readonly ulong[] _hashes;

    private Recording(RecordingHeader header, byte[] bytes, int framesStart, int frames, List<(int Frame, ulong Hash)> hashes, RecordingEnd end, ulong endHash)
    {
        Header = header;
        _bytes = bytes;
        _framesStart = framesStart;
        Frames = frames;
        _hashFrames = hashes.Select(h => h.Frame).ToArray();
        _hashes = hashes.Select(h => h.Hash).ToArray();
        End = end;
        EndHash = endHash;
    }

    public RecordingHeader Header { get; }

    public int Frames { get; }

    public RecordingEnd End { get; }

    /// <summary>The hash the recording ends on (taken after the last frame, or where it crashed).</summary>
    public ulong EndHash { get; }

    /// <summary>Frames with a stored hash, in order, the end's included (a crash's hash is checked where the crash is caught).</summary>
    public int HashCount => _hashFrames.Length;

    public int HashFrame(int index) => _hashFrames[index];

    public ulong Hash(int index) => _hashes[index];

    /// <summary>Reads and checks a whole recording; null with a sentence in <paramref name="error"/> when it is not one, is cut short or is damaged.</summary>
    public static Recording? Read(byte[] bytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = "it is not a Reedwater recording";
            return null;
        }

        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        if (format != FormatVersion)
        {
            error = $"it is in recording format {format}; this build reads format {FormatVersion}";
            return null;
        }

        int at = Magic.Length + 2;
        if (bytes.Length < at + 4)
        {
            error = "it is cut short in its header";
            return null;
        }

        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        if (headerLength > bytes.Length - at)
        {
            error = "it is cut short in its header";
            return null;
        }

        RecordingHeader? header = ReadHeader(bytes.AsMemory(at, (int)headerLength), out error);
        if (header is null)
        {
            return null;
        }

        at += (int)headerLength;
        var cursor = new RecordingCursor(bytes, at);
        var hashes = new List<(int, ulong)>();
        while (true)
        {
            RecordingCursor.Step step = cursor.Next(out error);
            switch (step)
            {
                case RecordingCursor.Step.Frame:
                    continue;
                case RecordingCursor.Step.Hash:
                    if (cursor.HashFrame != cursor.Frame || hashes.Count > 0 && hashes[^1].Item1 >= cursor.HashFrame)
                    {
                        error = $"it is damaged near byte {cursor.Position}: a state hash for frame {cursor.HashFrame} after frame {cursor.Frame}";
                        return null;
                    }

                    hashes.Add((cursor.HashFrame, cursor.HashValue));
                    continue;
                case RecordingCursor.Step.End:
                    if (cursor.HashFrame != cursor.Frame || cursor.EndKind > RecordingEnd.Snapshot || cursor.Position != bytes.Length)
                    {
                        error = $"it is damaged near byte {cursor.Position}: its end does not match its {cursor.Frame} frames";
                        return null;
                    }

                    if (cursor.EndKind != RecordingEnd.Crash && (hashes.Count == 0 || hashes[^1].Item1 != cursor.Frame))
                    {
                        hashes.Add((cursor.Frame, cursor.HashValue));
                    }

                    error = null;
                    return new Recording(header, bytes, at, cursor.Frame, hashes, cursor.EndKind, cursor.HashValue);
                case RecordingCursor.Step.CutShort:
                    error = $"it is cut short after frame {cursor.Frame} (the game that wrote it did not close it)";
                    return null;
                default:
                    error = $"it is damaged near byte {cursor.Position}, frame {cursor.Frame}: {error}";
                    return null;
            }
        }
    }

    /// <summary>A cursor at the first frame, for playing the recording back.</summary>
    public RecordingCursor Play() => new(_bytes, _framesStart);

    private static RecordingHeader? ReadHeader(ReadOnlyMemory<byte> block, out string? error)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(block.ToArray()), Encoding.UTF8);
            string version = reader.ReadString();
            string build = reader.ReadString();
            int seed = reader.ReadInt32();
            var options = new List<KeyValuePair<string, string>>();
            for (int n = reader.ReadUInt16(); n > 0; n--)
            {
                options.Add(new(reader.ReadString(), reader.ReadString()));
            }

            var files = new List<KeyValuePair<string, byte[]>>();
            for (int n = reader.ReadUInt16(); n > 0; n--)
            {
                string name = reader.ReadString();
                uint length = reader.ReadUInt32();
                if (length > block.Length)
                {
                    throw new EndOfStreamException();
                }

                files.Add(new(name, reader.ReadBytes((int)length)));
                if (files[^1].Value.Length != length)
                {
                    throw new EndOfStreamException();
                }
            }

            if (reader.BaseStream.Position != block.Length)
            {
                error = "its header is damaged (bytes left over)";
                return null;
            }

            error = null;
            return new RecordingHeader { Version = version, BuildId = build, Seed = seed, Options = options, Files = files };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            error = "its header is damaged";
            return null;
        }
    }
}

/// <summary>Reads a recording's records one at a time into the state of the current frame.</summary>
public sealed class RecordingCursor
{
    private readonly byte[] _bytes;
    private uint _frameTimeBits;

    internal RecordingCursor(byte[] bytes, int start)
    {
        _bytes = bytes;
        Position = start;
    }

    public enum Step
    {
        Frame,
        Hash,
        End,
        CutShort,
        Damaged,
    }

    public int Position { get; private set; }

    /// <summary>Frames read so far.</summary>
    public int Frame { get; private set; }

    public float FrameTime { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>What the devices held in the current frame.</summary>
    public InputState Input { get; } = new();

    public int HashFrame { get; private set; }

    public ulong HashValue { get; private set; }

    public RecordingEnd EndKind { get; private set; }

    /// <summary>Reads up to and including the next frame; false when the recording has no more (its end, or a fault the first read found).</summary>
    public bool NextFrame()
    {
        while (true)
        {
            switch (Next(out _))
            {
                case Step.Frame:
                    return true;
                case Step.Hash:
                    continue;
                default:
                    return false;
            }
        }
    }

    /// <summary>Reads one record.</summary>
    public Step Next(out string? error)
    {
        error = null;
        if (Position >= _bytes.Length)
        {
            return Step.CutShort;
        }

        int start = Position;
        byte tag = _bytes[Position++];
        try
        {
            if (tag is Recording.HashTag or Recording.EndTag)
            {
                HashFrame = ReadCount();
                HashValue = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
                if (tag == Recording.HashTag)
                {
                    return Step.Hash;
                }

                EndKind = (RecordingEnd)Take(1)[0];
                return Step.End;
            }

            if (tag >= 0x40)
            {
                error = $"unknown record 0x{tag:x2}";
                return Step.Damaged;
            }

            if ((tag & 0x01) != 0)
            {
                long change = ReadVarLong();
                _frameTimeBits = unchecked((uint)(_frameTimeBits + (change >> 1 ^ -(change & 1))));
                FrameTime = BitConverter.UInt32BitsToSingle(_frameTimeBits);
                if (!float.IsFinite(FrameTime) || FrameTime < 0f || FrameTime > 60f)
                {
                    error = $"a frame time of {FrameTime} s";
                    return Step.Damaged;
                }
            }

            if ((tag & 0x02) != 0)
            {
                ScreenSize = ReadVector();
                if (!(ScreenSize.X >= 1f && ScreenSize.Y >= 1f && ScreenSize.X <= Recording.MaxScreenSide && ScreenSize.Y <= Recording.MaxScreenSide))
                {
                    error = $"a screen of {ScreenSize.X} x {ScreenSize.Y}";
                    return Step.Damaged;
                }
            }

            if ((tag & 0x04) != 0)
            {
                Input.MousePosition = ReadVector();
                if (!float.IsFinite(Input.MousePosition.X) || !float.IsFinite(Input.MousePosition.Y))
                {
                    error = "a pointer off every screen";
                    return Step.Damaged;
                }
            }

            if ((tag & 0x08) != 0)
            {
                for (int n = ReadCount(); n > 0; n--)
                {
                    int key = ReadCount();
                    if (key % KeyNames.KeyCount == 0 || key >= 2 * KeyNames.KeyCount)
                    {
                        error = $"key code {key}";
                        return Step.Damaged;
                    }

                    if (key < KeyNames.KeyCount)
                    {
                        Input.Set((Key)key, !Input.IsDown((Key)key));
                    }
                    else
                    {
                        var tapped = (Key)(key - KeyNames.KeyCount);
                        Input.SetTapped(tapped, !Input.WasTapped(tapped));
                    }
                }
            }

            if ((tag & 0x10) != 0)
            {
                byte bits = Take(1)[0];
                uint buttons = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
                Input.MouseLeft = (bits & 1) != 0;
                Input.HasGamepad = (bits & 2) != 0;
                Input.MouseLeftTapped = (bits & 4) != 0;
                for (int b = 0; b < RecordingWriter.GamepadButtons; b++)
                {
                    Input.Set((GamepadButton)b, (buttons & 1u << b) != 0);
                }
            }

            if ((tag & 0x20) != 0)
            {
                Input.GamepadStick = ReadVector();
                if (!(MathF.Abs(Input.GamepadStick.X) <= 1f && MathF.Abs(Input.GamepadStick.Y) <= 1f))
                {
                    error = "a stick pushed past its end";
                    return Step.Damaged;
                }
            }

            if (Frame == 0 && (tag & 0x03) != 0x03)
            {
                error = "the first frame has no frame time or screen size";
                return Step.Damaged;
            }

            Frame++;
            return Step.Frame;
        }
        catch (EndOfStreamException)
        {
            Position = start;
            return Step.CutShort;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return Step.Damaged;
        }
    }

    private Vector2 ReadVector()
    {
        float x = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return new Vector2(x, BinaryPrimitives.ReadSingleLittleEndian(Take(4)));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_bytes.Length - Position < count)
        {
            throw new EndOfStreamException();
        }

        Position += count;
        return _bytes.AsSpan(Position - count, count);
    }

    private int ReadCount()
    {
        long value = ReadVarLong();
        return value is >= 0 and <= int.MaxValue ? (int)value : throw new InvalidDataException($"a count of {value}");
    }

    private long ReadVarLong()
    {
        long value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Take(1)[0];
            value |= (long)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new InvalidDataException("a number longer than any number");
    }
}
