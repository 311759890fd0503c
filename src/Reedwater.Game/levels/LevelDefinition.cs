using System.Numerics;
using AI;

namespace Reedwater.Game.Levels;

/// <summary>
/// Everything that makes one level of the build what it is: its build index, scene name and title, its pond
/// (rocks, nests, stick and pea spots), its beavers and frogs, its alligator, its tasks, the duck's advice
/// and its place on the pond map. Each level keeps its definition in a file of its own; the game's levels are
/// <see cref="Levels"/>, one per build index from 1; the start menu (<see cref="StartMenuLevel"/>) is build index 0.
/// </summary>
/// <param name="BuildIndex">the level's place in the build list</param>
/// <param name="SceneName">the scene's name in the build list</param>
/// <param name="Title">the pond's name, on the map, the pause menu, the level's hint and the loading screen</param>
/// <param name="Pond">the pond's shape and what stands in it, the nests and spawners included</param>
/// <param name="Wildlife">the beaver lodges and frog spots; null for a pond without them</param>
/// <param name="Alligator">how the level's alligator moves and hunts; null for a pond without one</param>
/// <param name="Tasks">the level's task list and the panel that shows it</param>
/// <param name="Advice">how the duck's advice comes up</param>
/// <param name="MapSpot">where the level sits on the pond map's board (1000 × 560)</param>
public sealed record LevelDefinition(
    int BuildIndex,
    string SceneName,
    string Title,
    PondLayout Pond,
    WildlifePlan? Wildlife,
    AlligatorTuning? Alligator,
    TaskSet Tasks,
    LevelAdvice Advice,
    Vector2 MapSpot)
{
    /// <summary>The levels of the build, level 1 first: each pond a little larger, wilder, rockier and busier than the last.</summary>
    public static IReadOnlyList<LevelDefinition> Levels { get; } = [WillowPond.Definition, ReedMarsh.Definition, OldMillLake.Definition];

    /// <summary>The level at <paramref name="buildIndex"/>; a build index that is not a level is an error that says which are.</summary>
    public static LevelDefinition ForBuildIndex(int buildIndex) =>
        buildIndex >= 1 && buildIndex <= Levels.Count
            ? Levels[buildIndex - 1]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"Level {buildIndex} is not in the build: the levels are 1 to {Levels.Count}");

    /// <summary>The title of the level at <paramref name="buildIndex"/>, or null where the build index is no level.</summary>
    public static string? TitleOf(int buildIndex) =>
        buildIndex >= 1 && buildIndex <= Levels.Count ? Levels[buildIndex - 1].Title : null;
}
