using Inventory;
using Reedwater.Engine.Core;

namespace Tasks;

/// <summary>Puts a level's task set into its scene: the one object the task panel and the save read it from.</summary>
public static class TaskSetup
{
    public const string LevelTasks = "LevelTasks";

    /// <summary>The level's task set, made by <paramref name="addTasks"/>, counting the nests under <paramref name="nestsParent"/>.</summary>
    public static TasksUpdater AddToLevel(GameEngine engine, Func<SceneObject, TasksUpdater> addTasks, SceneObject nestsParent, StickInventory duckSticks)
    {
        TasksUpdater tasks = addTasks(new SceneObject(engine, LevelTasks));
        tasks.nestsParent = nestsParent;
        if (tasks is Level_1_Tasks first)
        {
            first.stickInventory = duckSticks;
        }

        return tasks;
    }
}
