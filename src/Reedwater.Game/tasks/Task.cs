/// <summary>
/// One thing the player must do in a level: a name, a goal count and a progress count. Only these four
/// fields are saved; the kinds of task that recompute their progress add links to the live level.
/// </summary>
[Serializable]
public class Task
{
    public string description = "";

    public int goal;

    public int progression;

    public bool isCompleted;
}
