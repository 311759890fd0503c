using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Game.Scenes;

namespace Reedwater.Game;

/// <summary>What the executable (and the benchmarks and tests) call to put the game into an engine.</summary>
public static class ReedwaterGame
{
    /// <summary>The build list by build index: the start menu, then the levels.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = ["StartMenu", "Level1", "Level2", "Level3"];

    /// <summary>Adds the build list and opens the start menu.</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PhysicsLayers.Install(engine.Physics);
        engine.Scenes.Add(new SceneDefinition(SceneNames[0], StartMenuScene.Build));
        for (int level = 1; level < SceneNames.Count; level++)
        {
            PondLayout layout = PondLayout.Levels[level - 1];
            engine.Scenes.Add(new SceneDefinition(SceneNames[level], e => LevelScene.Build(e, layout)));
        }

        engine.Scenes.LoadScene(0);
    }
}
