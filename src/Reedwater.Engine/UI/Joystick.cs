using System.Numerics;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>
/// The on-screen stick: a disc with a knob that follows the pointer pressed on it, as far as the disc's rim.
/// While dragged it writes the input's joystick axes every frame, x to the right and y up, each in −1..1 and
/// together no longer than 1; let go (or hidden) it writes 0 to both and the knob goes back to the middle.
/// It answers in real time, paused or not.
/// </summary>
public sealed class Joystick : Widget
{
    public Joystick()
    {
        BlocksPointer = true;
    }

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.28f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    /// <summary>The knob's diameter as a share of the disc's.</summary>
    public float KnobSize { get; set; } = 0.45f;

    /// <summary>The stick's value now: x to the right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    public bool IsDragged { get; private set; }

    /// <summary>The disc inscribed in the widget's rectangle, as last laid out.</summary>
    public float Radius => MathF.Min(ScreenRect.Width, ScreenRect.Height) / 2f;

    internal override bool TakesPointer => true;

    public override bool HitTest(Vector2 point) => Visible && Shapes.InCircle(ScreenRect, point);

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect disc = Shapes.Inscribed(ScreenRect);
        if (BaseColor.A > 0f)
        {
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = disc, Color = BaseColor });
        }

        float radius = disc.Width / 2f;
        float knob = radius * KnobSize;
        Vector2 at = disc.Center + new Vector2(Value.X, -Value.Y) * (radius - knob * 0.5f);
        if (KnobColor.A > 0f && knob > 0f)
        {
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = new Rect(at.X - knob, at.Y - knob, knob * 2f, knob * 2f), Color = KnobColor });
        }
    }

    internal override void PointerDown(Vector2 point)
    {
        IsDragged = true;
        Follow(point);
    }

    internal override void PointerDrag(Vector2 point) => Follow(point);

    internal override void PointerUp(Vector2 point, bool over) => Reset();

    internal override void PointerCancel() => Reset();

    private void Follow(Vector2 point)
    {
        float radius = Radius;
        Vector2 offset = point - ScreenRect.Center;
        Vector2 value = radius > 0f ? new Vector2(offset.X, -offset.Y) / radius : Vector2.Zero;
        if (value.LengthSquared() > 1f)
        {
            value = Vector2.Normalize(value);
        }

        Write(value);
    }

    private void Reset()
    {
        IsDragged = false;
        Write(Vector2.Zero);
    }

    private void Write(Vector2 value)
    {
        Value = value;
        Engine.Input.SetVirtualAxis(InputSystem.Horizontal, value.X);
        Engine.Input.SetVirtualAxis(InputSystem.Vertical, value.Y);
    }
}
