namespace Reedwater.Game;

/// <summary>Where the game's behaviours run among each other: lower runs earlier. Unlisted ones run at 0.</summary>
public static class ExecutionOrders
{
    /// <summary>The shared store starts before anything else that could read it.</summary>
    public const int SharedStore = -1000;
}
