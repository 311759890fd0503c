using System.Numerics;
using AI;
using Reedwater.Game.Creatures;
using Tasks;

namespace Reedwater.Game.Scenes;

/// <summary>
/// Everything that makes one level of the build what it is: its build index and scene name, its pond (rocks,
/// nests, stick and pea spots), its beavers and frogs and its alligator. The game's levels are
/// <see cref="Levels"/>, one per build index from 1; the start menu is build index 0.
/// </summary>
/// <param name="BuildIndex">the level's place in the build list</param>
/// <param name="SceneName">the scene's name in the build list</param>
/// <param name="Pond">the pond's shape and what stands in it, the nests included</param>
/// <param name="Wildlife">the beaver lodges and frog spots; null for a pond without them</param>
/// <param name="Alligator">how the level's alligator moves and hunts</param>
public sealed record LevelDefinition(int BuildIndex, string SceneName, PondLayout Pond, WildlifePlan? Wildlife, AlligatorTuning Alligator)
{
    /// <summary>The levels of the build, level 1 first: each pond a little larger, wilder, rockier and busier than the last.</summary>
    public static IReadOnlyList<LevelDefinition> Levels { get; } =
    [
        new(
            BuildIndex: 1,
            SceneName: "Level1",
            Pond: new("Willow Pond", 9f, 7f, 0.12f, 11, new Vector2(0f, -3f),
            [
                new(-4.5f, 1.5f, 0.9f),
                new(3.8f, 2.6f, 1.1f),
                new(5.2f, -2.4f, 0.8f),
            ])
            {
                Nests = [new(1, 5, Pile: false)],
                // No stick lands by the duck's start: the beavers that fetch it would wait there.
                StickSpots = [new(0.5f, 1.5f), new(-1f, 3.8f), new(-3.1f, -1.1f), new(-1.65f, 0.65f)],
                PeaSpots = [new(-6.5f, -1f), new(-3.5f, -3.5f), new(6.5f, 0.6f), new(0.5f, 4.3f), new(2.4f, -0.8f)],
                // Beavers carry sticks off for good, so the pond keeps itself topped up.
                Sticks = new(Start: 6, Automatic: true, Max: 6, Delay: 4f),
                Peas = new(Start: 5),
                Tasks = o => o.AddComponent<Level_1_Tasks>(),
                TaskRows = 3,
                TaskPanel = o => o.AddComponent<UI.Lv1TaskUI>(),
            },
            // The first pond teaches: one beaver, and a slow, short-sighted alligator that gives a newcomer room to
            // learn the controls; the later ponds' hunters are keener.
            Wildlife: new([125f], new SpawnPlan(Start: 1), [new(-5.5f, -2.5f), new(4.5f, -0.2f)], new SpawnPlan(Start: 2)),
            Alligator: new(Speed: 0.9f, ChaseSpeedBonus: 0.4f, DetectionRadius: 2.0f, Waypoints: 5)),
        new(
            BuildIndex: 2,
            SceneName: "Level2",
            Pond: new("Reed Marsh", 12f, 9f, 0.2f, 23, new Vector2(-2f, -4.5f),
            [
                new(-7f, 2f, 1f),
                new(-2.5f, 4.5f, 0.8f),
                new(3f, 1f, 1.2f),
                new(7.5f, -1.5f, 0.9f),
                new(1.5f, -2.5f, 0.7f),
            ])
            {
                Nests = [new(2, 8, Pile: true), new(0, 6, Pile: false)],
                StickSpots = [new(-4.25f, -1.5f), new(-4f, 1.2f), new(4f, 6f), new(4f, -4.5f), new(-0.75f, -0.75f)],
                PeaSpots = [new(0.5f, 7f), new(1f, -6f), new(-8f, -1.5f), new(-6f, 6f)],
                Sticks = new(Start: 7, Automatic: true, Max: 8, Delay: 3f),
                Peas = new(Start: 3, Automatic: true, Max: 6, Delay: 3f),
                Tasks = o => o.AddComponent<Level_2_Tasks>(),
            },
            Wildlife: new(
                [70f, 200f],
                new SpawnPlan(Start: 3),
                [new(0f, 6.5f), new(1f, -6f), new(-7.5f, -2.5f), new(-5f, 6f)],
                new SpawnPlan(Start: 3, Automatic: true, Max: 3, Delay: 8f)),
            // Its chase stays well under the duck's pace, and it sees less far than it swims in a few seconds:
            // a duck that turns away in time gets away, and a death empties the unfinished nest all the same.
            Alligator: new(Speed: 1.25f, ChaseSpeedBonus: 0.6f, DetectionRadius: 3.4f, Waypoints: 8)),
        new(
            BuildIndex: 3,
            SceneName: "Level3",
            Pond: new("Old Mill Lake", 14.5f, 10.5f, 0.26f, 37, new Vector2(0f, -6f),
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
                StickSpots = [new(3.25f, -3.75f), new(-1f, 8.5f), new(8f, -4f), new(-5f, 1f), new(-6f, -4.5f)],
                PeaSpots = [new(-11f, -3f), new(-2f, -7.5f), new(-7f, 8f), new(10f, -2f)],
                Sticks = new(Start: 6, Automatic: true, Max: 10, Delay: 2f),
                Peas = new(Start: 6),
                Tasks = o => o.AddComponent<Level_3_Tasks>(),
                TaskPanel = o => o.AddComponent<UI.Lv3TaskUI>(),
            },
            Wildlife: new(
                [50f, 150f, 290f],
                new SpawnPlan(Start: 4),
                [new(-10f, -3.5f), new(-2f, -7f), new(-6f, 7.5f), new(9.5f, -3f), new(2.5f, 7f)],
                new SpawnPlan(Start: 4, Automatic: true, Max: 5, Delay: 6f)),
            Alligator: new(Speed: 1.4f, ChaseSpeedBonus: 0.65f, DetectionRadius: 3.8f, Waypoints: 10) { IdleSeconds = 2f }),
    ];

    /// <summary>The level at <paramref name="buildIndex"/>; a build index that is not a level is an error that says which are.</summary>
    public static LevelDefinition ForBuildIndex(int buildIndex) =>
        buildIndex >= 1 && buildIndex <= Levels.Count
            ? Levels[buildIndex - 1]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"Level {buildIndex} is not in the build: the levels are 1 to {Levels.Count}");
}
