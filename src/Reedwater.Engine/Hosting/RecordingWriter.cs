using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Files;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Hosting;

/// <summary>
/// Writes a recording as the run goes (the layout is on <see cref="Recording"/>): the whole of it is kept in
/// memory for problem reports, and what is new goes to the file at each state hash and at the end. A frame costs a
/// few bytes and no garbage; a file that cannot be written is reported once and the recording goes on in memory.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    public const int GamepadButtons = 18;

    private readonly InputState _last = new();
    private readonly Action<string>? _report;
    private byte[] _buffer = new byte[64 * 1024];
    private int _length;
    private int _written;
    private FileStream? _file;
    private uint _frameTimeBits;
    private Vector2 _screen;
    private bool _ended;

    public RecordingWriter(RecordingHeader header, string? path = null, Action<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        _report = report;
        Path = path;
        Append(Recording.Magic);
        Span<byte> format = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(format, Recording.FormatVersion);
        Append(format);
        byte[] block = HeaderBytes(header);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)block.Length);
        Append(length);
        Append(block);
        if (path is not null)
        {
            try
            {
                _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                _report?.Invoke($"Cannot write the recording {path}: {e.Message}; it is kept in memory for reports only");
            }
        }

        Flush();
    }

    /// <summary>The file written to, or null when the recording is kept in memory only.</summary>
    public string? Path { get; }

    public int Frames { get; private set; }

    /// <summary>Bytes recorded so far.</summary>
    public int Length => _length;

    /// <summary>Adds one frame: the time it lasts, the screen it is laid out for and what the devices held.</summary>
    public void Frame(float frameTime, Vector2 screenSize, InputState input)
    {
        EnsureRoom(64);
        int tagAt = _length++;
        int tag = 0;
        uint bits = BitConverter.SingleToUInt32Bits(frameTime);
        if (bits != _frameTimeBits || Frames == 0)
        {
            long change = (long)(int)(bits - _frameTimeBits);
            WriteVar((ulong)(change << 1 ^ change >> 63));
            _frameTimeBits = bits;
            tag |= 0x01;
        }

        if (screenSize != _screen || Frames == 0)
        {
            WriteVector(screenSize);
            _screen = screenSize;
            tag |= 0x02;
        }

        if (input.MousePosition != _last.MousePosition)
        {
            WriteVector(input.MousePosition);
            tag |= 0x04;
        }

        // Keys held, then keys tapped (down and up within the frame) as codes above the keyboard's.
        int flipped = 0;
        for (int k = 1; k < KeyNames.KeyCount; k++)
        {
            flipped += (input.IsDown((Key)k) != _last.IsDown((Key)k) ? 1 : 0) + (input.WasTapped((Key)k) != _last.WasTapped((Key)k) ? 1 : 0);
        }

        if (flipped > 0)
        {
            EnsureRoom(8 + flipped * 3);
            WriteVar((ulong)flipped);
            for (int k = 1; k < KeyNames.KeyCount; k++)
            {
                if (input.IsDown((Key)k) != _last.IsDown((Key)k))
                {
                    WriteVar((ulong)k);
                }
            }

            for (int k = 1; k < KeyNames.KeyCount; k++)
            {
                if (input.WasTapped((Key)k) != _last.WasTapped((Key)k))
                {
                    WriteVar((ulong)(k + KeyNames.KeyCount));
                }
            }

            tag |= 0x08;
        }

        uint buttons = 0;
        uint lastButtons = 0;
        for (int b = 0; b < GamepadButtons; b++)
        {
            buttons |= input.IsDown((GamepadButton)b) ? 1u << b : 0;
            lastButtons |= _last.IsDown((GamepadButton)b) ? 1u << b : 0;
        }

        if (buttons != lastButtons || input.MouseLeft != _last.MouseLeft || input.HasGamepad != _last.HasGamepad || input.MouseLeftTapped != _last.MouseLeftTapped)
        {
            _buffer[_length++] = (byte)((input.MouseLeft ? 1 : 0) | (input.HasGamepad ? 2 : 0) | (input.MouseLeftTapped ? 4 : 0));
            BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), buttons);
            _length += 4;
            tag |= 0x10;
        }

        if (input.GamepadStick != _last.GamepadStick)
        {
            WriteVector(input.GamepadStick);
            tag |= 0x20;
        }

        _buffer[tagAt] = (byte)tag;
        input.CopyTo(_last);
        Frames++;
    }

    /// <summary>Adds the state hash after the last frame added, and sends what is new to the file.</summary>
    public void Hash(ulong hash)
    {
        EnsureRoom(32);
        _buffer[_length++] = Recording.HashTag;
        WriteHashRecord(_buffer, ref _length, Frames, hash);
        Flush();
    }

    /// <summary>Closes the recording with its end record and the file with it.</summary>
    public void End(ulong hash, RecordingEnd how)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        EnsureRoom(32);
        _length += WriteEnd(_buffer.AsSpan(_length), Frames, hash, how);
        Flush();
        Dispose();
    }

    /// <summary>The recording so far, closed as if it ended here with <paramref name="hash"/>: what a problem report carries.</summary>
    public byte[] Snapshot(ulong hash, RecordingEnd how)
    {
        Span<byte> end = stackalloc byte[32];
        int endLength = WriteEnd(end, Frames, hash, how);
        byte[] copy = new byte[_length + endLength];
        _buffer.AsSpan(0, _length).CopyTo(copy);
        end[..endLength].CopyTo(copy.AsSpan(_length));
        return copy;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>A state hash as the recording keeps it, from the 16 hex digits <see cref="StateHash.Of"/> gives.</summary>
    public static ulong HashValue(string hex) => ulong.Parse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);

    private static int WriteEnd(Span<byte> into, int frames, ulong hash, RecordingEnd how)
    {
        byte[] scratch = new byte[32];
        int length = 0;
        scratch[length++] = Recording.EndTag;
        WriteHashRecord(scratch, ref length, frames, hash);
        scratch[length++] = (byte)how;
        scratch.AsSpan(0, length).CopyTo(into);
        return length;
    }

    private static void WriteHashRecord(byte[] into, ref int length, int frame, ulong hash)
    {
        for (ulong v = (ulong)frame; ; v >>= 7)
        {
            into[length++] = (byte)(v < 0x80 ? v : v & 0x7f | 0x80);
            if (v < 0x80)
            {
                break;
            }
        }

        BinaryPrimitives.WriteUInt64LittleEndian(into.AsSpan(length), hash);
        length += 8;
    }

    private static byte[] HeaderBytes(RecordingHeader header)
    {
        using var block = new MemoryStream();
        using (var writer = new BinaryWriter(block, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(header.Version);
            writer.Write(header.BuildId);
            writer.Write(header.Seed);
            writer.Write((ushort)header.Options.Count);
            foreach ((string name, string value) in header.Options)
            {
                writer.Write(name);
                writer.Write(value);
            }

            writer.Write((ushort)header.Files.Count);
            foreach ((string name, byte[] content) in header.Files)
            {
                writer.Write(name);
                writer.Write((uint)content.Length);
                writer.Write(content);
            }
        }

        return block.ToArray();
    }

    private void WriteVector(Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v.X);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length + 4), v.Y);
        _length += 8;
    }

    private void WriteVar(ulong v)
    {
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v & 0x7f | 0x80);
            v >>= 7;
        }

        _buffer[_length++] = (byte)v;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        EnsureRoom(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void EnsureRoom(int count)
    {
        if (_length + count > _buffer.Length)
        {
            // Doubling: an hour of play is a few megabytes, grown a handful of times.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }
    }

    private void Flush()
    {
        if (_file is null || _written == _length)
        {
            return;
        }

        try
        {
            _file.Write(_buffer, _written, _length - _written);
            _file.Flush();
            _written = _length;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            _report?.Invoke($"Cannot write the recording {Path}: {e.Message}; it is kept in memory for reports only");
            _file.Dispose();
            _file = null;
        }
    }
}
