using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;

namespace AI;

/// <summary>
/// How a creature moves and shows it: steers its navigation agent for the states and holds its animation
/// controller. This base roams between fixed waypoints (the alligator); the beaver and frog roam at random.
/// </summary>
public class BehaviourMethods : Behaviour
{
    /// <summary>How close counts as arrived.</summary>
    public const float ArrivalDistance = 0.05f;

    /// <summary>The creature's agent; already set in the scene, because states pick destinations at creation.</summary>
    public NavAgent navigation = null!;

    /// <summary>Its children are the waypoints of plain roaming.</summary>
    public Transform wayPointContainer = null!;

    /// <summary>How far from where it is a random roamer looks for its next point.</summary>
    public float randomSwimRadius;

    /// <summary>The last destination chosen.</summary>
    public Vector3 currentTarget;

    public AnimationController animator = null!;

    /// <summary>Speed added while chasing.</summary>
    public float chaseSpeedBonus;

    /// <summary>Adds to the agent's speed; a negative amount takes a bonus off again.</summary>
    public void AddSpeed(float scaredAwayRunAwaySpeedBonus) => navigation.Speed += scaredAwayRunAwaySpeedBonus;

    public float GetSpeed() => navigation.Speed;

    /// <summary>Sets off (again) toward <see cref="currentTarget"/>.</summary>
    public void StartMovement()
    {
        navigation.IsStopped = false;
        navigation.SetDestination(currentTarget);
    }

    /// <summary>Halts; the destination stays for the next <see cref="StartMovement"/>.</summary>
    public void StopMovement() => navigation.IsStopped = true;

    /// <summary>True once the agent's path is known and less than <see cref="ArrivalDistance"/> of it is left.</summary>
    public bool HasReachedDestination() => !navigation.PathPending && navigation.RemainingDistance < ArrivalDistance;

    /// <summary>Seconds a roamer held in one spot by others keeps to its point before it picks another.</summary>
    public const float GiveUpAfter = 1.5f;

    /// <summary>
    /// True when the agent has been trying to get on for <see cref="GiveUpAfter"/> seconds without getting
    /// anywhere (hemmed in by other creatures, say): a roamer then picks another point instead of waiting for
    /// the way to clear.
    /// </summary>
    public bool IsHeldUp() => navigation.StuckSeconds >= GiveUpAfter;

    /// <summary>Heads for a random waypoint (perhaps the same again); with no waypoints the destination stays. A stopped agent stays stopped.</summary>
    public virtual void GotoNextPoint()
    {
        int count = wayPointContainer.ChildCount;
        if (count == 0)
        {
            return;
        }

        currentTarget = wayPointContainer.GetChild(Engine.Random.Range(0, count)).Position;
        navigation.SetDestination(currentTarget);
    }

    public virtual void SetDestination(Vector3 dest)
    {
        currentTarget = dest;
        navigation.SetDestination(dest);
    }

    public void InvokeChasing() => navigation.Speed += chaseSpeedBonus;

    /// <summary>Heads for where <paramref name="target"/> is now.</summary>
    public virtual void Chase(Transform target)
    {
        currentTarget = target.Position;
        SetDestination(currentTarget);
    }

    public void StopChasing() => navigation.Speed -= chaseSpeedBonus;

    protected override void Start()
    {
        navigation = GetComponentInParent<NavAgent>()!;
        GotoNextPoint();
    }
}
