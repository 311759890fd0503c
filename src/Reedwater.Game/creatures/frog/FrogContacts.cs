using Controllers;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>The frog's body: whatever has an energy store and touches it eats the frog; anything else goes to the current state.</summary>
public class FrogBodyCollider : Behaviour
{
    public static readonly int DoPickAndKeep = AnimatorHash.Of("DoPickAndKeep");

    public StateHandlerFrog stateHandler = null!;

    /// <summary>Energy the duck gains by eating the frog.</summary>
    public int energyValue;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerIsTrigger(other))
        {
            stateHandler.MouthTriggerEntered(other);
        }
    }

    // No tag is asked for: only the duck has an energy store.
    private bool PlayerIsTrigger(Collider other)
    {
        if (other.GetComponent<EnergyInventory>() is not { } energy)
        {
            return false;
        }

        energy.energy += energyValue;
        TriggerDuckAnimationAndSound(other.SceneObject);
        DeleteFrog();
        ScaredFlight.Milestones.frogsEaten++;
        return true;
    }

    private static void TriggerDuckAnimationAndSound(SceneObject duck)
    {
        duck.GetComponent<AnimationController>()!.SetTrigger(DoPickAndKeep);
        duck.Transform.Find(ObjectNames.Effects)!.SceneObject.GetComponent<EffectAccessorDuck>()!.eatingAudioManager.PlayRandomSound();
    }

    // The body sits two levels below the frog's root.
    private void DeleteFrog() => Engine.Destroy(Transform.Parent!.Parent!.SceneObject);
}

/// <summary>The frog's detection volume: what enters and leaves it goes to the driver.</summary>
public class FrogDetectionTrigger : Behaviour
{
    public StateHandlerFrog stateHandler = null!;

    protected override void OnTriggerEnter(Collider other) => stateHandler.DetectionTriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => stateHandler.DetectionTriggerExited(other);
}
