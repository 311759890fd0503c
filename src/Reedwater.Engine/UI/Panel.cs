using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>
/// A filled box, square or with rounded corners; a square panel rounded by half its side is a disc. A screen
/// is a panel filling the window: shown and hidden with its object, and with <see cref="Widget.BlocksPointer"/>
/// it keeps clicks from what lies under it.
/// </summary>
public sealed class Panel : Graphic
{
    public Panel()
    {
        Color = new Color(1f, 1f, 1f, 0.8f);
    }

    /// <summary>Corner radius in reference pixels; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Color color = DrawnColor;
        if (color.A <= 0f)
        {
            return;
        }

        commands.Add(CornerRadius > 0f
            ? new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = ScreenRect, Color = color, Size = CornerRadius * Scale }
            : new GuiCommand { Kind = GuiCommandKind.Rect, Rect = ScreenRect, Color = color });
    }
}
