using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>A bar filled from the left by a value from 0 to 100; values outside are clamped, not-a-number counts as 0.</summary>
public sealed class ProgressBar : Graphic
{
    public const float MaxValue = 100f;

    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 100f);
    }

    public Color BackColor { get; set; } = new(0f, 0f, 0f, 0.3f);

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 6f;

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect r = ScreenRect;
        float radius = MathF.Min(CornerRadius * Scale, r.Height / 2f);
        commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = r, Color = Multiply(BackColor, Tint), Size = radius });
        float width = r.Width * _value / 100f;
        if (width > 0f)
        {
            commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = r with { Width = MathF.Max(width, 2f * radius) }, Color = DrawnColor, Size = radius, Clip = r with { Width = width } });
        }
    }
}
