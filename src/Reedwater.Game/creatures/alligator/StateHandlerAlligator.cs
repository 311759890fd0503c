using Reedwater.Engine.Physics;
using Reedwater.Game;

namespace AI;

/// <summary>The alligator's driver: starts idle, and bites whatever comes into its reach.</summary>
public class StateHandlerAlligator : IStateHandlerAI
{
    public BehaviourMethodsAlligator concreteMethods = null!;

    public IdleStateAlligator idle = null!;

    public ChasingStateAlligator chasing = null!;

    public SwimmingStateAlligator swimming = null!;

    public ScaredStateAlligator scared = null!;

    /// <summary>No tag test: anything in reach, in any state, starts a bite.</summary>
    public override void BiteTriggerEntered(Collider other) => concreteMethods.InvokeBiting();

    /// <summary>Leaving the reach changes nothing: a bite ends with its animation.</summary>
    public override void BiteTriggerExited(Collider other)
    {
    }

    /// <summary>What idle and swimming do when something enters the detection volume: the duck is chased.</summary>
    internal void ChaseIfPlayer(Collider other)
    {
        if (other.CompareTag(ObjectNames.PlayerTag))
        {
            chasing.target = other.Transform;
            ChangeState(chasing);
        }
    }

    protected override void Start() => Initialize(idle);
}
