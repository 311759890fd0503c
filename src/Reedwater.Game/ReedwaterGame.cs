using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Game.Builders;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;

namespace Reedwater.Game;

/// <summary>What the executable (and the benchmarks and tests) call to put the game into an engine.</summary>
public static class ReedwaterGame
{
    /// <summary>The build list by build index: the start menu, then the levels.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [StartMenuName, .. LevelDefinition.Levels.Select(l => l.SceneName)];

    public const string StartMenuName = StartMenuLevel.SceneName;

    /// <summary>
    /// Adds the build list and opens the start menu; with <paramref name="startLevel"/> (a build index from 1) the
    /// start menu's store starts as usual and that level is loaded straight after.
    /// </summary>
    public static void Install(GameEngine engine, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (startLevel is { } index && (index < 1 || index > LevelDefinition.Levels.Count))
        {
            throw new ArgumentOutOfRangeException(nameof(startLevel), index, $"There is no level {index}: the levels go from 1 to {LevelDefinition.Levels.Count}");
        }

        PhysicsLayers.Install(engine.Physics);
        AI.PondAreas.Declare(engine);
        Sound.GameMixer.Declare(engine);
        engine.Scenes.Add(new SceneDefinition(StartMenuName, StartMenuScene.Build));
        foreach (LevelDefinition level in LevelDefinition.Levels)
        {
            if (level.BuildIndex != engine.Scenes.SceneCount)
            {
                throw new InvalidOperationException($"{level.SceneName} says it is build index {level.BuildIndex} but would be {engine.Scenes.SceneCount}");
            }

            engine.Scenes.Add(new SceneDefinition(level.SceneName, e => LevelScene.Build(e, level)));
        }

        engine.Scenes.LoadScene(0);
        if (startLevel is { } start)
        {
            engine.Scenes.LoadSceneAsync(start);
        }
    }
}
