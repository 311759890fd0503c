using System.Numerics;
using Reedwater.Engine.Core;
using Tasks;

namespace Reedwater.Game.Scenes;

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
    string Title,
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

    /// <summary>Puts the level's task set on the object it is given.</summary>
    public Func<SceneObject, TasksUpdater> Tasks { get; init; } = o => o.AddComponent<Level_2_Tasks>();

    /// <summary>Rows of the task panel: one per task of the level's set.</summary>
    public int TaskRows { get; init; } = 1;

    /// <summary>Puts the level's task panel on the pause menu's object (one class per level, all alike).</summary>
    public Func<SceneObject, UI.TaskUI> TaskPanel { get; init; } = o => o.AddComponent<UI.Lv2TaskUI>();

    /// <summary>The three levels' ponds, level 1 first: each a little larger, wilder and rockier.</summary>
    public static readonly PondLayout[] Levels =
    [
        new("Willow Pond", 9f, 7f, 0.12f, 11, new Vector2(0f, -3f),
        [
            new(-4.5f, 1.5f, 0.9f),
            new(3.8f, 2.6f, 1.1f),
            new(5.2f, -2.4f, 0.8f),
        ])
        {
            Nests = [new(1, 5, Pile: false)],
            StickSpots = [new(0.5f, 1.5f), new(-1f, 3.8f), new(-2.6f, -1.6f), new(1.6f, -3.6f)],
            PeaSpots = [new(-6.5f, -1f), new(-3.5f, -3.5f), new(6.5f, 0.6f), new(0.5f, 4.3f), new(2.4f, -0.8f)],
            // Beavers carry sticks off for good, so the pond keeps itself topped up.
            Sticks = new(Start: 6, Automatic: true, Max: 6, Delay: 4f),
            Peas = new(Start: 5),
            Tasks = o => o.AddComponent<Level_1_Tasks>(),
            TaskRows = 3,
            TaskPanel = o => o.AddComponent<UI.Lv1TaskUI>(),
        },
        new("Reed Marsh", 12f, 9f, 0.2f, 23, new Vector2(-2f, -4.5f),
        [
            new(-7f, 2f, 1f),
            new(-2.5f, 4.5f, 0.8f),
            new(3f, 1f, 1.2f),
            new(7.5f, -1.5f, 0.9f),
            new(1.5f, -2.5f, 0.7f),
        ])
        {
            Nests = [new(2, 8, Pile: true), new(0, 6, Pile: false)],
            StickSpots = [new(-3f, -2.5f), new(-4f, 1.2f), new(4f, 6f), new(4f, -4.5f), new(-1f, -5.5f)],
            PeaSpots = [new(0.5f, 7f), new(1f, -6f), new(-8f, -1.5f), new(-6f, 6f)],
            Sticks = new(Start: 7, Automatic: true, Max: 8, Delay: 3f),
            Peas = new(Start: 3, Automatic: true, Max: 6, Delay: 3f),
            Tasks = o => o.AddComponent<Level_2_Tasks>(),
        },
        new("Old Mill Lake", 14.5f, 10.5f, 0.26f, 37, new Vector2(0f, -6f),
        [
            new(-9f, 0.5f, 1.1f),
            new(-5f, 5f, 0.9f),
            new(-3.5f, -2f, 0.8f),
            new(0.5f, 3f, 1.4f),
            new(5f, 5.5f, 0.8f),
            new(6f, -1f, 1f),
            new(10f, 1.5f, 0.9f),
        ])
        {
            Nests = [new(3, 10, Pile: true), new(0, 8, Pile: false), new(6, 8, Pile: true)],
            StickSpots = [new(3f, -4f), new(-1f, 8.5f), new(8f, -4f), new(-5f, 1f), new(-6f, -4.5f)],
            PeaSpots = [new(-11f, -3f), new(-2f, -7.5f), new(-7f, 8f), new(10f, -2f)],
            Sticks = new(Start: 6, Automatic: true, Max: 10, Delay: 2f),
            Peas = new(Start: 6),
            Tasks = o => o.AddComponent<Level_3_Tasks>(),
            TaskPanel = o => o.AddComponent<UI.Lv3TaskUI>(),
        },
    ];
}
