using Reedwater.Engine.Core;

/// <summary>
/// One thing the player must do in a level: a name, a goal count and a progress count. Only these four
/// fields are saved; the kinds of task that recompute their progress add links to the live level, which a
/// task taken back from the save gets again from the level it is used in.
/// </summary>
[Serializable]
public class Task
{
    public string description = "";

    public int goal;

    public int progression;

    public bool isCompleted;

    [NonSerialized]
    private Log? _log;

    /// <summary>Whether the count has reached the goal; says so in the log when it has.</summary>
    public bool IsCompleted()
    {
        isCompleted = progression >= goal;
        if (isCompleted)
        {
            _log?.Write($"tasks '{description}' is completed");
            return true;
        }

        return false;
    }

    /// <summary>Recomputes the count from the level, then checks the goal. A plain task has nothing to recount.</summary>
    public virtual bool UpdateProgression() => IsCompleted();

    /// <summary>Ties the task to the level it is shown in: the log, and whatever it counts.</summary>
    internal virtual void Link(TaskLinks links) => _log = links.Log;
}

/// <summary>What a task may count in the level that runs it.</summary>
internal readonly record struct TaskLinks(Log Log, Inventory.StickInventory? Sticks, SceneObject? NestsParent);
