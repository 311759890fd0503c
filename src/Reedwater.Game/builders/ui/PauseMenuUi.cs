using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using Sound;

namespace UI;

/// <summary>What the pause menu is made of, for the task panel and the tests.</summary>
/// <param name="Root">the level's menu object: the pause menu's behaviour and the task panel sit here</param>
/// <param name="Menu">the pause menu behaviour</param>
/// <param name="PauseMenu">the pause menu itself, child "PauseMenu" of the root</param>
/// <param name="TaskRows">one row per task, each with "TaskName", "ProgressText" and "Checkmark"</param>
/// <param name="TasksMenuBackground">the task list, hidden once the level is complete</param>
/// <param name="LevelComplete">the level-complete panel, shown in its place</param>
/// <param name="NextLevel">on that panel: the next level</param>
/// <param name="Complete">on that panel: its title, its message and the way back to the map</param>
/// <param name="MilestonePanels">where the milestones page holds its panels</param>
/// <param name="Mute">the settings page's sound and music toggles</param>
public sealed record PauseMenuObjects(
    SceneObject Root,
    MainMenu Menu,
    SceneObject PauseMenu,
    List<SceneObject> TaskRows,
    SceneObject TasksMenuBackground,
    SceneObject LevelComplete,
    Button NextLevel,
    LevelCompleteTexts Complete,
    SceneObject MilestonePanels,
    MuteToggle Mute);

/// <summary>
/// Builds a level's pause menu: a card over the dimmed pond with the level's name, three tabs (tasks,
/// settings, milestones), the page of the tab chosen and the Resume, Restart and Start menu buttons.
/// </summary>
public static class PauseMenuUi
{
    public const string RootName = "LevelMenu";
    public const string TasksName = "Tasks";
    public const string SettingsName = "Settings";
    public const string MilestonesName = "Milestones";
    public const string TasksTabName = "TasksTab";
    public const string SettingsTabName = "SettingsTab";
    public const string MilestonesTabName = "MilestonesTab";
    public const string TasksMenuBackgroundName = "TasksMenuBackground";
    public const string LevelCompleteName = "LevelComplete";
    public const string NextLevelName = "NextLevelButton";
    public const string PauseButtonName = "PauseButton";
    public const string ResumeName = "ResumeButton";
    public const string RestartName = "RestartButton";
    public const string StartMenuName = "StartMenuButton";
    public const string SoundToggleName = SettingsPanelUi.SoundToggleName;
    public const string MusicToggleName = SettingsPanelUi.MusicToggleName;
    public const string MilestonePanelsName = "MilestonePanels";
    public const string ReportProblemName = SettingsPanelUi.ReportProblemName;

    /// <summary>The keys for what the screen shows, listed under the sound switches.</summary>
    public const string ScreenKeys = SettingsPanelUi.ScreenKeys;
    public const string TaskNameName = MenuNames.TaskName;
    public const string ProgressTextName = MenuNames.ProgressText;
    public const string CheckmarkName = MenuNames.Checkmark;

    public const string PondMapName = "PondMapButton";

    /// <summary>Over the in-game interface, under the loading screen.</summary>
    public const int Order = 150;

    private static readonly Vector2 CardSize = new(840f, 640f);
    private static readonly Vector2 PageSize = new(780f, 384f);

    private const float PageTop = 152f;

    /// <summary>The shortest the card is made in a short window before it is drawn smaller: the tabs, the buttons and some of the page.</summary>
    public const float ShortestCard = 420f;

    /// <summary>The room the card needs in the window, a margin round it included (narrow at the sides, so that a 16:9 window holds it at 150 %).</summary>
    public static readonly Vector2 CardRoom = CardSize + new Vector2(12f, 20f);
    private static readonly Color Done = Color.FromBytes(120, 200, 120);

    public static PauseMenuObjects Build(GameEngine engine, string levelTitle, int taskRows, LoadingScene loading, SceneObject statistics, SceneObject nestMenu, SceneObject controls)
    {
        var root = new SceneObject(engine, RootName);
        MainMenu menu = root.AddComponent<MainMenu>();
        menu.statistics = statistics;
        menu.nestMenu = nestMenu;
        menu.controls = controls;
        menu.loadingScene = loading;

        SceneObject pause = MenuKit.AddScreen(engine, MainMenu.PauseMenuName, MenuKit.Dim, Order, root.Transform);
        KeyboardMenu keys = pause.AddComponent<KeyboardMenu>();
        PauseMenuHandler tabs = pause.AddComponent<PauseMenuHandler>();

        SceneObject card = MenuKit.AddPanel(pause, "Card", Anchors.Center, Vector2.Zero, CardSize, MenuKit.Card, 34f);
        Panel cardPanel = card.GetComponent<Panel>()!;
        cardPanel.Room = CardRoom;

        // In a window too short for the card at the player's size, the card keeps its size and gets shorter: the
        // page between the tabs and the buttons scrolls.
        cardPanel.MinHeight = ShortestCard;
        MenuKit.AddText(card, "LevelTitle", levelTitle, Anchors.Top, new Vector2(0f, 18f), new Vector2(780f, 54f), 40f);

        tabs.tasksTab = MenuKit.AddButton(card, TasksTabName, "Tasks", Anchors.Top, new Vector2(-240f, 84f), new Vector2(220f, 50f), tabs.TaskClick, warm: false, fontSize: 24f);
        tabs.settingsTab = MenuKit.AddButton(card, SettingsTabName, "Settings", Anchors.Top, new Vector2(0f, 84f), new Vector2(220f, 50f), tabs.SettingClick, warm: false, fontSize: 24f);
        tabs.milestonesTab = MenuKit.AddButton(card, MilestonesTabName, "Milestones", Anchors.Top, new Vector2(240f, 84f), new Vector2(220f, 50f), tabs.MilestoneClick, warm: false, fontSize: 24f);

        tabs.tasks = AddPage(card, TasksName);
        (List<SceneObject> rows, SceneObject background) = AddTaskList(tabs.tasks, taskRows);
        (SceneObject complete, Button next, LevelCompleteTexts texts) = AddLevelComplete(tabs.tasks, menu);
        tabs.settings = AddPage(card, SettingsName);
        MuteToggle mute = SettingsPanelUi.AddTo(tabs.settings, engine);
        tabs.milestones = AddPage(card, MilestonesName);
        SceneObject panels = AddMilestones(tabs.milestones);

        Button resume = MenuKit.AddButton(card, ResumeName, "Resume", Anchors.Bottom, new Vector2(-240f, -24f), new Vector2(220f, 60f), menu.Resume);
        MenuKit.AddButton(card, RestartName, "Restart", Anchors.Bottom, new Vector2(0f, -24f), new Vector2(220f, 60f), menu.Restart, warm: false);
        MenuKit.AddButton(card, StartMenuName, "Start menu", Anchors.Bottom, new Vector2(240f, -24f), new Vector2(220f, 60f), menu.ReturnToStartMenuScene, warm: false);
        keys.preferred.Add(next);
        keys.preferred.Add(texts.PondMap);
        keys.preferred.Add(resume);

        AddPauseButton(statistics, menu);
        loading.menuButtons = pause;
        pause.SetActive(false);
        return new PauseMenuObjects(root, menu, pause, rows, background, complete, next, texts, panels, mute);
    }

    // In the free top right corner of the pond's own interface, hidden with it while the menu is up.
    private static void AddPauseButton(SceneObject statistics, MainMenu menu)
    {
        Button button = statistics.AddChild(PauseButtonName).AddComponent(new Button
        {
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            Offset = new Vector2(-20f, 20f),
            Size = new Vector2(64f),
            Shape = ImageShape.Circle,
            Color = Color.FromBytes(20, 52, 66, 170),
            HighlightedColor = new Color(1.25f, 1.25f, 1.25f),
            PressedColor = new Color(0.8f, 0.8f, 0.8f),
        });
        button.OnClick.AddListener(menu.ToggleMainMenu);
        foreach (float x in new[] { -9f, 9f })
        {
            button.SceneObject.AddChild("Bar").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(x, 0f), Size = new Vector2(9f, 26f), CornerRadius = 3f, Color = MenuKit.Ink });
        }

        SceneObject chip = MenuKit.AddPanel(button.SceneObject, "KeyChip", Anchors.Bottom, new Vector2(0f, 6f), new Vector2(46f, 22f), Color.FromBytes(16, 40, 52, 170), 11f);
        chip.GetComponent<Panel>()!.Pivot = Anchors.Top;
        TextLabel key = MenuKit.AddText(chip, "Key", "Esc", Anchors.Center, Vector2.Zero, new Vector2(46f, 22f), 15f, MenuKit.Ink, shadow: false);
        key.SceneObject.AddComponent(new BindingCaption { binding = GameControls.For(statistics.Engine)[GameControls.Pause] });
    }

    private static SceneObject AddPage(SceneObject card, string name)
    {
        SceneObject page = MenuKit.AddPanel(card, name, Anchors.Top, new Vector2(0f, PageTop), PageSize, MenuKit.Inset, 24f);
        Panel panel = page.GetComponent<Panel>()!;
        panel.KeepBelow = CardSize.Y - PageTop - PageSize.Y;
        panel.Scrolls = true;
        return page;
    }

    private static (List<SceneObject> Rows, SceneObject Background) AddTaskList(SceneObject page, int count)
    {
        SceneObject list = page.AddChild(TasksMenuBackgroundName);
        list.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        MenuKit.AddText(list, "Heading", "What to do here", Anchors.Top, new Vector2(0f, 14f), new Vector2(700f, 40f), 26f, MenuKit.SoftInk);
        var rows = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            SceneObject row = MenuKit.AddPanel(list, "Task" + (i + 1), Anchors.Top, new Vector2(0f, 66f + i * 74f), new Vector2(720f, 62f), Color.FromBytes(255, 255, 255, 26), 20f);
            MenuKit.AddText(row, TaskNameName, "", Anchors.Left, new Vector2(24f, 0f), new Vector2(500f, 40f), 26f, align: TextAlign.Left);
            MenuKit.AddText(row, ProgressTextName, "0/0", Anchors.Right, new Vector2(-84f, 0f), new Vector2(110f, 40f), 28f, MenuKit.WarmText, TextAlign.Right);
            SceneObject check = MenuKit.AddPanel(row, CheckmarkName, Anchors.Right, new Vector2(-18f, 0f), new Vector2(44f), Done, 22f);
            MenuKit.AddText(check, "Tick", "✓", Anchors.Center, Vector2.Zero, new Vector2(44f), 30f, MenuKit.Ink, shadow: false);
            check.SetActive(false);
            rows.Add(row);
        }

        return (rows, list);
    }

    /// <summary>In a pond of several nests, each nest's sticks on a line just under the task list's last row.</summary>
    public static NestSticksLine AddNestSticks(SceneObject taskList, int rows, Nest.NestBuilding[] nests)
    {
        TextLabel label = MenuKit.AddText(taskList, NestSticksLine.LineName, "", Anchors.Top, new Vector2(0f, 70f + rows * 74f), new Vector2(720f, 36f), 22f, MenuKit.SoftInk);
        return label.SceneObject.AddComponent(new NestSticksLine { nests = nests, text = label });
    }

    private static (SceneObject Panel, Button Next, LevelCompleteTexts Texts) AddLevelComplete(SceneObject page, MainMenu menu)
    {
        SceneObject complete = page.AddChild(LevelCompleteName);
        complete.AddComponent(new Panel { FillParent = true, Color = Color.FromBytes(255, 238, 196, 30), CornerRadius = 24f });
        complete.AddChild("Star").AddComponent(new Panel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 40f), Size = new Vector2(70f), CornerRadius = 35f, Color = MenuKit.Warm });
        MenuKit.AddText(complete, "StarMark", "★", Anchors.Top, new Vector2(0f, 46f), new Vector2(70f, 58f), 44f, MenuKit.WarmInk, shadow: false);
        LevelCompleteText words = LevelCompleteText.For(lastPond: false, replay: false);
        TextLabel title = MenuKit.AddText(complete, "Title", words.Title, Anchors.Top, new Vector2(0f, 124f), new Vector2(740f, 56f), 44f);
        TextLabel message = MenuKit.AddText(complete, "Message", words.Message, Anchors.Top, new Vector2(0f, 186f), new Vector2(740f, 64f), 24f, MenuKit.SoftInk);
        MenuKit.AddSaveNotice(complete, Anchors.Top, new Vector2(0f, 2f), 700f, compact: true);
        Button next = MenuKit.AddButton(complete, NextLevelName, "Next pond", Anchors.Bottom, new Vector2(0f, -40f), new Vector2(260f, 64f), menu.GoToNextLevel, fontSize: 28f);
        Button map = MenuKit.AddButton(complete, PondMapName, "Pond map", Anchors.Bottom, new Vector2(0f, -40f), new Vector2(260f, 64f), menu.ReturnToPondMap, fontSize: 28f);
        map.SceneObject.SetActive(false);
        complete.SetActive(false);
        return (complete, next, new LevelCompleteTexts(title, message, map));
    }

    private static SceneObject AddMilestones(SceneObject page)
    {
        SceneObject panels = page.AddChild(MilestonePanelsName);
        panels.AddComponent(new Panel { FillParent = true, Padding = 10f, Color = Color.Clear });
        MilestonesTab.AddTo(panels);
        return panels;
    }
}

/// <summary>The level-complete panel's words, which the task panel picks when the level is done.</summary>
public sealed record LevelCompleteTexts(TextLabel Title, TextLabel Message, Button PondMap);

/// <summary>What the level-complete panel says, and whether it leads on to the next pond or back to the map.</summary>
public readonly record struct LevelCompleteText(string Title, string Message, bool LeadsToNextPond)
{
    public const string PondComplete = "Pond complete!";
    public const string NextPondOpen = "Every task is done. The next pond is open on the map.";
    public const string GameComplete = "Every pond is complete!";
    public const string GameCompleteMessage = "Every nest of Reedwater is built: thank you for playing!\nThe ponds stay open on the map to play again for fun.";
    public const string Replayed = "Played again for fun";
    public const string ReplayedMessage = "You finished this pond before: its tasks stay done.\nSwim, build and hatch as you like.";

    /// <param name="lastPond">the last pond of the build, with no next pond to go to</param>
    /// <param name="replay">the pond was already complete when this visit began</param>
    public static LevelCompleteText For(bool lastPond, bool replay) => (lastPond, replay) switch
    {
        (_, true) => new(Replayed, ReplayedMessage, !lastPond),
        (true, false) => new(GameComplete, GameCompleteMessage, false),
        _ => new(PondComplete, NextPondOpen, true),
    };
}
