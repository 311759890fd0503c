using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Game.Scenes;

namespace Reedwater.Game;

/// <summary>What the executable (and the benchmarks and tests) call to put the game into an engine.</summary>
public static class ReedwaterGame
{
    /// <summary>The build list by build index: the start menu, then the levels.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = ["StartMenu", "Level1", "Level2", "Level3"];

    /// <summary>
    /// Adds the build list and opens the start menu; with <paramref name="startLevel"/> (a build index from 1) the
    /// start menu's store starts as usual and that level is loaded straight after.
    /// </summary>
    public static void Install(GameEngine engine, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (startLevel is { } index && (index < 1 || index >= SceneNames.Count))
        {
            throw new ArgumentOutOfRangeException(nameof(startLevel), index, $"There is no level {index}: the levels go from 1 to {SceneNames.Count - 1}");
        }

        PhysicsLayers.Install(engine.Physics);

        engine.Scenes.Add(new SceneDefinition(SceneNames[0], StartMenuScene.Build));
        for (int level = 1; level < SceneNames.Count; level++)
        {
            PondLayout layout = PondLayout.Levels[level - 1];
            engine.Scenes.Add(new SceneDefinition(SceneNames[level], e => LevelScene.Build(e, layout)));
        }

        engine.Scenes.LoadScene(0);
        if (startLevel is { } start)
        {
            engine.Scenes.LoadSceneAsync(start);
        }
    }
}
