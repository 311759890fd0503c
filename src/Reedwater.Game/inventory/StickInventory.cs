using Reedwater.Engine.Core;
using Reedwater.Game;

namespace Inventory;

/// <summary>
/// The sticks a carrier (the duck, a beaver) holds, under a carry limit. Every way of taking sticks in goes
/// through the capacity rule, so the count only rises up to the limit and never goes below 0.
/// </summary>
public sealed class StickInventory : Behaviour
{
    public bool collectingEnabled = true;

    public int numberOfSticks;

    public int maxCapacityOfSticks = 1;

    /// <summary>Where carried stick objects hang; on the duck its "CarriedSticks" child.</summary>
    public Transform carriedSticks = null!;

    /// <summary>How far from the carrier a dropped stick lands.</summary>
    public float dropRadius = 1.5f;

    private Transform? _stickEnvironmentContainer;

    /// <summary>True when one more stick fits; it is then counted.</summary>
    public bool AddStick() => TransferSticks(1) == 0;

    /// <summary>Counts <paramref name="stick"/> and hangs it under <see cref="carriedSticks"/> where it is, if it fits.</summary>
    public bool AddStick(Transform stick)
    {
        if (TransferSticks(1) != 0)
        {
            return false;
        }

        stick.SetParent(carriedSticks, worldPositionStays: true);
        return true;
    }

    /// <summary>Takes in as many of <paramref name="n"/> sticks as fit; returns how many did not.</summary>
    public int AddSticks(int n) => TransferSticks(n);

    public void RemoveStick(int amount) => numberOfSticks = Math.Max(0, numberOfSticks - amount);

    public int GetNumberOfSticks() => numberOfSticks;

    protected override void Start() => _stickEnvironmentContainer = Engine.Find(ObjectNames.CollectableSticks)?.Transform;

    // A count already above a lowered limit is kept, not cut down.
    private int TransferSticks(int n)
    {
        int wanted = numberOfSticks + n;
        if (wanted <= maxCapacityOfSticks)
        {
            numberOfSticks = wanted;
            return 0;
        }

        numberOfSticks = Math.Max(numberOfSticks, maxCapacityOfSticks);
        return wanted - maxCapacityOfSticks;
    }
}
