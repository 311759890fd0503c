using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game;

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

    /// <summary>
    /// Builds the level's tasks, or takes them back from the save. The engine runs it before the first frame
    /// tick and the task panel may run it before that; the second run finds the list filled and does nothing.
    /// </summary>
    public virtual void SetUpTasks()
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

    /// <summary>The level's own tasks, new, in the order the panel shows them; a level set adds its own.</summary>
    protected virtual void CreateTasks(List<Task> tasks)
    {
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

    protected void AddGlobalTasks(List<Task> tasks) => tasks.Add(new BuildAllNests(nestsParent));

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
