using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>The alligator's driver: starts idle, and bites whatever comes into its reach.</summary>
public class StateHandlerAlligator : IStateHandlerAI
{
    private const string UntaggedTag = "Untagged";

    public BehaviourMethodsAlligator concreteMethods = null!;

    public IdleStateAlligator idle = null!;

    public ChasingStateAlligator chasing = null!;

    public SwimmingStateAlligator swimming = null!;

    public ScaredStateAlligator scared = null!;

    /// <summary>
    /// Anything in reach with a body, in any state, starts a bite: the duck, a beaver, a frog, a stick. What
    /// only senses (another creature's detection or bite-reach volume, the duck's quack cone: untagged trigger
    /// volumes) and the alligator's own parts do not.
    /// </summary>
    public override void BiteTriggerEntered(Collider other)
    {
        if (IsSenses(other) || IsOwn(other))
        {
            return;
        }

        concreteMethods.InvokeBiting();
    }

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

    /// <summary>A chase that gets nowhere ends: the alligator swims off to one of its waypoints, at its own speed.</summary>
    internal void GiveUpChase()
    {
        ChangeState(swimming);
        concreteMethods.GotoNextPoint();
    }

    /// <summary>
    /// After a kill the death sequence sends the alligator to <paramref name="spot"/>: a chase ends there, and it
    /// rests on the spot instead of swimming straight back to where it caught the duck (or to where the duck
    /// comes back).
    /// </summary>
    public void SentTo(Vector3 spot)
    {
        if (state == chasing)
        {
            ChangeState(idle);
        }

        if (!concreteMethods.navigation.Warp(spot))
        {
            concreteMethods.navigation.Transform.Position = spot;
        }

        concreteMethods.SetDestination(spot);
    }

    protected override void Start() => Initialize(idle);

    private static bool IsSenses(Collider other) => other.IsTrigger && other.CompareTag(UntaggedTag);

    private bool IsOwn(Collider other)
    {
        Transform root = Transform.Parent!;
        for (Transform? t = other.Transform; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }
}
