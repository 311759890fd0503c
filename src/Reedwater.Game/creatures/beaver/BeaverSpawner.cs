using AI;
using Reedwater.Engine.Core;

namespace Spawning;

/// <summary>Spawns beavers at the lodges (its spawn points); each new beaver's home is the lodge it came out of.</summary>
public sealed class BeaverSpawner : Spawner
{
    protected override void Spawn()
    {
        if (SpawnOne(out Transform? spawnPoint) is not { } beaver)
        {
            return;
        }

        BehaviourMethodsBeaver methods = beaver.GetComponentInChildren<BehaviourMethodsBeaver>()!;
        methods.stickSpawner = GetComponent<StickSpawner>()!;
        methods.GetComponent<StateHandlerBeaver>()!.goingHome.beaverNest = spawnPoint!.SceneObject.GetComponent<BeaverNest>()!;
    }
}
