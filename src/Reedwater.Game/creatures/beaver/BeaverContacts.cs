using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace AI;

/// <summary>The beaver's body: touching the duck kills it; anything else it touches goes to the current state.</summary>
public class BeaverBodyCollider : Behaviour
{
    /// <summary>Share of the duck's energy a beaver's bite costs, in percent.</summary>
    public const float PercentEnergyLost = 20f;

    public StateHandlerBeaver stateHandler = null!;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (!KillerTouch.KillsDuck(this, other, PercentEnergyLost))
        {
            stateHandler.MouthTriggerEntered(other);
        }
    }
}

/// <summary>The beaver's detection volume: what enters and leaves it goes to the driver.</summary>
public class BeaverDetectionTriggered : Behaviour
{
    public StateHandlerBeaver stateHandler = null!;

    protected override void OnTriggerEnter(Collider other) => stateHandler.DetectionTriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => stateHandler.DetectionTriggerExited(other);
}

/// <summary>A beaver lodge: a beaver going home hands its sticks over on touching it.</summary>
public class BeaverNest : Behaviour
{
    public const string BeaverNestTag = "BeaverNest";

    /// <summary>Set up in the scene; nothing reads or writes it.</summary>
    public int sticks;

    /// <summary>Every stick <paramref name="inventory"/> carries glides onto the lodge and is gone; returns how many were carried.</summary>
    public int TransferSticksToNest(StickInventory inventory)
    {
        int n = inventory.numberOfSticks;
        TakeOutOfPlay(inventory.carriedSticks, n);
        inventory.MoveSticksToNest(n, Transform);

        // A stick another beaver (or the duck) snatched from this one's mouth is still counted; at home the
        // count comes back to what it really holds, or the beaver would stay "full" for good.
        inventory.numberOfSticks = Math.Min(inventory.numberOfSticks, inventory.carriedSticks.ChildCount);
        return n;
    }

    // A beaver carries its sticks with their volumes on. Handed over, they would lie live in the doorway for the
    // length of their glide, and a beaver there would fetch its own stick back, keep counting it once the glide
    // deleted it, and never rest at home: the lodge takes them out of play, as the duck's carried sticks are.
    private static void TakeOutOfPlay(Transform carried, int n)
    {
        for (int i = 0; i < n && i < carried.ChildCount; i++)
        {
            IReadOnlyList<Component> components = carried.GetChild(i).SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Collider { IsDestroyed: false } collider)
                {
                    collider.Enabled = false;
                }
            }
        }
    }
}
