using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>A frog state: its driver and movement, and the pea test the states share.</summary>
public abstract class IStateFrog : CreatureState<StateHandlerFrog, BehaviourMethodsFrog>
{
    protected static bool CheckPeaIsTrigger(Collider other) => other.CompareTag(ObjectNames.PeaTag);
}

/// <summary>Roaming near where it is, on the lookout for peas.</summary>
public class SwimmingStateFrog : IStateFrog
{
    public override void Enter() => ConcreteMethods.StartMovement();

    // A frog held up on its way roams elsewhere rather than wait there for ever.
    public override void Execute()
    {
        if (ConcreteMethods.HasReachedDestination() || ConcreteMethods.IsHeldUp())
        {
            ConcreteMethods.GotoNextPoint();
        }
    }

    public override void DetectionTriggerEntered(Collider other)
    {
        if (CheckPeaIsTrigger(other))
        {
            StateHandler.PeaDetected(other.Transform);
        }
    }
}

/// <summary>
/// Heading for a pea, to the point where it was when the catch began. It ends there, when the body touches
/// a pea (eaten) or when the pea is gone.
/// </summary>
public class CatchingPeaStateFrog : IStateFrog
{
    /// <summary>The pea being caught.</summary>
    public Transform peaPosition = null!;

    public override void Enter()
    {
        ConcreteMethods.Chase(peaPosition);
        ConcreteMethods.StartMovement();
    }

    // Both checks run: a tick where both hold swims twice.
    public override void Execute()
    {
        if (ConcreteMethods.HasReachedDestination())
        {
            StateHandler.ChangeState(StateHandler.swimming);
        }

        if (CreatureTargets.IsGone(peaPosition))
        {
            StateHandler.ChangeState(StateHandler.swimming);
        }
    }

    public override void Exit() => ConcreteMethods.GotoNextPoint();

    public override void DetectionTriggerEntered(Collider other)
    {
        if (CheckPeaIsTrigger(other))
        {
            AnotherPeaDetected(other.Transform);
        }
    }

    public override void MouthTriggerEntered(Collider other)
    {
        if (CheckPeaIsTrigger(other))
        {
            ConcreteMethods.EatPea(other);
            StateHandler.ChangeState(StateHandler.swimming);
        }
    }

    private void AnotherPeaDetected(Transform candidate)
    {
        if (CreatureTargets.IsNearer(Transform.Position, candidate, peaPosition))
        {
            peaPosition = candidate;
            StateHandler.ChangeState(StateHandler.catching);
        }
    }
}

/// <summary>Frightened by a quack: perhaps dives, and flees straight away from the duck for a while.</summary>
public class ScaredStateFrog : IStateFrog
{
    /// <summary>The frog's own scare receiver.</summary>
    public ScaredAway scaredAway = null!;

    public bool divingEnabled;

    /// <summary>Seconds before the spawner replaces a frog that dived.</summary>
    public float respawnTime;

    private double _waitUntil;

    public override void Enter()
    {
        InvokeScared(scaredAway.source, scaredAway.howFarAway);
        ConcreteMethods.AddSpeed(scaredAway.runAwaySpeedBonus);
        if (divingEnabled)
        {
            ConcreteMethods.DiveAndRespawn(respawnTime);
        }

        _waitUntil = ScaredFlight.Run(ConcreteMethods, scaredAway, ref ScaredFlight.Milestones.frogScared);
    }

    public override void Execute() => ScaredFlight.SwimOnWhenOver(this, _waitUntil, StateHandler, StateHandler.swimming);

    public override void Exit() => ScaredFlight.Calm(ConcreteMethods, scaredAway);

    /// <summary>Runs <paramref name="distance"/> straight away from <paramref name="source"/>, if the mesh lets it.</summary>
    public void InvokeScared(Transform source, float distance) =>
        ConcreteMethods.SetDestination(ScaredFlight.AwayFrom(Transform.Position, source.Position, distance));
}

/// <summary>The frog's driver: it starts swimming, and a pea seen sends it catching.</summary>
public class StateHandlerFrog : IStateHandlerAI
{
    public SwimmingStateFrog swimming = null!;

    public CatchingPeaStateFrog catching = null!;

    public ScaredStateFrog scared = null!;

    /// <summary>Sends the frog after <paramref name="peaTransform"/>.</summary>
    public void PeaDetected(Transform peaTransform)
    {
        catching.peaPosition = peaTransform;
        ChangeState(catching);
    }

    protected override void Start() => Initialize(swimming);
}
