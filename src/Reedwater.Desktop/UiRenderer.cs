using Reedwater.Engine.UI;

namespace Reedwater.Desktop;

/// <summary>Draws the widgets' commands over the 3D scene, under the GUI pass, with the game's font.</summary>
internal sealed class UiRenderer
{
    private readonly GuiRenderer _commands;

    public UiRenderer(GuiRenderer commands)
    {
        _commands = commands;
    }

    public void Draw(UiSystem ui) => _commands.Draw(ui.Commands);
}
