using Inventory;

namespace Tasks;

/// <summary>Level 1 teaches the stick's road: carry one, bring one to a rock, then build every nest.</summary>
public class Level_1_Tasks : TasksUpdater
{
    /// <summary>The duck's stick store.</summary>
    public StickInventory stickInventory = null!;

    public override void SetUpTasks()
    {
        if (!BeginSetUp())
        {
            return;
        }

        var collect = new CollectSticks(stickInventory) { description = "Collect a stick", goal = 1 };
        levelTasks.Add(collect);
        var bring = new SticksToRock(nestsParent) { description = "Bring a stick to a rock", goal = 1 };
        levelTasks.Add(bring);
        AddGlobalTasks();
    }

    protected override StickInventory? StickInventoryForTasks() => stickInventory ?? base.StickInventoryForTasks();
}

/// <summary>From level 2 on, a level is done when all of its nests are built.</summary>
public class Level_2_Tasks : TasksUpdater
{
    public override void SetUpTasks()
    {
        if (BeginSetUp())
        {
            AddGlobalTasks();
        }
    }
}

public class Level_3_Tasks : TasksUpdater
{
    public override void SetUpTasks()
    {
        if (BeginSetUp())
        {
            AddGlobalTasks();
        }
    }
}
