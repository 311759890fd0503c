namespace Reedwater.Engine.UI;

/// <summary>Lays out the active widgets against the window and records what to draw, before the GUI pass.</summary>
public sealed class UiSystem
{
    internal UiSystem(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }

    internal void Build()
    {
    }
}
