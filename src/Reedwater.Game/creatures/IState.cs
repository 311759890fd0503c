using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace AI;

/// <summary>
/// One state of a creature's state machine, a behaviour on its own object under the creature's "AI" object.
/// The driver on "AI" calls <see cref="Enter"/>, <see cref="Execute"/> and <see cref="Exit"/>, and forwards
/// what the creature's volumes meet.
/// </summary>
public abstract class IState : Behaviour
{
    /// <summary>The creature's "AI" object: the parent of this state's object.</summary>
    protected SceneObject ai = null!;

    /// <summary>The movement behaviour on <see cref="ai"/>.</summary>
    protected BehaviourMethods methods = null!;

    /// <summary>Called when the state becomes current.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Called when the state stops being current.</summary>
    public virtual void Exit()
    {
    }

    /// <summary>Called every frame tick while the state is current.</summary>
    public virtual void Execute()
    {
    }

    /// <summary>Something entered the creature's detection volume.</summary>
    public virtual void DetectionTriggerEntered(Collider other)
    {
    }

    /// <summary>Something left the creature's detection volume.</summary>
    public virtual void DetectionTriggerExited(Collider other)
    {
    }

    /// <summary>Something touched the creature's body.</summary>
    public virtual void MouthTriggerEntered(Collider other)
    {
    }

    protected override void Awake() => SetUp();

    /// <summary>
    /// Finds the creature's "AI" object and its movement, and picks a fresh destination: every state does,
    /// so the one created last decides where the creature heads first.
    /// </summary>
    protected virtual void SetUp()
    {
        ai = Transform.Parent!.SceneObject;
        BehaviourMethods? found = ai.GetComponent<BehaviourMethods>();
        if (found is null)
        {
            Log("Fault");
            return;
        }

        methods = found;
        methods.GotoNextPoint();
    }
}
