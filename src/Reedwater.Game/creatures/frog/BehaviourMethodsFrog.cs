using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace AI;

/// <summary>The frog's movement: reach-tested roaming and chasing, eating peas, and the dive.</summary>
public class BehaviourMethodsFrog : ReachTestedMethods
{
    public static readonly int DoEat = AnimatorHash.Of("DoEat");

    public static readonly int DoDive = AnimatorHash.Of("DoDive");

    /// <summary>The level's pea spawner, asked for a new pea after each one eaten.</summary>
    public PeaSpawner peaSpawner = null!;

    /// <summary>Seconds after eating before a new pea is asked for.</summary>
    public float respawnDelayPea;

    /// <summary>Snaps up <paramref name="pea"/>; in replacement mode a new pea grows after <see cref="respawnDelayPea"/>.</summary>
    public void EatPea(Collider pea)
    {
        animator.SetTrigger(DoEat);
        Engine.Destroy(pea.SceneObject);
        peaSpawner.RespawnWithDelay(respawnDelayPea);
    }

    /// <summary>Goes under; the frog spawner puts a new frog somewhere after <paramref name="respawnTime"/>.</summary>
    public void DiveAndRespawn(float respawnTime) => Dive<FrogSpawner>(DoDive, respawnTime, nameof(DestroyFrog));

    /// <summary>The delayed call that ends a dive; its template has it looked up when a copy is made.</summary>
    public const string DestroyCall = nameof(DestroyFrog);

    private void DestroyFrog() => DestroyCreature();
}
