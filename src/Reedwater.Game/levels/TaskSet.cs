using Reedwater.Engine.Core;
using Tasks;
using UI;

namespace Reedwater.Game.Levels;

/// <summary>The tasks a level may set before the nest building every level ends with.</summary>
public enum TaskKind
{
    /// <summary>Carry sticks: counts what the duck holds.</summary>
    CollectSticks,

    /// <summary>Hand sticks to the nests' rocks.</summary>
    SticksToRock,
}

/// <summary>One of a level's own tasks: what it counts, its name and its goal.</summary>
public readonly record struct TaskStep(TaskKind Kind, string Description, int Goal);

/// <summary>
/// A level's task list as data: its own tasks in display order, then "Build all the nests", which every
/// level ends with. The task panel has one row per task, so its row count comes from here. The level's
/// updater and panel classes are named too: the save and the scene lint find them by type.
/// </summary>
public sealed record TaskSet(Func<SceneObject, TasksUpdater> AddUpdater, Func<SceneObject, TaskUI> AddPanel, TaskStep[] First)
{
    /// <summary>Rows of the task panel: the level's own tasks and the nest building.</summary>
    public int Rows => First.Length + 1;

    /// <summary>A level's set carried by <typeparamref name="TUpdater"/> and shown by <typeparamref name="TPanel"/>.</summary>
    public static TaskSet Of<TUpdater, TPanel>(params TaskStep[] first)
        where TUpdater : TasksUpdater, new()
        where TPanel : TaskUI, new() =>
        new(o => o.AddComponent<TUpdater>(), o => o.AddComponent<TPanel>(), first);
}
