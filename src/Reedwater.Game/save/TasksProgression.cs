/// <summary>A level's task list as saved, and whether all of it is done.</summary>
[Serializable]
public class TasksProgression
{
    public bool tasksAreCompleted;

    /// <summary>Null until the level has set its tasks up.</summary>
    public List<Task>? levelTasks;
}
