using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>A rectangle on screen in pixels, origin top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>What two rectangles share; an empty rectangle (no width or no height) where they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float left = MathF.Max(a.X, b.X);
        float top = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width);
        float bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }
}

public enum GuiCommandKind
{
    Rect,
    RoundedRect,
    Text,
    Circle,

    /// <summary>A piece of the circle inscribed in <see cref="GuiCommand.Rect"/>, from 12 o'clock, <see cref="GuiCommand.Size"/> degrees clockwise (counter-clockwise when negative).</summary>
    Sector,
}

/// <summary>One thing to draw on top of the scene, recorded during the GUI pass and drawn by the platform.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public Color Color;
    private string? _text;

    /// <summary>The text to draw; for a label's buffered line, a string made when read (drawing reads <see cref="Shown"/>).</summary>
    public string? Text
    {
        readonly get => _text ?? (Letters.IsEmpty ? null : Letters.ToString());
        set => _text = value;
    }

    /// <summary>A label's line written into its own buffer, drawn without a string.</summary>
    public ReadOnlyMemory<char> Letters;

    /// <summary>The letters to draw, whichever way they came.</summary>
    public readonly ReadOnlySpan<char> Shown => _text is not null ? _text.AsSpan() : Letters.Span;

    /// <summary>Text size in pixels; for a rounded box its corner radius (0: the platform's choice).</summary>
    public float Size;

    /// <summary>Only the part inside this rectangle is drawn; an empty rectangle clips nothing.</summary>
    public Rect Clip;

    /// <summary>Where a sector starts, in degrees clockwise from 12 o'clock.</summary>
    public float From;
}

/// <summary>Measures text in the game's font; the platform supplies the real one.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float size);

    /// <summary>Measures letters that are no string (a label's buffered line); a measure that has only the string form makes one.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size) => Measure(text.ToString(), size);
}

/// <summary>Rough metrics for runs with no font loaded.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public Vector2 Measure(string text, float size) => new(text.Length * size * 0.55f, size);

    public Vector2 Measure(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);
}

/// <summary>
/// The immediate-mode GUI pass: behaviours add text, boxes and buttons each frame; the platform draws the
/// list after the scene. Buttons answer the pointer from this frame's input.
/// </summary>
public sealed class GuiLayer
{
    private readonly List<GuiCommand> _commands = new(64);
    private readonly Input.InputSystem _input;

    internal GuiLayer(Input.InputSystem input)
    {
        _input = input;
    }

    public ITextMeasure TextMeasure { get; set; } = new ApproximateTextMeasure();

    /// <summary>Size of the window's drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Screen height over 720: sizes given for a 720-line screen are multiplied by it.</summary>
    public float Scale => ScreenSize.Y / 720f;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal void BeginPass() => _commands.Clear();

    public void Box(Rect rect, Color color, bool rounded = false) =>
        _commands.Add(new GuiCommand { Kind = rounded ? GuiCommandKind.RoundedRect : GuiCommandKind.Rect, Rect = rect, Color = color });

    /// <summary>A box with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void RoundedBox(Rect rect, Color color, float radius) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = rect, Color = color, Size = radius });

    public void Circle(Vector2 center, float radius, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), Color = color });

    public void Text(string text, Vector2 position, float size, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = new Rect(position.X, position.Y, 0, 0), Color = color, Text = text, Size = size });

    /// <summary>Text centred on a point.</summary>
    public void TextCentered(string text, Vector2 center, float size, Color color)
    {
        Vector2 m = TextMeasure.Measure(text, size);
        Text(text, center - m / 2f, size, color);
    }

    /// <summary>A button with a label; true on the frame the pointer is released over it after pressing it.</summary>
    public bool Button(Rect rect, string label, float textSize, Color fill, Color textColor)
    {
        bool hover = rect.Contains(_input.MousePosition);
        Color shown = hover && _input.MouseHeld ? Color.Lerp(fill, Color.Black, 0.2f) : hover ? Color.Lerp(fill, Color.White, 0.15f) : fill;
        Box(rect, shown, rounded: true);
        TextCentered(label, rect.Center, textSize, textColor);
        return hover && _input.MouseUp;
    }
}
