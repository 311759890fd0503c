using Reedwater.Engine.Core;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Levels;
using Spawning;

namespace Reedwater.Game.Builders.Actors;

/// <summary>The frogs' spawn spots, the frog spawner and the container its frogs swim in.</summary>
public static class FrogSpots
{
    public const string FrogSpawnSpots = "FrogSpawnSpots";
    public const string Frogs = "Frogs";

    /// <summary>Frogs come out anywhere near their spot.</summary>
    public const float FrogSpawnRadius = 1f;

    /// <summary>The plan's frog spots and the frog spawner on <paramref name="spawning"/>.</summary>
    public static void AddToLevel(GameEngine engine, SceneObject spawning, WildlifePlan plan)
    {
        ArgumentNullException.ThrowIfNull(spawning);
        ArgumentNullException.ThrowIfNull(plan);
        SceneObject frogSpots = SpawnerSetup.AddSpots(engine, FrogSpawnSpots, plan.FrogSpots);
        spawning.AddComponent(SpawnerSetup.Configure(new FrogSpawner(), plan.Frogs, [FrogTemplate.Frog], new SceneObject(engine, Frogs), frogSpots, FrogSpawnRadius));
    }
}
