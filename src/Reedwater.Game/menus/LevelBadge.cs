using System.Globalization;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// A level's spot on the pond map shows what the player can do with it: warm while it can be chosen, green
/// once the level is done and closed, a soft grey while it is still to come; a done level keeps its tick,
/// also once every pond is done and it can be chosen again. A finished level the map keeps closed says why
/// under its name.
/// </summary>
public sealed class LevelBadge : Behaviour
{
    public const string Tick = "✓";

    public static readonly Color Open = MenuKit.Warm;
    public static readonly Color Done = Color.FromBytes(132, 200, 128);
    public static readonly Color Later = Color.FromBytes(196, 204, 204);

    public Button button = null!;
    public TextLabel label = null!;

    /// <summary>Shown while the level is done and cannot be chosen.</summary>
    public SceneObject? doneCaption;

    /// <summary>The level's name under it: at the player's size while it can be chosen, the picture's size under a cloud or beside its closed note.</summary>
    [NotState]
    public Widget? nameChip;

    /// <summary>Build index of the level.</summary>
    public int level;

    protected override void Update()
    {
        int highest = GlobalControl.Instance is { } store ? store.savedGame.higherSceneCompletedID : 0;
        bool done = level <= highest;
        Color face = button.Interactable ? Open : done ? Done : Later;
        if (button.Color != face)
        {
            button.Color = face;
        }

        string text = done ? Tick : level.ToString(CultureInfo.InvariantCulture);
        if (label.Text != text)
        {
            label.Text = text;
        }

        // Closed by the map's rule, not merely waiting for a cloud to clear once every pond is done.
        bool closed = done && !button.Interactable && highest < Reedwater.Game.Levels.LevelDefinition.Levels.Count;

        // A closed pond's name and its note keep the picture's size: two notes and an open pond's name at the
        // player's size would not fit side by side on it.
        if (nameChip is not null)
        {
            nameChip.FullSize = button.Interactable || (done && !closed);
        }
        if (doneCaption is not null && doneCaption.ActiveSelf != closed)
        {
            doneCaption.SetActive(closed);
        }
    }
}
