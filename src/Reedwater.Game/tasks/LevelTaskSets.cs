using Inventory;

namespace Tasks;

/// <summary>Level 1's task set; its tasks are listed in the level's definition. It counts the duck's own stick store.</summary>
public class Level_1_Tasks : TasksUpdater
{
    /// <summary>The duck's stick store.</summary>
    public StickInventory stickInventory = null!;

    public override void SetUpTasks() => SetUpLevelTasks();

    public override void UseDuckSticks(StickInventory duckSticks) => stickInventory = duckSticks;

    protected override StickInventory? StickInventoryForTasks() => stickInventory ?? base.StickInventoryForTasks();
}

/// <summary>Level 2's task set: from here on a level is done when all of its nests are built.</summary>
public class Level_2_Tasks : TasksUpdater
{
    public override void SetUpTasks() => SetUpLevelTasks();
}

/// <summary>Level 3's task set.</summary>
public class Level_3_Tasks : TasksUpdater
{
    public override void SetUpTasks() => SetUpLevelTasks();
}
