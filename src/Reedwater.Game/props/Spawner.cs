using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Spawning;

/// <summary>
/// Puts copies of its templates around random spawn points on the water, under one container. In automatic
/// mode it keeps the container topped up by itself; in replacement mode it spawns only when told that
/// something was used up.
/// </summary>
public abstract class Spawner : Behaviour
{
    public bool spawnOnStart;

    public int minItemsInWorld;

    public int maxItemsInWorld;

    /// <summary>True: the spawner keeps the container full by itself and ignores the replacement calls.</summary>
    public bool updateSpawnsEnabled;

    /// <summary>Seconds between the staggered spawns of automatic mode.</summary>
    public float spawningDelay;

    private readonly float _spawnCheckTime = 0.5f;
    private double _nextSpawnCheck;
    private int _remainingNumberOfObjectsToSpawn;

    /// <summary>The looks to choose from.</summary>
    public List<Template> objectsToSpawn = new();

    /// <summary>Receives every spawned object; its child count is how many there are in the level.</summary>
    public SceneObject targetParent = null!;

    public float spawnRadius = 1.5f;

    /// <summary>The spawn points are its children.</summary>
    public Transform spawningPointParent = null!;

    /// <summary>Spawns scheduled by automatic mode and not yet done.</summary>
    internal int RemainingToSpawn => _remainingNumberOfObjectsToSpawn;

    /// <summary>One spawn now, in replacement mode.</summary>
    public void Respawn()
    {
        if (updateSpawnsEnabled)
        {
            return;
        }

        Spawn();
    }

    /// <summary>One spawn after <paramref name="seconds"/> of game time, in replacement mode.</summary>
    public void RespawnWithDelay(float seconds)
    {
        if (updateSpawnsEnabled)
        {
            return;
        }

        SpawnWithDelay(seconds);
    }

    /// <summary>That many spawns now, in replacement mode.</summary>
    public void RespawnAtOnce(int numberOfObjects)
    {
        if (updateSpawnsEnabled || numberOfObjects <= 0)
        {
            return;
        }

        SpawnAtOnce(numberOfObjects);
    }

    /// <summary>Turns <paramref name="obj"/> about its own up axis by a random angle.</summary>
    public static void RotateObjectRandomly(Transform obj)
    {
        float degrees = obj.SceneObject.Engine.Random.Range(0f, 360f);
        obj.Rotation *= DetMath.AxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
    }

    protected override void Start()
    {
        if (spawnOnStart)
        {
            for (int i = 0; i < minItemsInWorld; i++)
            {
                Spawn();
            }
        }

        _remainingNumberOfObjectsToSpawn = 0;
    }

    protected override void Update()
    {
        if (updateSpawnsEnabled)
        {
            AutoSpawnCheck();
        }
    }

    /// <summary>The delayed call a staggered spawn makes; its builder has it looked up with the level.</summary>
    public const string SpawnCall = nameof(Spawn);

    /// <summary>One spawn: a copy of a random look near a random spawn point, on the water.</summary>
    protected virtual void Spawn() => SpawnOne();

    /// <summary>The base spawn; the new object, or null when there is nowhere (or nothing) to spawn.</summary>
    protected SceneObject? SpawnOne() => SpawnOne(out _);

    /// <summary>The base spawn, also telling which spawn point it used (creatures spawn by their home).</summary>
    protected SceneObject? SpawnOne(out Transform? spawnPoint)
    {
        spawnPoint = null;
        if (spawningPointParent.ChildCount == 0 || objectsToSpawn.Count == 0)
        {
            return null;
        }

        spawnPoint = GetRandomPosition();
        SceneObject spawned = InstantiateSpawnObject(ApplyRadiusToRandomPosition(spawnPoint));
        _remainingNumberOfObjectsToSpawn--;
        return spawned;
    }

    protected Transform GetRandomPosition() => spawningPointParent.GetChild(Engine.Random.Range(0, spawningPointParent.ChildCount));

    /// <summary>A point of the disc of <see cref="spawnRadius"/> around the spawn point, on the water (height 0).</summary>
    protected Vector3 ApplyRadiusToRandomPosition(Transform spawnPoint)
    {
        Vector3 position = spawnPoint.Position + Engine.Random.InsideUnitSphere() * spawnRadius;
        position.Y = 0f;
        return position;
    }

    protected SceneObject InstantiateSpawnObject(Vector3 position)
    {
        SceneObject copy = Engine.Instantiate(GetRandomSkin(), position, Quaternion.Identity);
        copy.Transform.SetParent(targetParent.Transform, worldPositionStays: true);
        RotateObjectRandomly(copy.Transform);
        return copy;
    }

    protected Template GetRandomSkin() => objectsToSpawn[Engine.Random.Range(0, objectsToSpawn.Count)];

    /// <summary>Spawns now whatever the mode.</summary>
    protected void SpawnAtOnce(int numberOfObjects)
    {
        for (int i = 0; i < numberOfObjects; i++)
        {
            Spawn();
        }
    }

    /// <summary>A delayed call of "Spawn" whatever the mode, so a subclass's spawn is the one that runs.</summary>
    protected void SpawnWithDelay(float seconds) => Invoke(nameof(Spawn), seconds);

    // Counts the container only twice a second, and asks only for what the spawns already on their way will not bring.
    protected void AutoSpawnCheck()
    {
        if (_nextSpawnCheck > Time.GameTime)
        {
            return;
        }

        _nextSpawnCheck = Time.GameTime + _spawnCheckTime;
        int count = targetParent.Transform.ChildCount;
        if (count >= maxItemsInWorld)
        {
            return;
        }

        int missing = maxItemsInWorld - count;
        int newObjects = missing - _remainingNumberOfObjectsToSpawn;
        _remainingNumberOfObjectsToSpawn = missing;
        AutoSpawnLoopWithDelay(newObjects);
    }

    protected void AutoSpawnLoopWithDelay(int numberOfNewObjects)
    {
        for (int k = 1; k <= numberOfNewObjects; k++)
        {
            SpawnWithDelay(k * spawningDelay);
        }
    }
}

/// <summary>The spawner of sticks, found on "SpawningBehaviour" by its type.</summary>
public sealed class StickSpawner : Spawner
{
}

/// <summary>The spawner of peas, found on "SpawningBehaviour" by its type.</summary>
public sealed class PeaSpawner : Spawner
{
}

/// <summary>Marks a spawn-point object.</summary>
public sealed class SpawnPoint : Behaviour
{
}
