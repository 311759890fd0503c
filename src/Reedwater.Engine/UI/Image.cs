using System.Numerics;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>The outline a graphic is drawn in.</summary>
public enum ImageShape
{
    /// <summary>The whole rectangle, square corners.</summary>
    Rectangle,

    /// <summary>The rectangle with corners rounded by the corner radius.</summary>
    Rounded,

    /// <summary>The circle inscribed in the rectangle.</summary>
    Circle,
}

/// <summary>How a partly filled image shows its fill.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (from the right when reversed).</summary>
    Horizontal,

    /// <summary>From the bottom edge (from the top when reversed).</summary>
    Vertical,

    /// <summary>A pie from 12 o'clock, clockwise (counter-clockwise when reversed): a cooldown dial.</summary>
    Radial360,
}

/// <summary>
/// A coloured shape that can be partly filled, for gauges, icons and button faces, with an optional glyph or
/// short text centred on it (a button's caption, a count). The fill amount is kept in 0..1.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private TextMeasureCache _iconMeasure;

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius of a <see cref="ImageShape.Rounded"/> image, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>How much of the shape is filled: 0 shows nothing of the fill, 1 all of it. Values outside are clamped; not-a-number counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>Fill from the other side: from the right, from the top, counter-clockwise.</summary>
    public bool ReverseFill { get; set; }

    /// <summary>Drawn under the fill over the whole shape (the empty part of a gauge); transparent draws none.</summary>
    public Color BackColor { get; set; } = Color.Clear;

    /// <summary>
    /// A line drawn where the fill stops, so a gauge reads by its level and not by its colour alone;
    /// transparent draws none. Not drawn when the gauge is empty or full.
    /// </summary>
    public Color EdgeColor { get; set; } = Color.Clear;

    /// <summary>Thickness of the edge line in reference pixels.</summary>
    public float EdgeWidth { get; set; } = 4f;

    /// <summary>
    /// A box round the image's middle, moved by <see cref="EdgeGapOffset"/>, in reference pixels, where a straight
    /// edge line breaks off: a caption there stays readable as the line passes behind it. Zero breaks nothing.
    /// </summary>
    [field: NotState]
    public Vector2 EdgeGap { get; set; }

    /// <summary>From the image's middle to the middle of <see cref="EdgeGap"/>, in reference pixels.</summary>
    [field: NotState]
    public Vector2 EdgeGapOffset { get; set; }

    /// <summary>Draws a straight fill as bands with gaps between them: a locked gauge looks different by its pattern as well.</summary>
    public bool Striped { get; set; }

    /// <summary>A glyph or short text centred on the image; null or empty draws none.</summary>
    public string? Icon { get; set; }

    /// <summary>Height of the icon text in reference pixels.</summary>
    public float IconSize { get; set; } = 24f;

    public Color IconColor { get; set; } = Color.White;

    /// <summary>A circle answers the pointer only inside the circle.</summary>
    public override bool HitTest(Vector2 point) =>
        Shape == ImageShape.Circle ? Visible && Shapes.InCircle(ScreenRect, point) : base.HitTest(point);

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect rect = ScreenRect;
        Color tint = Tint;
        if (BackColor.A > 0f)
        {
            Shapes.Add(commands, Shape, rect, Multiply(BackColor, tint), CornerRadius * Scale, default);
        }

        Color color = DrawnColor;
        if (_fillAmount > 0f && color.A > 0f)
        {
            EmitFill(commands, rect, color);
        }

        Color edge = Multiply(EdgeColor, tint);
        if (_fillAmount > 0f && _fillAmount < 1f && edge.A > 0f && EdgeWidth > 0f)
        {
            EmitEdge(commands, rect, edge);
        }

        if (!string.IsNullOrEmpty(Icon))
        {
            Color iconColor = Multiply(IconColor, tint);
            if (iconColor.A > 0f)
            {
                float pixels = IconSize * Scale;
                Vector2 size = _iconMeasure.Measure(ui.TextMeasure, Icon, pixels);
                Vector2 c = rect.Center;
                commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = new Rect(c.X - size.X / 2f, c.Y - size.Y / 2f, 0f, 0f), Color = iconColor, Text = Icon, Size = pixels });
            }
        }
    }

    private void EmitFill(List<GuiCommand> commands, Rect rect, Color color)
    {
        float radius = CornerRadius * Scale;
        if (_fillAmount >= 1f && !Striped)
        {
            Shapes.Add(commands, Shape, rect, color, radius, default);
            return;
        }

        Rect shape = Shape == ImageShape.Circle ? Shapes.Inscribed(rect) : rect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float width = shape.Width * _fillAmount;
                    var part = new Rect(ReverseFill ? shape.X + shape.Width - width : shape.X, shape.Y, width, shape.Height);
                    AddPart(commands, rect, part, color, radius);
                    break;
                }

            case FillMethod.Vertical:
                {
                    float height = shape.Height * _fillAmount;
                    var part = new Rect(shape.X, ReverseFill ? shape.Y : shape.Y + shape.Height - height, shape.Width, height);
                    AddPart(commands, rect, part, color, radius);
                    break;
                }

            default:
                {
                    // A circle fills its own disc; other shapes take a disc round the whole rectangle, cut to it.
                    float sweep = 360f * _fillAmount * (ReverseFill ? -1f : 1f);
                    if (Shape == ImageShape.Circle)
                    {
                        commands.Add(new GuiCommand { Kind = GuiCommandKind.Sector, Rect = shape, Color = color, Size = sweep });
                    }
                    else
                    {
                        float side = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height);
                        Vector2 c = rect.Center;
                        var disc = new Rect(c.X - side / 2f, c.Y - side / 2f, side, side);
                        commands.Add(new GuiCommand { Kind = GuiCommandKind.Sector, Rect = disc, Color = color, Size = sweep, Clip = rect });
                    }

                    break;
                }
        }
    }

    private void EmitEdge(List<GuiCommand> commands, Rect rect, Color edge)
    {
        float width = EdgeWidth * Scale;
        float radius = CornerRadius * Scale;
        Rect shape = Shape == ImageShape.Circle ? Shapes.Inscribed(rect) : rect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float x = ReverseFill ? shape.X + shape.Width * (1f - _fillAmount) : shape.X + shape.Width * _fillAmount;
                    AddLine(commands, rect, new Rect(x - width / 2f, shape.Y, width, shape.Height), edge, radius, across: false);
                    break;
                }

            case FillMethod.Vertical:
                {
                    float y = ReverseFill ? shape.Y + shape.Height * _fillAmount : shape.Y + shape.Height * (1f - _fillAmount);
                    AddLine(commands, rect, new Rect(shape.X, y - width / 2f, shape.Width, width), edge, radius, across: true);
                    break;
                }

            default:
                {
                    // A thin wedge along the sweep's leading edge: a spoke from the middle to the rim.
                    float side = Shape == ImageShape.Circle ? shape.Width : MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height);
                    float degrees = side > 0f ? MathF.Min(width / (side / 2f) * (180f / MathF.PI) * 2f, 30f) : 0f;
                    float sweep = 360f * _fillAmount * (ReverseFill ? -1f : 1f);
                    float step = ReverseFill ? -degrees : degrees;
                    Vector2 c = rect.Center;
                    var disc = new Rect(c.X - side / 2f, c.Y - side / 2f, side, side);
                    commands.Add(new GuiCommand
                    {
                        Kind = GuiCommandKind.Sector,
                        Rect = disc,
                        Color = edge,
                        From = sweep - step / 2f,
                        Size = step,
                        Clip = Shape == ImageShape.Circle ? default : rect,
                    });
                    break;
                }
        }
    }

    // A straight edge line, in two pieces where it passes the gap: one each side of it.
    private void AddLine(List<GuiCommand> commands, Rect rect, Rect line, Color color, float radius, bool across)
    {
        if (EdgeGap.X <= 0f || EdgeGap.Y <= 0f)
        {
            AddPart(commands, rect, line, color, radius);
            return;
        }

        Vector2 middle = rect.Center + EdgeGapOffset * Scale;
        Vector2 half = EdgeGap * Scale / 2f;
        var gap = new Rect(middle.X - half.X, middle.Y - half.Y, half.X * 2f, half.Y * 2f);
        bool meets = across
            ? line.Y < gap.Y + gap.Height && line.Y + line.Height > gap.Y
            : line.X < gap.X + gap.Width && line.X + line.Width > gap.X;
        if (!meets)
        {
            AddPart(commands, rect, line, color, radius);
            return;
        }

        if (across)
        {
            float leftEnd = MathF.Min(gap.X, line.X + line.Width);
            float rightStart = MathF.Max(gap.X + gap.Width, line.X);
            if (leftEnd > line.X)
            {
                AddPart(commands, rect, line with { Width = leftEnd - line.X }, color, radius);
            }

            if (rightStart < line.X + line.Width)
            {
                AddPart(commands, rect, line with { X = rightStart, Width = line.X + line.Width - rightStart }, color, radius);
            }
        }
        else
        {
            float topEnd = MathF.Min(gap.Y, line.Y + line.Height);
            float bottomStart = MathF.Max(gap.Y + gap.Height, line.Y);
            if (topEnd > line.Y)
            {
                AddPart(commands, rect, line with { Height = topEnd - line.Y }, color, radius);
            }

            if (bottomStart < line.Y + line.Height)
            {
                AddPart(commands, rect, line with { Y = bottomStart, Height = line.Y + line.Height - bottomStart }, color, radius);
            }
        }
    }

    // A plain rectangle is simply drawn smaller; rounded shapes are drawn whole and cut. Striped, the part
    // is drawn as bands across the fill's direction.
    private void AddPart(List<GuiCommand> commands, Rect rect, Rect part, Color color, float radius)
    {
        if (Striped && FillMethod != FillMethod.Radial360)
        {
            float band = 6f * Scale;
            bool across = FillMethod == FillMethod.Vertical;
            float start = across ? part.Y : part.X;
            float end = across ? part.Y + part.Height : part.X + part.Width;
            for (float at = start; at < end && band > 0f; at += band * 2f)
            {
                float length = MathF.Min(band, end - at);
                Rect piece = across ? new Rect(part.X, at, part.Width, length) : new Rect(at, part.Y, length, part.Height);
                AddPlain(commands, rect, piece, color, radius);
            }

            return;
        }

        AddPlain(commands, rect, part, color, radius);
    }

    private void AddPlain(List<GuiCommand> commands, Rect rect, Rect part, Color color, float radius)
    {
        if (Shape == ImageShape.Rectangle)
        {
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Rect, Rect = part, Color = color });
        }
        else
        {
            Shapes.Add(commands, Shape, rect, color, radius, part);
        }
    }
}

/// <summary>Drawing helpers shared by the widgets.</summary>
internal static class Shapes
{
    public static Rect Inscribed(Rect rect)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        return new Rect(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height - side) / 2f, side, side);
    }

    public static bool InCircle(Rect rect, Vector2 point)
    {
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        return radius > 0f && Vector2.DistanceSquared(rect.Center, point) <= radius * radius;
    }

    public static void Add(List<GuiCommand> commands, ImageShape shape, Rect rect, Color color, float radius, Rect clip)
    {
        commands.Add(shape switch
        {
            ImageShape.Circle => new GuiCommand { Kind = GuiCommandKind.Circle, Rect = Inscribed(rect), Color = color, Clip = clip },
            ImageShape.Rounded => new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = rect, Color = color, Size = radius, Clip = clip },
            _ => new GuiCommand { Kind = GuiCommandKind.Rect, Rect = rect, Color = color, Clip = clip },
        });
    }

}

/// <summary>The last text measured and its size: measuring can be dear on the platform's side, and icons keep their text for many frames.</summary>
internal struct TextMeasureCache
{
    private string? _text;
    private float _pixels;
    private ITextMeasure? _with;
    private Vector2 _size;

    public Vector2 Measure(ITextMeasure measure, string text, float pixels)
    {
        if (!ReferenceEquals(_text, text) || _pixels != pixels || !ReferenceEquals(_with, measure))
        {
            _size = measure.Measure(text, pixels);
            _text = text;
            _pixels = pixels;
            _with = measure;
        }

        return _size;
    }
}
