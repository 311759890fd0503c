using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game;

namespace AI;

/// <summary>On the alligator's detection volume: what enters or leaves goes to the driver's current state.</summary>
public class AlligatorDetectionTriggered : Behaviour
{
    public StateHandlerAlligator stateHandler = null!;

    protected override void OnTriggerEnter(Collider other) => stateHandler.DetectionTriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => stateHandler.DetectionTriggerExited(other);
}

/// <summary>On the alligator's bite-reach volume: what enters starts a bite.</summary>
public class AlligatorPreyInReach : Behaviour
{
    public StateHandlerAlligator alligator = null!;

    protected override void OnTriggerEnter(Collider other) => alligator.BiteTriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => alligator.BiteTriggerExited(other);
}

/// <summary>The same forwarder as <see cref="AlligatorPreyInReach"/>, typed on the driver base.</summary>
public class AlligatorStartBiting : Behaviour
{
    public IStateHandlerAI handler = null!;

    protected override void OnTriggerEnter(Collider other) => handler.BiteTriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => handler.BiteTriggerExited(other);
}

/// <summary>On the alligator's mouth: the duck it touches dies, whatever the alligator is doing.</summary>
public class AlligatorMouthTrigger : Behaviour
{
    /// <summary>Share of the duck's energy a bite costs.</summary>
    public const float PercentEnergyLost = 50f;

    protected override void OnTriggerEnter(Collider other) => PlayerIsTrigger(other);

    protected override void OnCollisionEnter(Collision collision) => PlayerIsTrigger(collision.Collider);

    private bool PlayerIsTrigger(Collider other)
    {
        if (!other.CompareTag(ObjectNames.PlayerTag))
        {
            return false;
        }

        DeathOfDuck();
        return true;
    }

    // The sequence runs on the mouth: it ends if the mouth goes.
    private void DeathOfDuck()
    {
        DeathBehaviour death = Engine.Find(CreatureNames.DeathBehaviour)!.GetComponent<DeathBehaviour>()!;

        // Dying already, or only just back: the death would end before it began.
        if (death.IsUntouchable)
        {
            return;
        }

        death.StartDeath(this, PercentEnergyLost, GetComponentInParent<Collider>()!);
    }
}
