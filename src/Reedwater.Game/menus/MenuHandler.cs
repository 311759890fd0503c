using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>
/// The start menu: the title menu with its buttons or its credits, and the pond map, whose open levels
/// come from the save record. While the levels are worked through only the newest open one can be
/// chosen; a level newly opened clears its cloud first, and is chosen once the cloud has gone.
/// </summary>
public sealed class MenuHandler : Behaviour
{
    public SceneObject titleMenu = null!;

    private SceneObject _credits = null!;
    private SceneObject _menuButtons = null!;

    public SceneObject pondMap = null!;

    /// <summary>The title's settings card: the pause menu's settings page, reached before play.</summary>
    public SceneObject settingsPanel = null!;

    /// <summary>The question over the settings card before progress is started over, and its line naming what goes.</summary>
    public SceneObject startOverConfirm = null!;

    public TextLabel startOverLost = null!;

    /// <summary>The line promising the copy of the old save; hidden when there is nothing to keep.</summary>
    public SceneObject startOverKept = null!;

    /// <summary>The settings card's line saying how a start over went.</summary>
    public TextLabel startOverNote = null!;

    public Button level1 = null!;
    public Button level2 = null!;
    public Button level3 = null!;

    public SceneObject cloudCoverLevel2 = null!;
    public SceneObject cloudCoverLevel3 = null!;

    private GlobalControl _globalControl = null!;
    private CloudAnimationEvent _cloud2Animator = null!;
    private CloudAnimationEvent _cloud3Animator = null!;

    /// <summary>The view shown: the title's buttons, the credits or the map.</summary>
    public bool CreditsShown => _credits.ActiveSelf && titleMenu.ActiveSelf;

    public bool PondMapShown => pondMap.ActiveSelf;

    public bool SettingsShown => (settingsPanel.ActiveSelf || startOverConfirm.ActiveSelf) && titleMenu.ActiveSelf;

    public void OpenSettings()
    {
        settingsPanel.SetActive(true);
        _menuButtons.SetActive(false);

        // The card covers the heading at the usual size; at a larger one the two scale apart and its top would peek out.
        TitleHeading().SetActive(false);
    }

    public void CloseSettings()
    {
        startOverConfirm.SetActive(false);
        startOverNote.Text = "";
        settingsPanel.SetActive(false);
        _menuButtons.SetActive(true);
        TitleHeading().SetActive(true);
    }

    private SceneObject TitleHeading() => titleMenu.Transform.Find(MenuNames.TitleHeading)!.SceneObject;

    public bool StartOverAsked => startOverConfirm.ActiveInHierarchy;

    /// <summary>"Start over": asks first, in the settings card's place, naming what the player has that would go.</summary>
    public void AskStartOver()
    {
        startOverLost.Text = StartOverText.Lost(_globalControl.savedGame);
        startOverKept.SetActive(startOverLost.Text != StartOverText.NothingYet);
        settingsPanel.SetActive(false);
        startOverConfirm.SetActive(true);
    }

    public void CancelStartOver()
    {
        startOverConfirm.SetActive(false);
        settingsPanel.SetActive(true);
    }

    public void ConfirmStartOver()
    {
        CancelStartOver();
        startOverNote.Text = _globalControl.StartOver(out _) ? StartOverText.Done : StartOverText.Failed;
    }

    public void OpenCreditScreen()
    {
        _credits.SetActive(true);
        _menuButtons.SetActive(false);
    }

    public void CloseCreditScreen()
    {
        _credits.SetActive(false);
        _menuButtons.SetActive(true);
    }

    public void OpenPondMap()
    {
        TogglePondMapOn(true);
        CheckLevels();
    }

    public void ClosePondMap() => TogglePondMapOn(false);

    /// <summary>Escape: from the credits, the settings or the map back to the title's buttons.</summary>
    public void Back()
    {
        if (PondMapShown)
        {
            ClosePondMap();
        }
        else if (CreditsShown)
        {
            CloseCreditScreen();
        }
        else if (StartOverAsked)
        {
            CancelStartOver();
        }
        else if (SettingsShown)
        {
            CloseSettings();
        }
    }

    public void CheckLevels()
    {
        GameData saved = _globalControl.savedGame;
        int id = saved.higherSceneCompletedID;
        if (id + 1 < saved.savedScenes.Length && saved.savedScenes[id + 1].saveTasksProgression.tasksAreCompleted)
        {
            saved.higherSceneCompletedID = id + 1;
            id++;
        }

        switch (id)
        {
            case 0:
                Log("Map 1 is revealed.");
                OnlyLevel1();
                break;
            case 1:
                Log("Map 2 is revealed.");
                OnlyLevel2();
                break;
            case 2:
                Log("Map 3 is revealed.");
                OnlyLevel3();
                break;
            default:
                Log("All Maps are revealed.");
                AllLevelUnlocked();
                break;
        }
    }

    public void RevealCloudsLv2() => _cloud2Animator.InvokeAnimation();

    public void RevealCloudsLv3() => _cloud3Animator.InvokeAnimation();

    // The start menu is where a left level's pause ends: its clouds and fades run in game time.
    protected override void Awake()
    {
        Time.TimeScale = 1f;
        MainMenu.GameIsPaused = false;
    }

    protected override void Start()
    {
        _globalControl = Engine.Find(ObjectNames.GlobalControl)!.GetComponent<GlobalControl>()!;
        ClearedClouds.Of(Engine).TakeSave(_globalControl.savedGame.higherSceneCompletedID, Reedwater.Game.Levels.LevelDefinition.Levels.Count);
        TogglePondMapOn(false);
        _credits = titleMenu.Transform.Find(MenuNames.CreditsPanel)!.SceneObject;
        _menuButtons = titleMenu.Transform.Find(MenuNames.MenuButtons)!.SceneObject;
        _cloud2Animator = cloudCoverLevel2.GetComponent<CloudAnimationEvent>()!;
        _cloud3Animator = cloudCoverLevel3.GetComponent<CloudAnimationEvent>()!;
        if (_globalControl.openMapOnArrival)
        {
            _globalControl.openMapOnArrival = false;
            OpenPondMap();
        }
    }

    private void TogglePondMapOn(bool openPond)
    {
        titleMenu.SetActive(!openPond);
        pondMap.SetActive(openPond);
    }

    private void OnlyLevel1()
    {
        level1.Interactable = true;
        UnlockLevel2(false);
        UnlockLevel3(false);
    }

    private void OnlyLevel2()
    {
        level1.Interactable = false;
        UnlockLevel2(true);
        UnlockLevel3(false);
    }

    private void OnlyLevel3()
    {
        level1.Interactable = false;
        level2.Interactable = false;
        UnlockLevel3(true);
        cloudCoverLevel2.SetActive(false);
    }

    private void AllLevelUnlocked()
    {
        level1.Interactable = true;
        UnlockLevel2(true);
        UnlockLevel3(true);
    }

    private void UnlockLevel2(bool unlock) => Unlock(level2, cloudCoverLevel2, _cloud2Animator, unlock);

    private void UnlockLevel3(bool unlock) => Unlock(level3, cloudCoverLevel3, _cloud3Animator, unlock);

    // A cloud still over a level that has just opened clears first; its clip's end runs the check again.
    private static void Unlock(Button level, SceneObject cloud, CloudAnimationEvent animator, bool unlock)
    {
        if (unlock && cloud.ActiveSelf && !animator.Revealed)
        {
            level.Interactable = false;
            if (!animator.IsClearing)
            {
                animator.InvokeAnimation();
            }

            return;
        }

        if (!unlock)
        {
            animator.Cover();
        }

        level.Interactable = unlock;
        cloud.SetActive(!unlock);
    }
}
