using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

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

    protected override void OnTriggerEnter(Collider other) => KillerTouch.KillsDuck(this, other, PercentEnergyLost);

    protected override void OnCollisionEnter(Collision collision) => KillerTouch.KillsDuck(this, collision.Collider, PercentEnergyLost);
}
