using System.Numerics;
using System.Runtime.CompilerServices;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>A line of text in the game's font, aligned in its rectangle and centred top to bottom.</summary>
public sealed class TextLabel : Graphic
{
    // What was measured last: a cache, no part of the label's state.
    [NotState]
    private int _measuredVersion = -1;
    [NotState]
    private float _measuredPixels;
    [NotState]
    private ITextMeasure? _measuredWith;
    [NotState]
    private Vector2 _measure;

    /// <summary>The letters shown: a string given, or a line written into the label's own buffer.</summary>
    internal LabelText Shown { get; } = new();

    /// <summary>The text shown; reading a line written by <see cref="SetNumber"/> or <see cref="Format"/> makes its string.</summary>
    public string Text
    {
        get => Shown.ToString();
        set => Shown.Set(value);
    }

    /// <summary>Makes room ahead for the longest line this label will be given by <see cref="SetNumber"/> or <see cref="Format"/>.</summary>
    public void ReserveLetters(int letters) => Shown.Reserve(letters);

    /// <summary>Moves on whenever the label's letters change, whoever wrote them.</summary>
    public int TextVersion => Shown.Version;

    /// <summary>Shows <paramref name="value"/> in the invariant culture, with no string made; the same number again changes nothing.</summary>
    public void SetNumber(int value) => Shown.SetNumber(value);

    /// <summary>Shows a line such as <c>$"{held} / {needed}"</c>, written into the label's own buffer: no string is made.</summary>
    public void Format([InterpolatedStringHandlerArgument("")] ref LabelLine line) => Shown.Finish(ref line);

    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>A copy drawn a little down and to the right, behind the text; transparent draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the text itself was last drawn, in window pixels.</summary>
    public Rect TextRect { get; private set; }

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Color color = DrawnColor;
        if (Shown.Letters.Length == 0 || color.A <= 0f)
        {
            return;
        }

        float pixels = FontSize * Scale;
        Vector2 size = Measure(ui.TextMeasure, pixels);
        Rect r = ScreenRect;
        float x = Align switch
        {
            TextAlign.Center => r.X + (r.Width - size.X) / 2f,
            TextAlign.Right => r.X + r.Width - size.X,
            _ => r.X,
        };
        float y = r.Y + (r.Height - size.Y) / 2f;
        TextRect = new Rect(x, y, size.X, size.Y);

        // The shadow fades out with the text.
        Color shadow = ShadowColor.WithAlpha(ShadowColor.A * Tint.A);
        if (shadow.A > 0f)
        {
            float drop = MathF.Max(1f, pixels * 0.06f);
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = new Rect(x + drop, y + drop, 0f, 0f), Color = shadow, Text = Shown.GivenString, Letters = Shown.Buffered, Size = pixels });
        }

        commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = new Rect(x, y, 0f, 0f), Color = color, Text = Shown.GivenString, Letters = Shown.Buffered, Size = pixels });
    }

    // Measuring can be dear on the platform's side; labels keep their text for many frames.
    private Vector2 Measure(ITextMeasure measure, float pixels)
    {
        if (_measuredVersion != Shown.Version || _measuredPixels != pixels || !ReferenceEquals(_measuredWith, measure))
        {
            _measure = Shown.GivenString is { } given ? measure.Measure(given, pixels) : measure.Measure(Shown.Letters, pixels);
            _measuredVersion = Shown.Version;
            _measuredPixels = pixels;
            _measuredWith = measure;
        }

        return _measure;
    }
}
