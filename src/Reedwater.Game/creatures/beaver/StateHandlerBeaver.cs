using Reedwater.Engine.Core;

namespace AI;

/// <summary>The beaver's driver: it starts idle, and a stick seen sends it fetching.</summary>
public class StateHandlerBeaver : IStateHandlerAI
{
    public IdleStateBeaver idle = null!;

    public SwimmingStateBeaver swimming = null!;

    public FetchingStickStateBeaver fetching = null!;

    public GoingHomeStateBeaver goingHome = null!;

    public ScaredStateBeaver scared = null!;

    /// <summary>Sends the beaver after <paramref name="stickTransform"/>.</summary>
    public void StickDetected(Transform stickTransform)
    {
        fetching.stickPosition = stickTransform;
        ChangeState(fetching);
    }

    public void StickCollected() => ChangeState(goingHome);

    protected override void Start() => Initialize(idle);
}
