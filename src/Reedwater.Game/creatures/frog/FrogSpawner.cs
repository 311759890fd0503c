using AI;

namespace Spawning;

/// <summary>Spawns frogs at its spawn points and hands each the level's pea spawner.</summary>
public sealed class FrogSpawner : Spawner
{
    protected override void Spawn()
    {
        if (SpawnOne() is { } frog)
        {
            frog.GetComponentInChildren<BehaviourMethodsFrog>()!.peaSpawner = GetComponent<PeaSpawner>()!;
        }
    }
}
