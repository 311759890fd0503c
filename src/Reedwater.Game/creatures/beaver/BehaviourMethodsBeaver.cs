using Inventory;
using Props;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace AI;

/// <summary>The beaver's movement: reach-tested roaming and chasing, its own stick store, and the dive home to a lodge.</summary>
public class BehaviourMethodsBeaver : ReachTestedMethods
{
    public static readonly int DoDive = AnimatorHash.Of("DoDive");

    /// <summary>The level's stick spawner, handed over by the beaver spawner.</summary>
    public StickSpawner? stickSpawner;

    /// <summary>Kept with the scene's tuning; nothing reads it (sticks taken home are made up by the pond's own spawner).</summary>
    public float respawnDelayStick = 20f;

    /// <summary>The beaver's own sticks.</summary>
    public StickInventory stickInventory = null!;

    /// <summary>
    /// Takes the touched stick into the beaver's store if it is collecting and has room; true when it did. A
    /// stick is carried in the mouth as the duck carries one, out of play (neither collectable nor solid) until
    /// it is dropped or handed to a lodge.
    /// </summary>
    public bool CollectStick(Collider other)
    {
        if (!stickInventory.collectingEnabled)
        {
            return false;
        }

        if (other.GetComponent<StickTriggerEnter>() is not { } stick)
        {
            return stickInventory.AddStick(other.Transform);
        }

        if (!stickInventory.AddStick())
        {
            return false;
        }

        stick.PickStick(stickInventory.carriedSticks);
        return true;
    }

    /// <summary>Drops every carried stick back into the pond around the beaver.</summary>
    public void LetSticksFall() => stickInventory.DropSticks(stickInventory.numberOfSticks);

    /// <summary>Goes under; the beaver spawner puts a new beaver at one of the lodges after <paramref name="respawnTime"/>.</summary>
    public void DiveAndRespawnAtNest(float respawnTime) => Dive<BeaverSpawner>(DoDive, respawnTime, nameof(DestroyBeaver));

    /// <summary>The delayed call that ends a dive; its template has it looked up when a copy is made.</summary>
    public const string DestroyCall = nameof(DestroyBeaver);

    private void DestroyBeaver() => DestroyCreature();
}
