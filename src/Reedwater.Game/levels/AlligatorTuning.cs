using System.Numerics;

namespace AI;

/// <summary>How one level's alligator behaves: later ponds have a quicker, keener one.</summary>
/// <param name="Speed">the agent's cruising speed</param>
/// <param name="ChaseSpeedBonus">added while chasing; the duck (about 2.5 flat out) stays a little faster</param>
/// <param name="DetectionRadius">how near the duck may come before the chase begins</param>
/// <param name="Waypoints">how many waypoints it roams between</param>
public sealed record AlligatorTuning(float Speed, float ChaseSpeedBonus, float DetectionRadius, int Waypoints)
{
    public float BiteSpeedBonus { get; init; } = 1f;

    public float IdleSeconds { get; init; } = 3f;

    /// <summary>How long, beyond <see cref="IdleSeconds"/>, it rests where it starts when the level begins: room for the duck's first swim.</summary>
    public float StartRestSeconds { get; init; }

    /// <summary>Where in the pond it starts: the waypoint nearest this spot; unset, the waypoint farthest from the duck's start.</summary>
    public Vector2? StartNear { get; init; }

    public float SwimSeconds { get; init; } = 9f;

    /// <summary>Percent per frame tick once a wait is over.</summary>
    public int SwitchChance { get; init; } = 2;

    public float MinChance { get; init; } = 5f;

    public float ChanceDropRate { get; init; } = 0.05f;

    public float HowFarAway { get; init; } = 7f;

    public float RunAwaySpeedBonus { get; init; } = 1.6f;
}
