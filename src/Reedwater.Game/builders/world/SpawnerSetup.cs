using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Game.Levels;
using Spawning;

namespace Reedwater.Game.Builders.World;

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
        PrepareAhead(spawner, container);
        return spawner;
    }

    /// <summary>
    /// What the spawner's play needs made with the level, so that play reuses copies instead of building them:
    /// spares of each look, as many as the level holds at most, since the looks are drawn at random and one may
    /// come up far more than the others; room in the container for every copy made with the level, and at least
    /// 16, as dropped sticks come back to it and a creature that dives stays while its replacement is already
    /// there; and the staggered spawn's delayed call.
    /// </summary>
    private static void PrepareAhead(Spawner spawner, SceneObject container)
    {
        SceneManager scenes = container.Engine.Scenes;
        int spares = Math.Max(2, spawner.maxItemsInWorld);
        foreach (Template look in spawner.objectsToSpawn)
        {
            scenes.PrepareCopies(look, spares + 1);
        }

        int room = Math.Max(16, spawner.objectsToSpawn.Count * (spares + 1));
        scenes.Prepare(_ =>
        {
            container.Transform.ReserveChildren(room);
            DelayedCallRunner.Prepare(spawner, Spawner.SpawnCall);
        });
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
