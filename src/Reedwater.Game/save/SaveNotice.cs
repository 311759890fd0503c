using Reedwater.Engine.Determinism;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Save;

namespace LeavingScene.Save;

/// <summary>
/// Tells the player on screen, not only in the log, while progress is not reaching the disk (a read-only
/// folder, a full or failing disk): the start menu and the level-complete panel show it. It sits on an object
/// that stays active and shows or hides the notice below it.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Heading = "Progress is not being saved";

    /// <summary>The notice's panel, shown only while saving fails.</summary>
    public SceneObject notice = null!;

    public TextLabel text = null!;

    /// <summary>One line only, where the panel has little room.</summary>
    public bool compact;

    /// <summary>
    /// A button the notice must not cover: where the window is too short for both at their spots (a large
    /// interface), the notice rises to just above it, over what stands higher up.
    /// </summary>
    [NotState]
    public Widget? keepAbove;

    // Reference pixels kept between the notice and that button.
    private const float KeepAboveGap = 8f;

    [NotState]
    private string? _shown;

    [NotState]
    private (float Y, Color Color)? _builtAt;

    /// <summary>What the notice says for <paramref name="problem"/>.</summary>
    public static string Message(string problem, bool compact = false) =>
        compact ? $"{Heading}: {problem}." : $"{Heading}: {problem}.\nYou can play on; saving is tried again whenever a pond is left.";

    protected override void Start() => Show(SaveFile.Of(Engine).Problem);

    protected override void Update()
    {
        Show(SaveFile.Of(Engine).Problem);
        if (keepAbove is { Visible: true } button && notice.ActiveSelf && notice.GetComponent<Panel>() is { } panel)
        {
            // The button as laid out last frame; the notice at the size it gets this frame, its top from the
            // window's, at the spot it was built at or higher.
            float scale = MathF.Max(panel.FitScale(Engine.UI.Window, Engine.UI.Scale), 1e-3f);
            float lowest = button.ScreenRect.Y / scale - KeepAboveGap - panel.Size.Y;
            _builtAt ??= (panel.Offset.Y, panel.Color);
            (float builtY, Color builtColor) = _builtAt.Value;
            panel.Offset = panel.Offset with { Y = MathF.Min(builtY, lowest) };

            // Risen over the heading, it hides the words under it rather than mixing with them.
            panel.Color = lowest < builtY ? builtColor.WithAlpha(1f) : builtColor;
        }
    }

    private void Show(string? problem)
    {
        if (ReferenceEquals(problem, _shown) && notice.ActiveSelf == (problem is not null))
        {
            return;
        }

        _shown = problem;
        if (problem is not null)
        {
            text.Text = Message(problem, compact);
        }

        notice.SetActive(problem is not null);
    }
}
