using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.Actors;

/// <summary>Puts a level's wildlife in place: the beavers with their lodges, then the frogs with their spots.</summary>
public static class WildlifeSetup
{
    /// <summary>The level's beavers and frogs, if it has any.</summary>
    public static void AddToLevel(GameEngine engine, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Wildlife is { } plan)
        {
            AddToLevel(engine, level.Pond, plan);
        }
    }

    public static void AddToLevel(GameEngine engine, PondLayout layout, WildlifePlan plan)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(plan);
        SceneObject spawning = engine.Find(ObjectNames.SpawningBehaviour)!;
        Vector2[] outline = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        BeaverLodges.AddToLevel(engine, spawning, outline, plan);
        FrogSpots.AddToLevel(engine, spawning, plan);
    }
}
