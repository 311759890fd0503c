using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game.Levels;
using UI;

namespace Tasks;

/// <summary>Puts a level's task set into its scene: the one object the task panel and the save read it from.</summary>
public static class TaskSetup
{
    public const string LevelTasks = "LevelTasks";

    /// <summary>The level's task set from <paramref name="set"/>, counting the nests under <paramref name="nestsParent"/>.</summary>
    public static TasksUpdater AddToLevel(GameEngine engine, TaskSet set, SceneObject nestsParent, StickInventory duckSticks)
    {
        ArgumentNullException.ThrowIfNull(set);
        TasksUpdater tasks = set.AddUpdater(new SceneObject(engine, LevelTasks));
        tasks.nestsParent = nestsParent;
        tasks.firstTasks = set.First;
        tasks.UseDuckSticks(duckSticks);
        return tasks;
    }

    /// <summary>The level's task panel on <paramref name="menuRoot"/>, one row per task of the set, reading <paramref name="tasks"/>.</summary>
    public static TaskUI AddPanel(TaskSet set, SceneObject menuRoot, TasksUpdater tasks, PauseMenuObjects pauseMenu)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(pauseMenu);
        TaskUI panel = set.AddPanel(menuRoot);
        panel.tasksUpdater = tasks;
        panel.uiTasks.AddRange(pauseMenu.TaskRows);
        panel.levelComplete = pauseMenu.LevelComplete;
        panel.tasksMenuBackground = pauseMenu.TasksMenuBackground;
        panel.nextLevel = pauseMenu.NextLevel;
        return panel;
    }
}
