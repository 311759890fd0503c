using System.Globalization;
using System.Runtime.CompilerServices;

namespace Reedwater.Engine.UI;

/// <summary>
/// The letters a text label shows: a string it was given, or a line with numbers written into the label's own
/// buffer (<see cref="TextLabel.SetNumber(int)"/>, <see cref="TextLabel.Format"/>), so a counter that changes
/// makes no string. A string of the letters is made only when someone reads them as one.
/// </summary>
public sealed class LabelText
{
    private string? _string = "";

    // The letters shown, and the buffer the next line is written into before it is compared with them.
    private char[] _letters = new char[32];
    private char[] _next = new char[32];
    private int _length;
    private string? _made;

    /// <summary>Moves on whenever the letters change, so whoever measured them knows to measure again.</summary>
    public int Version { get; private set; }

    /// <summary>The letters shown now.</summary>
    public ReadOnlySpan<char> Letters => _string is not null ? _string : _letters.AsSpan(0, _length);

    /// <summary>The string the label was given, or null when its letters were written into its buffer.</summary>
    public string? GivenString => _string;

    /// <summary>The buffer's letters, for drawing without a string.</summary>
    public ReadOnlyMemory<char> Buffered => _string is null ? _letters.AsMemory(0, _length) : default;

    /// <summary>The letters as a string: the one given, or one made from the buffer and kept until they change.</summary>
    public override string ToString() => _string ?? (_made ??= new string(_letters, 0, _length));

    public void Set(string? value)
    {
        value ??= "";
        if (ReferenceEquals(value, _string))
        {
            return;
        }

        _string = value;
        _made = null;
        Version++;
    }

    public void SetNumber(int value)
    {
        var line = new LabelLine(0, 1, this);
        line.AppendFormatted(value);
        Finish(ref line);
    }

    /// <summary>Takes the line written into the buffer; a line the same as the one shown changes nothing.</summary>
    internal void Finish(ref LabelLine line)
    {
        int length = line.Length;
        if (_string is null && _letters.AsSpan(0, _length).SequenceEqual(_next.AsSpan(0, length)))
        {
            return;
        }

        (_letters, _next) = (_next, _letters);
        _length = length;

        // Both buffers grow together, so the next line as long as this one finds its room.
        if (_next.Length < _letters.Length)
        {
            _next = new char[_letters.Length];
        }

        _string = null;
        _made = null;
        Version++;
    }

    /// <summary>Makes room for lines of <paramref name="letters"/> letters now, so the first one shown in play makes nothing.</summary>
    public void Reserve(int letters)
    {
        if (_letters.Length < letters)
        {
            var grown = new char[letters];
            _letters.AsSpan(0, _length).CopyTo(grown);
            _letters = grown;
        }

        if (_next.Length < letters)
        {
            _next = new char[letters];
        }
    }

    // The buffer a line is written into, grown (keeping what is written) when a line is longer than any before.
    internal Span<char> Room(int written, int wanted)
    {
        if (_next.Length < written + wanted)
        {
            var grown = new char[Math.Max(_next.Length * 2, written + wanted)];
            _next.AsSpan(0, written).CopyTo(grown);
            _next = grown;
        }

        return _next;
    }
}

/// <summary>
/// A line written straight into a label's buffer, as <c>label.Format($"{held} / {needed}")</c>: its numbers are
/// written in the invariant culture and make no string.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelLine
{
    private readonly LabelText _text;
    private Span<char> _buffer;

    public LabelLine(int literalLength, int formattedCount, TextLabel label)
        : this(literalLength, formattedCount, (label ?? throw new ArgumentNullException(nameof(label))).Shown)
    {
    }

    internal LabelLine(int literalLength, int formattedCount, LabelText text)
    {
        _text = text;
        _buffer = text.Room(0, literalLength + formattedCount * 11);
        Length = 0;
    }

    internal int Length { get; private set; }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(_buffer[Length..]);
        Length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(int value)
    {
        int written;
        while (!value.TryFormat(_buffer[Length..], out written, default, CultureInfo.InvariantCulture))
        {
            Ensure(_buffer.Length - Length + 16);
        }

        Length += written;
    }

    public void AppendFormatted(float value, string? format = null)
    {
        int written;
        while (!value.TryFormat(_buffer[Length..], out written, format, CultureInfo.InvariantCulture))
        {
            Ensure(_buffer.Length - Length + 16);
        }

        Length += written;
    }

    private void Ensure(int more)
    {
        if (_buffer.Length - Length < more)
        {
            _buffer = _text.Room(Length, more);
        }
    }
}
