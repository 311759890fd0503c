using Reedwater.Engine.Input;

namespace Reedwater.Game.Contract;

/// <summary>The menu parts the menus' behaviours look up by name, and the keys they answer; the menu builders build them with these.</summary>
public static class MenuNames
{
    /// <summary>In each task row: the task's name, its count and its check mark.</summary>
    public const string TaskName = "TaskName";
    public const string ProgressText = "ProgressText";
    public const string Checkmark = "Checkmark";

    /// <summary>On the start menu's title: the Play, Credits and Quit buttons, and the credits card.</summary>
    public const string MenuButtons = "MenuButtons";
    public const string CreditsPanel = "CreditsPanel";

    /// <summary>The title's heading: the game's name and its tagline.</summary>
    public const string TitleHeading = "Heading";

    /// <summary>The nest menu's keys: lay an egg, hatch the eggs, close the menu.</summary>
    public const Key LayKey = Key.L;
    public const Key HatchKey = Key.H;
    public const Key CloseKey = Key.Escape;

    /// <summary>Brings the duck back from the respawn-to-nest screen.</summary>
    public const Key RespawnKey = Key.Enter;
}
