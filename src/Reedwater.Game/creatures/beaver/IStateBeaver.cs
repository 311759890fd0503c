using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>A beaver state: its driver and movement, and the stick tests the states share.</summary>
public abstract class IStateBeaver : CreatureState<StateHandlerBeaver, BehaviourMethodsBeaver>
{
    protected static bool StickIsTrigger(Collider other) => other.CompareTag(ObjectNames.StickTag);

    /// <summary>A stick seen: the driver sends the beaver to fetch it. True when it was a stick.</summary>
    protected bool StickTriggeredDetection(Collider other)
    {
        if (!StickIsTrigger(other))
        {
            return false;
        }

        StateHandler.StickDetected(other.Transform);
        return true;
    }
}

/// <summary>The beaver's idle and swimming states: each waits a while, then hands over to the other by chance.</summary>
public abstract class ISwimIdleStateBeaver : IStateBeaver
{
    /// <summary>Game time before which no switch happens.</summary>
    public double waitUntilToSwitch;

    public float waitSecondsToSwitch;

    /// <summary>Percent chance per frame tick, once the wait is over.</summary>
    public int chanceToSwitchState;

    public override void Enter() => ResetWaitingTime();

    protected void ResetWaitingTime() => waitUntilToSwitch = SwimIdleTimer.WaitUntil(this, waitSecondsToSwitch);

    protected bool SwitchStatesAfterTime() => SwimIdleTimer.Fires(this, waitUntilToSwitch, chanceToSwitchState);
}
