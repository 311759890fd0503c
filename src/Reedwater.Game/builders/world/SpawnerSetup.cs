using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Game.Scenes;
using Spawning;

namespace Reedwater.Game.Templates;

/// <summary>What every spawner of a level is set up with: its plan, its looks, where its copies go and the spots they appear round.</summary>
public static class SpawnerSetup
{
    /// <summary>Sets <paramref name="spawner"/> to run <paramref name="plan"/> with copies of <paramref name="looks"/> under <paramref name="container"/>, within <paramref name="radius"/> of the children of <paramref name="spots"/>.</summary>
    public static T Configure<T>(T spawner, SpawnPlan plan, List<Template> looks, SceneObject container, SceneObject spots, float radius)
        where T : Spawner
    {
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(spots);
        spawner.spawnOnStart = plan.Start > 0;
        spawner.minItemsInWorld = plan.Start;
        spawner.maxItemsInWorld = plan.Automatic ? plan.Max : plan.Start;
        spawner.updateSpawnsEnabled = plan.Automatic;
        spawner.spawningDelay = plan.Delay;
        spawner.objectsToSpawn = looks;
        spawner.targetParent = container;
        spawner.spawnRadius = radius;
        spawner.spawningPointParent = spots.Transform;
        return spawner;
    }

    /// <summary>An object named <paramref name="name"/> with a spawn point child at each of <paramref name="spots"/>, on the water.</summary>
    public static SceneObject AddSpots(GameEngine engine, string name, Vector2[] spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        var parent = new SceneObject(engine, name);
        foreach (Vector2 spot in spots)
        {
            parent.AddChild("SpawnPoint", new Vector3(spot.X, 0f, spot.Y)).AddComponent<SpawnPoint>();
        }

        return parent;
    }
}
