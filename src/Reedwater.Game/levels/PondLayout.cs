using System.Numerics;

namespace Reedwater.Game.Levels;

/// <summary>A rock in a pond: where it sits (x, z) and how big it is.</summary>
public readonly record struct RockSpot(float X, float Z, float Radius);

/// <summary>A nest on one of the pond's rocks (by index): how many sticks it takes, and whether it rises as one pile or grows in three parts.</summary>
public readonly record struct NestSpot(int Rock, int NeededSticks, bool Pile);

/// <summary>
/// How a spawner of a level runs: spawn <paramref name="Start"/> at once, and either keep
/// <paramref name="Max"/> in the pond by itself, one every <paramref name="Delay"/> seconds, or only replace what is used up.
/// </summary>
public readonly record struct SpawnPlan(int Start, bool Automatic = false, int Max = 0, float Delay = 0f);

/// <summary>The shape of one level's pond and what stands in it.</summary>
public sealed record PondLayout(
    float RadiusX,
    float RadiusZ,
    float Wobble,
    int Seed,
    Vector2 DuckStart,
    RockSpot[] Rocks)
{
    /// <summary>Scatter radius of the spawners round their spawn points.</summary>
    public const float SpawnRadius = 1.5f;

    /// <summary>The nests, each on a different rock.</summary>
    public NestSpot[] Nests { get; init; } = [];

    /// <summary>Where sticks appear: each spot's scatter disc lies on open water.</summary>
    public Vector2[] StickSpots { get; init; } = [];

    public Vector2[] PeaSpots { get; init; } = [];

    public SpawnPlan Sticks { get; init; }

    public SpawnPlan Peas { get; init; }
}
