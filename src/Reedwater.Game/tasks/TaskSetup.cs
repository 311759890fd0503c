using Inventory;
using Reedwater.Engine.Core;

namespace Tasks;

/// <summary>Puts a level's task set into its scene: the one object the task panel and the save read it from.</summary>
public static class TaskSetup
{
    public const string LevelTasks = "LevelTasks";

    /// <summary>The task set of level <paramref name="level"/> (1 to 3), counting the nests under <paramref name="nestsParent"/>.</summary>
    public static TasksUpdater AddToLevel(GameEngine engine, int level, SceneObject nestsParent, StickInventory duckSticks)
    {
        var holder = new SceneObject(engine, LevelTasks);
        TasksUpdater tasks = level switch
        {
            1 => holder.AddComponent<Level_1_Tasks>(),
            2 => holder.AddComponent<Level_2_Tasks>(),
            3 => holder.AddComponent<Level_3_Tasks>(),
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1 to 3"),
        };

        tasks.nestsParent = nestsParent;
        if (tasks is Level_1_Tasks first)
        {
            first.stickInventory = duckSticks;
        }

        return tasks;
    }
}
