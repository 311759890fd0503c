using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>The alligator lies still, jaw a little open, until it feels like swimming or the duck comes near.</summary>
public class IdleStateAlligator : ISwimIdleStateAlligator
{
    public static readonly int IsIdle = AnimatorHash.Of("IsIdle");

    public override void Enter()
    {
        base.Enter();
        ConcreteMethods.StopMovement();
        ConcreteMethods.animator.SetBool(IsIdle, true);
    }

    public override void Execute()
    {
        if (SwitchStatesAfterTime())
        {
            ResetWaitingTime();
            StateHandler.ChangeState(StateHandler.swimming);
        }
    }

    public override void Exit() => ConcreteMethods.animator.SetBool(IsIdle, false);

    public override void DetectionTriggerEntered(Collider other) => StateHandler.ChaseIfPlayer(other);
}

/// <summary>The alligator cruises from waypoint to waypoint until it feels like resting or the duck comes near.</summary>
public class SwimmingStateAlligator : ISwimIdleStateAlligator
{
    public static readonly int IsSwimming = AnimatorHash.Of("IsSwimming");

    public override void Enter()
    {
        base.Enter();
        ConcreteMethods.StartMovement();
        ConcreteMethods.animator.SetBool(IsSwimming, true);
    }

    public override void Execute()
    {
        if (SwitchStatesAfterTime())
        {
            ResetWaitingTime();
            StateHandler.ChangeState(StateHandler.idle);
        }

        // Also right after turning idle: the next waypoint is then waiting for the next swim.
        if (ConcreteMethods.HasReachedDestination())
        {
            ConcreteMethods.GotoNextPoint();
        }
    }

    public override void Exit() => ConcreteMethods.animator.SetBool(IsSwimming, false);

    public override void DetectionTriggerEntered(Collider other) => StateHandler.ChaseIfPlayer(other);
}

/// <summary>
/// The alligator goes after the duck at raised speed until the duck leaves its detection volume, or until the
/// chase gets it nowhere (held against the shore, or the duck out of reach across land): then it swims back to
/// its waypoints, and only the duck coming into its sight again starts a new chase.
/// </summary>
public class ChasingStateAlligator : IStateAlligator
{
    /// <summary>The chased collider's transform; set just before the change to this state.</summary>
    public Transform target = null!;

    public override void Enter()
    {
        ConcreteMethods.StartMovement();
        ConcreteMethods.InvokeChasing();
    }

    public override void Execute()
    {
        // Judged on the path the last tick planned, before this tick's new aim replaces it.
        if (ConcreteMethods.ChaseGetsNowhere())
        {
            StateHandler.GiveUpChase();
            return;
        }

        ConcreteMethods.Chase(target);
    }

    public override void Exit() => ConcreteMethods.StopChasing();

    public override void DetectionTriggerExited(Collider other)
    {
        if (other.Transform == target)
        {
            StateHandler.ChangeState(StateHandler.idle);
        }
    }
}

/// <summary>The alligator flees from the quack, faster, for as long as the distance takes, then swims on.</summary>
public class ScaredStateAlligator : IStateAlligator
{
    /// <summary>The alligator's own scare receiver.</summary>
    public ScaredAway scaredAway = null!;

    /// <summary>Off for the alligator: it has nowhere to dive to.</summary>
    public bool divingEnabled;

    public float respawnTime;

    private double _waitUntil;

    public override void Enter()
    {
        InvokeScared(scaredAway.source, scaredAway.howFarAway);
        ConcreteMethods.AddSpeed(scaredAway.runAwaySpeedBonus);
        if (divingEnabled)
        {
            ConcreteMethods.DiveAndRespawnAtNest(respawnTime);
        }

        _waitUntil = ScaredFlight.Run(ConcreteMethods, scaredAway, ref ScaredFlight.Milestones.alligatorScared);
    }

    public override void Execute() => ScaredFlight.SwimOnWhenOver(this, _waitUntil, StateHandler, StateHandler.swimming);

    public override void Exit() => ScaredFlight.Calm(ConcreteMethods, scaredAway);

    /// <summary>Runs straight away from <paramref name="source"/>, <paramref name="distance"/> far.</summary>
    public void InvokeScared(Transform source, float distance) =>
        ConcreteMethods.SetDestination(ScaredFlight.AwayFrom(Transform.Position, source.Position, distance));
}
