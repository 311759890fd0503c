using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using Tasks;

namespace UI;

/// <summary>
/// The task panel: one row per task with its name, its count ("2/5", never past the goal) and a check mark once done. When every
/// task of the level is done it pauses the game on the task tab and shows the level-complete panel in
/// place of the list, once; in the last level of the build the next-level button is switched off.
/// </summary>
public class TaskUI : Behaviour
{
    public TasksUpdater tasksUpdater = null!;

    private List<Task> _levelTasks = null!;

    /// <summary>One row per task, in task order, each with "TaskName", "ProgressText" and "Checkmark".</summary>
    public List<SceneObject> uiTasks = new();

    private List<TextLabel> _uiProgressionTexts = null!;
    private bool[] _tasksCompleted = [];

    public SceneObject levelComplete = null!;

    public SceneObject tasksMenuBackground = null!;

    private bool _completed;

    public Button nextLevel = null!;

    /// <summary>The complete panel's title, message and map button, worded for the pond's place in the game.</summary>
    public LevelCompleteTexts? completeTexts;

    // Complete before this visit began: the panel says the pond is played again for fun.
    private bool _replay;

    // The counts last written, so a row's text is written again only when its count moves.
    private int[] _shownProgression = [];
    private int[] _shownGoal = [];

    /// <summary>True once the level's completion has been shown.</summary>
    public bool Completed => _completed;

    protected override void Start()
    {
        // The task set may start after this panel; its set-up runs once whoever asks first.
        tasksUpdater.SetUpTasks();
        _levelTasks = tasksUpdater.levelTasks;
        _replay = tasksUpdater.tasksAreCompleted || CompletedBefore(Engine.Scenes.ActiveScene.BuildIndex);
        InitTasks();
    }

    protected override void Update()
    {
        for (int i = 0; i < uiTasks.Count; i++)
        {
            if (!_tasksCompleted[i])
            {
                UpdateProgression(i);
            }
        }

        CheckForCompletion();
    }

    // A completed pond keeps only its flag (and the highest pond completed) in the save, not its task list.
    private static bool CompletedBefore(int buildIndex)
    {
        if (Controllers.GlobalControl.Instance?.savedGame is not { } saved)
        {
            return false;
        }

        return saved.higherSceneCompletedID >= buildIndex && buildIndex > 0
            || buildIndex >= 0 && buildIndex < saved.savedScenes.Length && saved.savedScenes[buildIndex].saveTasksProgression.tasksAreCompleted;
    }

    private void InitTasks()
    {
        _uiProgressionTexts = new List<TextLabel>(uiTasks.Count);
        _tasksCompleted = new bool[uiTasks.Count];
        _shownProgression = new int[uiTasks.Count];
        _shownGoal = new int[uiTasks.Count];
        for (int i = 0; i < uiTasks.Count; i++)
        {
            Transform row = uiTasks[i].Transform;
            row.Find(MenuNames.TaskName)!.SceneObject.GetComponent<TextLabel>()!.Text = _levelTasks[i].description;
            _uiProgressionTexts.Add(row.Find(MenuNames.ProgressText)!.SceneObject.GetComponent<TextLabel>()!);
            _shownProgression[i] = int.MinValue;
            UpdateProgression(i);
        }
    }

    private void UpdateProgression(int i)
    {
        Task task = _levelTasks[i];
        if (task.progression != _shownProgression[i] || task.goal != _shownGoal[i])
        {
            _shownProgression[i] = task.progression;
            _shownGoal[i] = task.goal;
            // A task can count past its goal (three sticks handed over at once, or a nest restored full); the
            // row reads as done, never "5/1".
            int shown = Math.Min(task.progression, task.goal);
            _uiProgressionTexts[i].Format($"{shown}/{task.goal}");
        }

        if (task.isCompleted)
        {
            _tasksCompleted[i] = true;
            uiTasks[i].Transform.Find(MenuNames.Checkmark)!.SceneObject.SetActive(true);
        }
    }

    private void CheckForCompletion()
    {
        if (_completed || !tasksUpdater.tasksAreCompleted)
        {
            return;
        }

        GetComponent<MainMenu>()!.OpenTask();
        levelComplete.SetActive(true);
        tasksMenuBackground.SetActive(false);
        _completed = true;
        bool lastPond = Engine.Scenes.ActiveScene.BuildIndex + 1 >= Engine.Scenes.SceneCount;
        if (lastPond)
        {
            nextLevel.Interactable = false;
        }

        ShowCompleteWords(LevelCompleteText.For(lastPond, _replay));
    }

    // The last pond ends with its own words and the way to the map, not a greyed "Next pond".
    private void ShowCompleteWords(LevelCompleteText words)
    {
        if (completeTexts is null)
        {
            return;
        }

        completeTexts.Title.Text = words.Title;
        completeTexts.Message.Text = words.Message;
        nextLevel.SceneObject.SetActive(words.LeadsToNextPond);
        completeTexts.PondMap.SceneObject.SetActive(!words.LeadsToNextPond);
    }
}

/// <summary>Level 1's task panel; it behaves exactly as every task panel.</summary>
public class Lv1TaskUI : TaskUI;

/// <summary>Level 2's task panel.</summary>
public class Lv2TaskUI : TaskUI;

/// <summary>Level 3's task panel.</summary>
public class Lv3TaskUI : TaskUI;
