using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace AI;

/// <summary>
/// Movement that asks the navigation mesh first (the beaver's and the frog's): random roaming near where the
/// creature is, and destinations only where a complete path leads; anything else keeps the creature where it
/// stands. Also the dive: the creature goes under, its spawner replaces it and it is gone two seconds later.
/// </summary>
public abstract class ReachTestedMethods : BehaviourMethods
{
    public const string NoPathMessage = "No path to that position, picking a new point";

    /// <summary>How far from the drawn point the mesh is searched for the nearest open water.</summary>
    public const float SampleDistance = 3f;

    /// <summary>Game seconds from a dive until the creature is destroyed.</summary>
    public const float DiveDestroyDelay = 2f;

    private readonly NavMeshPath _path = new();

    /// <summary>
    /// Roams to a random reachable point within <see cref="BehaviourMethods.randomSwimRadius"/>. When the point
    /// drawn has no complete path the creature stays where it is, so it counts as arrived and draws again.
    /// </summary>
    public override void GotoNextPoint()
    {
        if (GetReachablePointInRadius(out Vector3 point))
        {
            currentTarget = point;
            navigation.SetPath(_path);
        }
        else
        {
            currentTarget = Transform.Position;
            navigation.SetDestination(currentTarget);
        }
    }

    /// <summary>Goes to <paramref name="dest"/> if a complete path leads there; otherwise stays where it is.</summary>
    public override void SetDestination(Vector3 dest)
    {
        if (CheckDestinationIsReachable(dest))
        {
            base.SetDestination(dest);
        }
        else
        {
            base.SetDestination(Transform.Position);
        }
    }

    /// <summary>Chases <paramref name="target"/> if it can be reached; otherwise "chases" its own "AI" object, that is stays.</summary>
    public override void Chase(Transform target)
    {
        if (!CheckDestinationIsReachable(target.Position))
        {
            target = Transform;
        }

        base.Chase(target);
    }

    /// <summary>True when a complete path over every area leads from "AI" to <paramref name="position"/>; otherwise logs that it looks again.</summary>
    public bool CheckDestinationIsReachable(Vector3 position)
    {
        Engine.Navigation.CalculatePath(Transform.Position, position, NavAreas.AllAreas, _path);
        if (_path.Status == NavMeshPathStatus.PathComplete)
        {
            return true;
        }

        Log(NoPathMessage);
        return false;
    }

    /// <summary>
    /// The dive: every collider of the creature goes off and "DoDive" fires; when "SpawningBehaviour" has a
    /// <typeparamref name="TSpawner"/>, it is asked for a replacement after <paramref name="respawnTime"/> and
    /// <paramref name="destroyMethod"/> runs <see cref="DiveDestroyDelay"/> seconds later. False (and the
    /// creature stays, untouchable) without that spawner.
    /// </summary>
    protected bool Dive<TSpawner>(int doDive, float respawnTime, string destroyMethod)
        where TSpawner : Spawner
    {
        SwitchCollidersOff(CreatureRoot);

        animator.SetTrigger(doDive);
        if (Engine.Find(ObjectNames.SpawningBehaviour)?.GetComponent<TSpawner>() is not { } spawner)
        {
            return false;
        }

        spawner.RespawnWithDelay(respawnTime);
        Invoke(destroyMethod, DiveDestroyDelay);
        return true;
    }

    // Every collider of the active part of the tree goes off, parents before children (no list is filled).
    private static void SwitchCollidersOff(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsDestroyed: false } collider)
            {
                collider.Enabled = false;
            }
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SwitchCollidersOff(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>The whole creature: the parent of "AI".</summary>
    protected SceneObject CreatureRoot => Transform.Parent!.SceneObject;

    /// <summary>Destroys the whole creature.</summary>
    protected void DestroyCreature() => Engine.Destroy(CreatureRoot);

    // A fresh path each pick (the agent keeps a copy of what it is given, so emptying the one path object is as
    // good as a new one, and a long game of roaming makes no garbage); the point is searched on open water
    // only, the path may cross every area.
    private bool GetReachablePointInRadius(out Vector3 point)
    {
        _path.ClearCorners();
        Vector3 p = Transform.Position;
        Vector3 c = p + Engine.Random.InsideUnitSphere() * randomSwimRadius;
        Engine.Navigation.SamplePosition(new Vector3(c.X, 0f, c.Z), out NavMeshHit hit, SampleDistance, NavAreas.Mask(PondAreas.OpenWater));
        Engine.Navigation.CalculatePath(p, hit.Position, NavAreas.AllAreas, _path);
        point = hit.Position;
        if (_path.Status != NavMeshPathStatus.PathComplete)
        {
            Log(NoPathMessage);
            return false;
        }

        return true;
    }
}
