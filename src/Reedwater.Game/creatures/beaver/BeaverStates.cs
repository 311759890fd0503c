using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace AI;

/// <summary>Resting where it is; sticks floating by are ignored.</summary>
public class IdleStateBeaver : ISwimIdleStateBeaver
{
    public override void Enter()
    {
        base.Enter();
        ConcreteMethods.StopMovement();
    }

    public override void Execute()
    {
        if (SwitchStatesAfterTime())
        {
            ResetWaitingTime();
            StateHandler.ChangeState(StateHandler.swimming);
        }
    }
}

/// <summary>Roaming near where it is, on the lookout for sticks, until it gets tired and heads home.</summary>
public class SwimmingStateBeaver : ISwimIdleStateBeaver
{
    public const string TiredLine = "Beaver is tired. Beaver is going home.";

    /// <summary>Seconds a beaver may stay out of its lodge before it gets tired.</summary>
    public float possibleTimeOutsideNest;

    private double _goHomeAfter;

    /// <summary>Game time at which the beaver gets tired.</summary>
    internal double GoHomeAfter => _goHomeAfter;

    /// <summary>Starts the time out of the lodge afresh; the going-home state calls it on arrival.</summary>
    public void ResetTimer() => _goHomeAfter = Time.GameTime + possibleTimeOutsideNest;

    public override void Enter()
    {
        base.Enter();
        ConcreteMethods.StartMovement();
    }

    public override void Execute()
    {
        if (SwitchStatesAfterTime())
        {
            ResetWaitingTime();
            StateHandler.ChangeState(StateHandler.idle);
            return;
        }

        // A beaver held up on its way roams elsewhere rather than wait there for ever.
        if (ConcreteMethods.HasReachedDestination() || ConcreteMethods.IsHeldUp())
        {
            ConcreteMethods.GotoNextPoint();
        }

        if (TimeIsUp())
        {
            Log(TiredLine);
            StateHandler.ChangeState(StateHandler.goingHome);
        }
    }

    public override void DetectionTriggerEntered(Collider other) => StickTriggeredDetection(other);

    // The tiredness clock runs whatever the beaver is doing, from before its first frame on.
    protected override void Start() => ResetTimer();

    private bool TimeIsUp() => _goHomeAfter < Time.GameTime;
}

/// <summary>
/// Heading for a stick, to the point where it was when the fetch began. It ends there, when the body
/// touches a stick (then home), or when the stick is gone.
/// </summary>
public class FetchingStickStateBeaver : IStateBeaver
{
    /// <summary>The stick being fetched.</summary>
    public Transform stickPosition = null!;

    /// <summary>The beaver's own sticks (the same store as its movement's).</summary>
    public StickInventory inventory = null!;

    public override void Enter()
    {
        ConcreteMethods.Chase(stickPosition);
        ConcreteMethods.StartMovement();
    }

    // Every check runs, also after an earlier one has changed the state.
    public override void Execute()
    {
        if (!inventory.collectingEnabled || inventory.numberOfSticks >= inventory.maxCapacityOfSticks)
        {
            StateHandler.ChangeState(StateHandler.swimming);
        }

        if (ConcreteMethods.HasReachedDestination())
        {
            StateHandler.ChangeState(StateHandler.swimming);
        }

        if (CreatureTargets.IsGone(stickPosition))
        {
            StateHandler.ChangeState(StateHandler.swimming);
        }
    }

    public override void Exit() => ConcreteMethods.GotoNextPoint();

    public override void DetectionTriggerEntered(Collider other)
    {
        if (StickIsTrigger(other))
        {
            AnotherStickDetected(other.Transform);
        }
    }

    // Whether there was room or not, a touched stick sends the beaver home.
    public override void MouthTriggerEntered(Collider other)
    {
        if (StickIsTrigger(other))
        {
            ConcreteMethods.CollectStick(other);
            StateHandler.ChangeState(StateHandler.goingHome);
        }
    }

    private void AnotherStickDetected(Transform candidate)
    {
        if (CreatureTargets.IsNearer(Transform.Position, candidate, stickPosition))
        {
            stickPosition = candidate;
            StateHandler.ChangeState(StateHandler.fetching);
        }
    }
}

/// <summary>Swimming back to its lodge; the sticks it carries go to whatever lodge its body touches on the way.</summary>
public class GoingHomeStateBeaver : IStateBeaver
{
    /// <summary>The beaver's home.</summary>
    public BeaverNest beaverNest = null!;

    public override void Enter()
    {
        ConcreteMethods.SetDestination(beaverNest.Transform.Position);
        ConcreteMethods.StartMovement();
    }

    public override void Execute()
    {
        if (ConcreteMethods.HasReachedDestination())
        {
            StateHandler.ChangeState(StateHandler.idle);
            StateHandler.swimming.ResetTimer();
        }
    }

    public override void DetectionTriggerEntered(Collider other) => StickTriggeredDetection(other);

    public override void MouthTriggerEntered(Collider other)
    {
        if (other.CompareTag(BeaverNest.BeaverNestTag))
        {
            other.GetComponent<BeaverNest>()!.TransferSticksToNest(ConcreteMethods.stickInventory);
        }
    }
}

/// <summary>Frightened by a quack: drops its sticks, perhaps dives, and flees straight away from the duck for a while.</summary>
public class ScaredStateBeaver : IStateBeaver
{
    /// <summary>The beaver's own scare receiver.</summary>
    public ScaredAway scaredAway = null!;

    public bool divingEnabled;

    /// <summary>Seconds before the spawner replaces a beaver that dived.</summary>
    public float respawnTime;

    private double _waitUntil;

    public override void Enter()
    {
        InvokeScared(scaredAway.source, scaredAway.howFarAway);
        ConcreteMethods.AddSpeed(scaredAway.runAwaySpeedBonus);
        ConcreteMethods.LetSticksFall();
        if (divingEnabled)
        {
            ConcreteMethods.DiveAndRespawnAtNest(respawnTime);
        }

        _waitUntil = ScaredFlight.Run(ConcreteMethods, scaredAway, ref ScaredFlight.Milestones.beaverScared);
    }

    public override void Execute() => ScaredFlight.SwimOnWhenOver(this, _waitUntil, StateHandler, StateHandler.swimming);

    public override void Exit() => ScaredFlight.Calm(ConcreteMethods, scaredAway);

    /// <summary>Runs <paramref name="distance"/> straight away from <paramref name="source"/>, if the mesh lets it.</summary>
    public void InvokeScared(Transform source, float distance) =>
        ConcreteMethods.SetDestination(ScaredFlight.AwayFrom(Transform.Position, source.Position, distance));
}
