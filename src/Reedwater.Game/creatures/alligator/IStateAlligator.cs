namespace AI;

/// <summary>Base of the alligator's states: its driver and movement, typed.</summary>
public abstract class IStateAlligator : CreatureState<StateHandlerAlligator, BehaviourMethodsAlligator>
{
}

/// <summary>Idle and swimming take turns: after a wait, each tick may switch with a set chance.</summary>
public abstract class ISwimIdleStateAlligator : IStateAlligator
{
    /// <summary>Game time before which no switch happens.</summary>
    public double waitUntilToSwitch;

    public float waitSecondsToSwitch;

    /// <summary>Percent chance per tick, once the wait is over.</summary>
    public int chanceToSwitchState;

    public override void Enter() => ResetWaitingTime();

    public void ResetWaitingTime() => waitUntilToSwitch = SwimIdleTimer.WaitUntil(this, waitSecondsToSwitch);

    public bool SwitchStatesAfterTime() => SwimIdleTimer.Fires(this, waitUntilToSwitch, chanceToSwitchState);
}
