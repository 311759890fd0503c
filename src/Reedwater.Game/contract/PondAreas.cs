using Reedwater.Engine.Core;

namespace AI;

/// <summary>The navigation areas of a pond: its open water and the reedy shallows along the shore.</summary>
public static class PondAreas
{
    /// <summary>The pond's free water, where random roaming picks its points.</summary>
    public const int OpenWater = 1;

    /// <summary>Reeds and shallows: still walkable, but outside a query limited to open water.</summary>
    public const int Reeds = 2;

    public const string OpenWaterName = "Open water";

    public const string ReedsName = "Reeds";

    /// <summary>Tells the engine the areas' names.</summary>
    public static void Declare(GameEngine engine)
    {
        engine.Navigation.Areas.Define(OpenWater, OpenWaterName);
        engine.Navigation.Areas.Define(Reeds, ReedsName);
    }
}
