namespace Reedwater.Game.Contract;

/// <summary>Where the game's behaviours run among each other: lower runs earlier. Unlisted ones run at 0.</summary>
public static class ExecutionOrders
{
    /// <summary>The shared store starts before anything else that could read it.</summary>
    public const int SharedStore = -1000;

    /// <summary>A level's save makes sure the level's record exists before anything of the level reads it.</summary>
    public const int LevelSave = -900;

    /// <summary>The nests are bound to their saved records before any reader of a nest record starts.</summary>
    public const int NestBinding = -800;

    /// <summary>The duck's movement sets its base speed; anything that changes the speed at start-up (upgrades replayed) comes later.</summary>
    public const int DuckMovement = -700;

    /// <summary>The task list is built or taken back after the nests are bound, before the panels read it.</summary>
    public const int LevelTasks = -600;

    /// <summary>The bought upgrades are replayed on the duck and the nests once the duck has its base values.</summary>
    public const int UpgradeReplay = DuckMovement + 50;

    /// <summary>The pond's buttons fade over the play after everything that colours them has run.</summary>
    public const int HudFade = 900;
}
