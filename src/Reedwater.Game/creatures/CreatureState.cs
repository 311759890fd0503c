namespace AI;

/// <summary>
/// What a creature's state base adds to <see cref="IState"/>: the driver and the movement behaviour typed as
/// that creature's own, taken from "AI" at creation. <c>IStateAlligator</c>, <c>IStateBeaver</c> and
/// <c>IStateFrog</c> derive from it.
/// </summary>
public abstract class CreatureState<THandler, TMethods> : IState
    where THandler : IStateHandlerAI
    where TMethods : BehaviourMethods
{
    protected THandler StateHandler = null!;

    protected TMethods ConcreteMethods = null!;

    protected override void SetUp()
    {
        base.SetUp();
        StateHandler = ai.GetComponent<THandler>()!;
        ConcreteMethods = ai.GetComponent<TMethods>()!;
    }
}
