using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;
using Tasks;

namespace Reedwater.Game.Tests.Save;

/// <summary>A level of the build, entered the way the game enters it, with the parts the save reads and writes.</summary>
internal sealed class LevelRig
{
    private LevelRig(GameHarness game)
    {
        Game = game;
        SceneObject duck = game.Find(ObjectNames.Duck);
        Energy = duck.GetComponent<EnergyInventory>()!;
        Ducklings = duck.GetComponent<DucklingsInventory>()!;
        Sticks = duck.GetComponent<StickInventory>()!;
        Transform parent = game.Find(ObjectNames.DuckNests).Transform;
        Nests = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.GetComponent<NestBuilding>()!).ToArray();
        Tasks = game.Find(TaskSetup.LevelTasks).GetComponent<TasksUpdater>()!;
    }

    public GameHarness Game { get; }

    public EnergyInventory Energy { get; }

    public DucklingsInventory Ducklings { get; }

    public StickInventory Sticks { get; }

    public NestBuilding[] Nests { get; }

    public TasksUpdater Tasks { get; }

    public static GameData Saved => GlobalControl.Instance.savedGame;

    public IEnumerable<string> TaskRows => Tasks.levelTasks.Select(t => $"{t.description} {t.progression}/{t.goal}{(t.isCompleted ? " done" : "")}");

    /// <summary>Loads level <paramref name="level"/> in place of the active scene and runs its first frame.</summary>
    public static LevelRig Enter(GameHarness game, int level)
    {
        game.Engine.Scenes.LoadScene(level);
        game.Step();
        return new LevelRig(game);
    }

    /// <summary>Leaves the level for the start menu, as the pause menu's way home does.</summary>
    public static void ToStartMenu(GameHarness game)
    {
        game.Engine.Scenes.LoadScene(0);
        game.Step();
    }

    public LayAndHatchEgg Eggs(int nest) => Nests[nest].GetComponent<LayAndHatchEgg>()!;
}
