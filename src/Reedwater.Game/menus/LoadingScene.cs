using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Engine.UI;
using Sound;

namespace UI;

/// <summary>
/// Every scene change goes through here: the menu's buttons go, the loading screen comes up with its bar,
/// the music fades out and the next scene loads over the following frames. A scene's own loading screen
/// clears the mixer's fade stage when it is made, so the new scene's music plays at the player's level.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>Seconds the music takes to fade out.</summary>
    public const float FadeSeconds = 3f;

    /// <summary>The loader reports this progress once the new scene is ready.</summary>
    public const float ReadyProgress = 0.9f;

    public AudioMixer audioMixer = null!;

    public SceneObject menuButtons = null!;

    public ProgressBar loadingBar = null!;

    public SceneObject loadingScreen = null!;

    /// <summary>The line over the bar: where the load goes.</summary>
    public TextLabel? loadingCaption;

    public SceneLoad? loadingOperation;

    /// <summary>What the bar shows for a loader's progress: 0 to 100, full once the scene is ready.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / ReadyProgress, 0f, 1f) * ProgressBar.MaxValue;

    /// <summary>Loads the named scene; a load already under way is not interrupted.</summary>
    public void LoadNewScene(string sceneName)
    {
        if (loadingOperation is not null)
        {
            return;
        }

        int index = Engine.Scenes.IndexOf(sceneName);
        Begin(index);
        loadingOperation = Engine.Scenes.LoadSceneAsync(sceneName);
    }

    public void LoadNewSceneInt(int sceneID)
    {
        if (loadingOperation is not null)
        {
            return;
        }

        Begin(sceneID);
        loadingOperation = Engine.Scenes.LoadSceneAsync(sceneID);
    }

    public void StartFadeOut() =>
        StartRoutine(FadeMusic.StartFade(Time, audioMixer, GameMixer.MusicVolume, FadeSeconds, 0f));

    protected override void Awake() => audioMixer.ClearFades();

    protected override void Update()
    {
        if (loadingOperation is not null)
        {
            loadingBar.Value = BarValue(loadingOperation.Progress);
        }
    }

    private void Begin(int sceneID)
    {
        menuButtons.SetActive(false);
        loadingScreen.SetActive(true);
        if (loadingCaption is not null)
        {
            loadingCaption.Text = CaptionFor(sceneID);
        }

        StartFadeOut();
    }

    private static string CaptionFor(int sceneID) =>
        sceneID == 0 ? "Back to the start…"
        : Reedwater.Game.Levels.LevelDefinition.TitleOf(sceneID) is { } title ? "Swimming to " + title + "…"
        : "Loading…";
}
