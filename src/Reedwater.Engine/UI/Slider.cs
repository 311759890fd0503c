using System.Numerics;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>What a slider does when its value changes: a list of calls given the new value, run in the order they were added.</summary>
public sealed class SliderValueChangedEvent
{
    private readonly List<Action<float>> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>Runs every listener; one added while they run waits for the next change.</summary>
    public void Invoke(float value)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i](value);
        }
    }
}

/// <summary>
/// A value from 0 to 1 picked along a rounded track: the part left of the knob is filled in
/// <see cref="FillColor"/>. Pressing on the track moves the knob there and dragging carries it along; the
/// value always lands on a whole number of <see cref="Step"/>s. A new value raises
/// <see cref="OnValueChanged"/>; setting the value it already has raises nothing.
/// </summary>
public sealed class Slider : Graphic
{
    // "0 %" to "100 %", made once: the number beside a slider is drawn every frame.
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %")];

    private float _value = 1f;
    private bool _dragging;

    [NotState]
    private TextMeasureCache _valueMeasure;

    public Slider()
    {
        BlocksPointer = true;
        Color = new Color(0.62f, 0.66f, 0.68f);
    }

    /// <summary>From 0 to 1, rounded to <see cref="Step"/>; anything outside is clamped, not-a-number counts as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float snapped = Snap(value);
            if (snapped == _value)
            {
                return;
            }

            _value = snapped;
            OnValueChanged.Invoke(snapped);
        }
    }

    /// <summary>The size of one step along the track (and of one arrow press); 0 leaves the value unrounded.</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>A slider that is not interactable is drawn faded and does not move.</summary>
    public bool Interactable { get; set; } = true;

    public SliderValueChangedEvent OnValueChanged { get; } = new();

    public Color FillColor { get; set; } = new(0.36f, 0.74f, 0.46f);

    public Color KnobColor { get; set; } = Color.White;

    /// <summary>
    /// Room kept at the right end of the slider, in reference pixels, for its value as a whole percentage
    /// ("40 %"), so a player reads the level as well as sees it; 0 shows no number and gives the track the whole width.
    /// </summary>
    [field: NotState]
    public float ValueRoom { get; set; }

    /// <summary>Height of the value's text in reference pixels.</summary>
    [field: NotState]
    public float ValueTextSize { get; set; } = 20f;

    [field: NotState]
    public Color ValueColor { get; set; } = Color.White;

    /// <summary>The value as it is written beside the track.</summary>
    public string ValueText => Percents[(int)MathF.Round(_value * 100f)];

    /// <summary>The pointer is over the slider (as last laid out) and nothing in front of it stops the pointer.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The knob is held by the pointer.</summary>
    public bool IsDragging => _dragging;

    internal override bool TakesPointer => true;

    /// <summary>Sets the value without raising the event (for showing a value read from elsewhere).</summary>
    public void SetValueWithoutNotify(float value) => _value = Snap(value);

    /// <summary>Moves the value by whole steps (an arrow key or the d-pad), within 0..1.</summary>
    public void Nudge(int steps)
    {
        if (Interactable)
        {
            Value = _value + steps * (Step > 0f ? Step : 0.05f);
        }
    }

    /// <summary>The window point on the track, as last laid out, where the knob sits for <paramref name="value"/>.</summary>
    public Vector2 PointAt(float value)
    {
        (float left, float width) = Track();
        return new Vector2(left + width * Math.Clamp(value, 0f, 1f), ScreenRect.Center.Y);
    }

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect r = ScreenRect;
        Color tint = Tint;
        if (!Interactable)
        {
            tint = tint.WithAlpha(tint.A * 0.5f);
        }

        float barHeight = MathF.Max(4f, r.Height * 0.32f);
        float room = ValueRoomPixels();
        var bar = new Rect(r.X, r.Y + (r.Height - barHeight) / 2f, r.Width - room, barHeight);
        Color back = Multiply(Color, tint);
        if ((IsHovered || _dragging) && Interactable)
        {
            back = Color.Lerp(back, Color.White.WithAlpha(back.A), 0.12f);
        }

        commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = bar, Color = back, Size = barHeight / 2f });
        Vector2 knobAt = PointAt(_value);
        float filled = knobAt.X - r.X;
        if (filled > 0f)
        {
            commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = bar with { Width = MathF.Max(filled, barHeight) }, Color = Multiply(FillColor, tint), Size = barHeight / 2f, Clip = bar with { Width = filled } });
        }

        float knob = r.Height;
        var knobRect = new Rect(knobAt.X - knob / 2f, r.Y, knob, knob);
        commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = knobRect, Color = Multiply(KnobColor, tint) });
        if (room > 0f)
        {
            string text = ValueText;
            float pixels = ValueTextSize * Scale;
            Vector2 size = _valueMeasure.Measure(ui.TextMeasure, text, pixels);
            var at = new Rect(r.X + r.Width - size.X, r.Y + (r.Height - size.Y) / 2f, 0f, 0f);
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = at, Color = Multiply(ValueColor, tint), Text = text, Size = pixels });
        }
    }

    private float ValueRoomPixels() => Math.Clamp(ValueRoom * Scale, 0f, ScreenRect.Width);

    internal override void PointerDown(Vector2 point)
    {
        _dragging = Interactable;
        MoveTo(point);
    }

    internal override void PointerDrag(Vector2 point) => MoveTo(point);

    internal override void PointerUp(Vector2 point, bool over)
    {
        MoveTo(point);
        _dragging = false;
    }

    internal override void PointerCancel() => _dragging = false;

    private void MoveTo(Vector2 point)
    {
        if (!_dragging)
        {
            return;
        }

        (float left, float width) = Track();
        Value = width > 0f ? (point.X - left) / width : 0f;
    }

    // The knob's centre runs from half a knob in from the left end to half a knob in from the right, so it never pokes out.
    private (float Left, float Width) Track()
    {
        Rect r = ScreenRect;
        float width = r.Width - ValueRoomPixels();
        float half = MathF.Min(r.Height, width) / 2f;
        return (r.X + half, MathF.Max(0f, width - 2f * half));
    }

    private float Snap(float value)
    {
        if (float.IsNaN(value))
        {
            return 0f;
        }

        value = Math.Clamp(value, 0f, 1f);
        if (Step > 0f)
        {
            value = MathF.Round(value / Step) * Step;
            value = Math.Clamp(value, 0f, 1f);
        }

        return value;
    }
}
