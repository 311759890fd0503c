using Inventory;
using Reedwater.Engine.Physics;
using Reedwater.Game;
using Spawning;

namespace AI;

/// <summary>The beaver's movement: reach-tested roaming and chasing, its own stick store, and the dive home to a lodge.</summary>
public class BehaviourMethodsBeaver : ReachTestedMethods
{
    public static readonly int DoDive = AnimatorHash.Of("DoDive");

    /// <summary>The level's stick spawner, handed over by the beaver spawner; asked to replace the sticks the beaver takes home.</summary>
    public StickSpawner? stickSpawner;

    /// <summary>Seconds after a stick is taken home before the stick spawner replaces it.</summary>
    public float respawnDelayStick = 20f;

    /// <summary>The beaver's own sticks.</summary>
    public StickInventory stickInventory = null!;

    /// <summary>Takes the touched stick into the beaver's store if it is collecting and has room; true when it did.</summary>
    public bool CollectStick(Collider other) => stickInventory.collectingEnabled && stickInventory.AddStick(other.Transform);

    /// <summary>
    /// Asks the stick spawner (in replacement mode) for <paramref name="taken"/> new sticks, each after
    /// <see cref="respawnDelayStick"/>: without it a pond that only replaces what is used up would run dry,
    /// its sticks all gone into the lodges, and its nests could never be finished.
    /// </summary>
    public void ReplaceSticksTakenHome(int taken)
    {
        for (int i = 0; i < taken && stickSpawner is not null; i++)
        {
            stickSpawner.RespawnWithDelay(respawnDelayStick);
        }
    }

    /// <summary>Drops every carried stick back into the pond around the beaver.</summary>
    public void LetSticksFall() => stickInventory.DropSticks(stickInventory.numberOfSticks);

    /// <summary>Goes under; the beaver spawner puts a new beaver at one of the lodges after <paramref name="respawnTime"/>.</summary>
    public void DiveAndRespawnAtNest(float respawnTime) => Dive<BeaverSpawner>(DoDive, respawnTime, nameof(DestroyBeaver));

    private void DestroyBeaver() => DestroyCreature();
}
