using System.Numerics;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Contract;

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

    /// <summary>How far from its spot on the drop circle a dropped stick may be moved to reach the water.</summary>
    public const float DropSearchDistance = 100f;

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

    /// <summary>Lets the first carried stick fall: it glides to a point <see cref="dropRadius"/> away and lies there to be collected again.</summary>
    public void DropStick()
    {
        if (carriedSticks.ChildCount == 0)
        {
            return;
        }

        Vector2 direction = Engine.Random.InsideUnitCircle();
        direction = direction == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(direction);
        Vector3 own = Transform.Position;
        var target = new Vector3(own.X + direction.X * dropRadius, 0f, own.Z + direction.Y * dropRadius);

        // A spot beyond the shore or on a rock would lose the stick for good: it lands on the nearest water.
        if (Engine.Navigation.SamplePosition(target, out NavMeshHit water, DropSearchDistance, NavAreas.AllAreas))
        {
            target = new Vector3(water.Position.X, 0f, water.Position.Z);
        }

        Transform stick = carriedSticks.GetChild(0);
        stick.SetParent(_stickEnvironmentContainer, worldPositionStays: true);
        numberOfSticks = Math.Max(0, numberOfSticks - 1);
        stick.SceneObject.GetComponent<StickTriggerEnter>()!.MoveStickToPos(target, deleteStick: false);
    }

    /// <summary>Drops up to <paramref name="number"/> sticks, as long as stick objects are left.</summary>
    public void DropSticks(int number)
    {
        for (int i = 0; i < number && carriedSticks.ChildCount > 0; i++)
        {
            DropStick();
        }
    }

    /// <summary>Hands the first carried stick to a nest: it glides to just above <paramref name="position"/> and is gone on arrival.</summary>
    public void MoveStickToNest(Transform position)
    {
        Transform stick = carriedSticks.GetChild(0);
        stick.SetParent(position, worldPositionStays: true);
        numberOfSticks = Math.Max(0, numberOfSticks - 1);
        stick.SceneObject.GetComponent<StickTriggerEnter>()!.MoveStickToPos(position.Position + new Vector3(0f, 0.4f, 0f), deleteStick: true);
    }

    /// <summary>Hands <paramref name="number"/> sticks to a nest; the count falls only by the stick objects really handed over.</summary>
    public void MoveSticksToNest(int number, Transform position)
    {
        for (int i = 0; i < number; i++)
        {
            if (carriedSticks.ChildCount > 0)
            {
                MoveStickToNest(position);
            }
        }
    }

    protected override void Start()
    {
        _stickEnvironmentContainer = Engine.Find(ObjectNames.CollectableSticks)?.Transform;
    }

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
