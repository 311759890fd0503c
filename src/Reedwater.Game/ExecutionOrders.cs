namespace Reedwater.Game;

/// <summary>Where the game's behaviours run among each other: lower runs earlier. Unlisted ones run at 0.</summary>
public static class ExecutionOrders
{
    /// <summary>The shared store starts before anything else that could read it.</summary>
    public const int SharedStore = -1000;

    /// <summary>The duck's movement sets its base speed at start-up, before any upgrade changes it.</summary>
    public const int CharacterControl = -100;

    /// <summary>The bought upgrades are replayed on the duck and the nests once the duck has its base values.</summary>
    public const int UpgradeReplay = CharacterControl + 10;
}
