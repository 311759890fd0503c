using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;

namespace UI;

/// <summary>
/// A level's pause menu: pauses and resumes the game, hides the in-game interface while it is up, and
/// restarts the level, goes on to the next one or back to the start menu through the loading screen. A
/// level starts paused on its task list. Escape and a gamepad's start button open and close it too, but
/// not while another screen (the death screen, a nest's menu) holds the game still, nor while loading.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string PauseMenuName = "PauseMenu";

    /// <summary>True while this menu holds the game paused.</summary>
    public static bool GameIsPaused;

    public SceneObject pauseMenuUi = null!;

    private PauseMenuHandler _pauseMenuHandler = null!;

    public SceneObject statistics = null!;

    public SceneObject nestMenu = null!;

    public SceneObject controls = null!;

    public LoadingScene loadingScene = null!;

    private int _sceneID;
    [NotState]
    private GameControls _controls = null!;
    [NotState]
    private KeyBinding _pauseKey = null!;

    public PauseMenuHandler PauseMenuHandler => _pauseMenuHandler;

    public void ToggleMainMenu()
    {
        if (GameIsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    public void Pause()
    {
        EnableOtherUI(false);
        pauseMenuUi.SetActive(true);
        Time.TimeScale = 0f;
        GameIsPaused = true;
    }

    public void Resume()
    {
        EnableOtherUI(true);
        pauseMenuUi.SetActive(false);
        Time.TimeScale = 1f;
        GameIsPaused = false;
    }

    public void OpenTask()
    {
        Pause();
        _pauseMenuHandler.TaskClick();
    }

    public void Restart()
    {
        if (loadingScene.loadingOperation is not null)
        {
            return;
        }

        Resume();
        GlobalControl.Instance.savedGame.savedScenes[_sceneID] = new SceneData();
        loadingScene.LoadNewSceneInt(_sceneID);
    }

    /// <summary>The last pond's way home: the start menu, opened on the pond map.</summary>
    public void ReturnToPondMap()
    {
        if (GlobalControl.Instance is { } store)
        {
            store.openMapOnArrival = true;
        }

        ReturnToStartMenuScene();
    }

    public void ReturnToStartMenuScene() => loadingScene.LoadNewScene(Reedwater.Game.ReedwaterGame.SceneNames[0]);

    public void GoToNextLevel()
    {
        if (_sceneID + 1 < Engine.Scenes.SceneCount)
        {
            loadingScene.LoadNewSceneInt(_sceneID + 1);
        }
    }

    protected override void Start()
    {
        pauseMenuUi = Transform.Find(PauseMenuName)!.SceneObject;
        _pauseMenuHandler = pauseMenuUi.GetComponent<PauseMenuHandler>()!;
        _sceneID = Engine.Scenes.ActiveScene.BuildIndex;
        _controls = GameControls.For(Engine);
        _pauseKey = _controls[GameControls.Pause];
        GameIsPaused = false;
        ToggleMainMenu();
    }

    protected override void Update()
    {
        // Escape as it cancels a rebind on the settings page is not the pause key.
        if (!_pauseKey.GetDown(Input) || _controls.Busy)
        {
            return;
        }

        // Another screen's pause (time stopped, this menu closed) is not this menu's to lift.
        bool heldByOther = !GameIsPaused && Time.TimeScale == 0f;
        if (loadingScene.loadingOperation is null && !heldByOther)
        {
            ToggleMainMenu();
        }
    }

    private void EnableOtherUI(bool enable)
    {
        controls.SetActive(enable);
        nestMenu.SetActive(enable);
        statistics.SetActive(enable);
    }
}
