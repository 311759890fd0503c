using Reedwater.Engine.Core;

namespace AI;

/// <summary>
/// Keeps the alligator resting where it starts for a while longer when the level begins, so a duck setting out
/// from its start has room to learn the pond; a duck that swims into its sight is chased all the same.
/// </summary>
public sealed class AlligatorStartRest : Behaviour
{
    /// <summary>Added to the idle state's own wait, once.</summary>
    public float seconds;

    protected override void Update()
    {
        if (GetComponent<StateHandlerAlligator>() is { } handler && handler.state == handler.idle)
        {
            handler.idle.waitUntilToSwitch += seconds;
        }

        Enabled = false;
    }
}
