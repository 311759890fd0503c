using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace AI;

/// <summary>
/// A creature's driver on its "AI" object: holds the current state, runs it every frame tick, switches
/// states and hands it what the creature's volumes meet. Each creature's driver names its states in fields.
/// </summary>
public class IStateHandlerAI : Behaviour
{
    /// <summary>The creature's movement; kept for the scene's sake, nothing reads it.</summary>
    public BehaviourMethods methods = null!;

    /// <summary>The current state; empty until the driver enters its starting state before its first frame.</summary>
    public IState? state;

    /// <summary>Something entered the bite-reach volume; only the alligator bites.</summary>
    public virtual void BiteTriggerEntered(Collider other)
    {
    }

    public virtual void BiteTriggerExited(Collider other)
    {
    }

    /// <summary>Something touched the creature's body: the current state decides.</summary>
    public virtual void MouthTriggerEntered(Collider other) => state?.MouthTriggerEntered(other);

    /// <summary>
    /// Leaves the current state and enters <paramref name="newState"/>, both inside this call. Changing to the
    /// current state leaves it and enters it again.
    /// </summary>
    public void ChangeState(IState newState)
    {
        state?.Exit();
        state = newState;
        newState.Enter();
    }

    public void DetectionTriggerEntered(Collider other) => state?.DetectionTriggerEntered(other);

    public void DetectionTriggerExited(Collider other) => state?.DetectionTriggerExited(other);

    /// <summary>Makes <paramref name="startingState"/> current without leaving anything.</summary>
    protected void Initialize(IState startingState)
    {
        state = startingState;
        startingState.Enter();
    }

    protected sealed override void Update() => state?.Execute();
}
