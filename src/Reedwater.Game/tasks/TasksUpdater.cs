using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;

namespace Tasks;

/// <summary>
/// Drives a level's task list: builds it or takes it back from the level's record, updates the unfinished
/// tasks every frame tick and raises <see cref="tasksAreCompleted"/> once all of them are done. The level
/// sets say which tasks a level has.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelTasks)]
public class TasksUpdater : Behaviour
{
    public bool tasksAreCompleted;

    public List<Task> levelTasks = new();

    private TasksProgression? _savedTasksProgression;

    /// <summary>The scene object whose children are the level's nests.</summary>
    public SceneObject nestsParent = null!;

    /// <summary>The level's own tasks, before the nest building every level ends with; the level's definition lists them.</summary>
    /// <remarks>The level's fixed data, not state: the tasks it made are in <see cref="levelTasks"/>.</remarks>
    [NotState]
    public TaskStep[] firstTasks = [];

    /// <summary>
    /// Builds the level's tasks, or takes them back from the save. The engine runs it before the first frame
    /// tick and the task panel may run it before that; the second run finds the list filled and does nothing.
    /// </summary>
    public virtual void SetUpTasks()
    {
    }

    /// <summary>Not called by the game: the set-up does both steps itself.</summary>
    public bool LoadSave()
    {
        LoadTaskProgressionFromSave();
        return LoadTasksFromSave();
    }

    public void LoadTaskProgressionFromSave() =>
        _savedTasksProgression = GlobalControl.Instance.savedGame.savedScenes[Engine.Scenes.ActiveScene.BuildIndex].saveTasksProgression;

    /// <summary>True when the record held tasks: they are now this level's list, the very same list object.</summary>
    public bool LoadTasksFromSave() => LoadTasksFromSave(null);

    /// <summary>A level set's set-up: its own tasks from <see cref="firstTasks"/>, then the nest building; a stored list is used only when it is this level's.</summary>
    protected void SetUpLevelTasks()
    {
        if (levelTasks.Count > 0)
        {
            return;
        }

        LoadTaskProgressionFromSave();
        var fresh = new List<Task>();
        CreateTasks(fresh);
        if (LoadTasksFromSave(fresh))
        {
            return;
        }

        Log("--- Tasks are created ---");
        levelTasks.AddRange(fresh);
    }

    /// <summary>The level's tasks, new, in the order the panel shows them.</summary>
    private void CreateTasks(List<Task> tasks)
    {
        foreach (TaskStep step in firstTasks)
        {
            Task task = step.Kind switch
            {
                TaskKind.CollectSticks => new CollectSticks(StickInventoryForTasks()!),
                TaskKind.SticksToRock => new SticksToRock(nestsParent),
                _ => throw new ArgumentOutOfRangeException(nameof(firstTasks), step.Kind, "No such task"),
            };
            task.description = step.Description;
            task.goal = step.Goal;
            tasks.Add(task);
        }

        tasks.Add(new BuildAllNests(nestsParent));
    }

    /// <summary>The stored tasks when they are this level's (<paramref name="expected"/>: its rows, kinds and goals); a list that is not is rebuilt.</summary>
    private bool LoadTasksFromSave(List<Task>? expected)
    {
        TasksProgression saved = _savedTasksProgression!;
        List<Task>? stored = saved.levelTasks is { Count: > 0 } list ? list : null;
        if (stored is not null && expected is { Count: > 0 } && Misfit(stored, expected) is { } misfit)
        {
            // A row the panel cannot show, a goal the level cannot reach, a plain task that never counts: the level could never end.
            Reedwater.Game.Save.SaveFile.Of(Engine).Mended($"level {Engine.Scenes.ActiveScene.BuildIndex}'s saved tasks do not fit it ({misfit}); they are made anew");
            stored = null;
        }

        if (stored is not null)
        {
            Log("--- Tasks were loaded by save... ---");
            levelTasks = stored;
            tasksAreCompleted = saved.tasksAreCompleted;

            // What the save kept are the counts; what they count is this level's.
            var links = new TaskLinks(Engine.Log, StickInventoryForTasks(), nestsParent);
            foreach (Task task in levelTasks)
            {
                task.Link(links);
            }

            return true;
        }

        Log("--- Saved level tasks are initialized ---");
        saved.levelTasks = new List<Task>();
        return false;
    }

    private static string? Misfit(List<Task> stored, List<Task> expected)
    {
        if (stored.Count != expected.Count)
        {
            return $"{stored.Count} tasks for {expected.Count} rows";
        }

        for (int i = 0; i < stored.Count; i++)
        {
            Task was = stored[i];
            Task should = expected[i];
            if (was.GetType() != should.GetType() || was.goal != should.goal || was.description != should.description)
            {
                return $"task {i + 1} is a {was.GetType().Name} '{Short(was.description)}' with goal {was.goal}, not a {should.GetType().Name} '{should.description}' with goal {should.goal}";
            }
        }

        return null;
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Hands the set the duck's stick store, for a set that counts it.</summary>
    public virtual void UseDuckSticks(StickInventory duckSticks)
    {
    }

    /// <summary>The stick store a restored stick task counts: the duck's.</summary>
    protected virtual StickInventory? StickInventoryForTasks() =>
        Engine.FindWithTag(ObjectNames.PlayerTag)?.GetComponent<StickInventory>();

    protected override void Start() => SetUpTasks();

    protected override void Update()
    {
        if (!tasksAreCompleted)
        {
            tasksAreCompleted = TasksAreCompleted();
        }
    }

    protected override void OnDestroy()
    {
        // Never set up: the record still holds what the level had.
        if (_savedTasksProgression is null)
        {
            return;
        }

        _savedTasksProgression.tasksAreCompleted = tasksAreCompleted;
        if (!tasksAreCompleted)
        {
            _savedTasksProgression.levelTasks = levelTasks;
        }
    }

    // Every unfinished task is updated every time: one early in the list does not hold back the later ones.
    private bool TasksAreCompleted()
    {
        bool result = true;
        foreach (Task task in levelTasks)
        {
            if (!task.isCompleted)
            {
                task.UpdateProgression();
            }

            if (!task.isCompleted)
            {
                result = false;
            }
        }

        return result;
    }
}
