using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Props;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>Every screen a player meets, at the smallest and largest interface, in wide and narrow windows.</summary>
[Collection(SharedStoreCollection.Name)]
public class InterfaceSizeLayoutTests
{
    // Columns: window width and height, the player's interface size.
    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(600, 900, 1.5f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(600, 900, 0.75f)]
    public void Every_widget_of_every_screen_stays_inside_the_window(int width, int height, float size)
    {
        using var game = new GameHarness();
        game.Host.ScreenSize = new Vector2(width, height);
        game.Step(2);
        game.Engine.Display.InterfaceScale = size;
        game.Step();
        AssertInside(game, "the title");

        game.Host.Click(StartMenuUi.CreditsButtonName);
        game.Step();
        AssertInside(game, "the credits");
        game.Host.Click(StartMenuUi.CreditsBackName);
        game.Step();

        game.Host.Click(StartMenuUi.SettingsButtonName);
        game.Step();
        Sections(game, "the title's settings");

        // The card and the title's heading scale apart: no edge of the heading shows above the card.
        Widget heading = game.Find(StartMenuUi.TitleMenuName).Transform.Find(Reedwater.Game.Contract.MenuNames.TitleHeading)!.SceneObject.GetComponent<Widget>()!;
        Assert.DoesNotContain(heading, game.Engine.UI.Drawn);
        game.Host.Click(StartMenuUi.StartOverName);
        game.Step();
        AssertInside(game, "the start-over question");
        game.Host.Click(StartMenuUi.StartOverNoName);
        game.Host.Click(StartMenuUi.SettingsBackName);
        game.Step();

        game.Host.Click(StartMenuUi.PlayButtonName);
        game.Step(2);
        AssertInside(game, "the pond map");

        game.Engine.Scenes.LoadScene(1);
        game.Step();
        AssertInside(game, "the task list a level opens on");
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step();
        Sections(game, "the pause menu's settings");
        game.Host.Click(PauseMenuUi.MilestonesTabName);
        game.Step();
        AssertInside(game, "the milestones");

        // The complete panel takes the task list's place on its page.
        game.Host.Click(PauseMenuUi.TasksTabName);
        Hidden(game, PauseMenuUi.TasksMenuBackgroundName).SetActive(false);
        Hidden(game, PauseMenuUi.LevelCompleteName).SetActive(true);
        game.Step();
        AssertInside(game, "the complete panel");
        Hidden(game, PauseMenuUi.LevelCompleteName).SetActive(false);
        Hidden(game, PauseMenuUi.TasksMenuBackgroundName).SetActive(true);
        game.Host.Click(PauseMenuUi.ResumeName);
        game.Step(3);
        AssertInside(game, "the pond's own interface");
        AssertAdviceClear(game);

        foreach (string death in new[] { DeathScreens.YouDiedName, DeathScreens.RespawnToNestName })
        {
            Hidden(game, death).SetActive(true);
            game.Step();
            AssertInside(game, death);
            Hidden(game, death).SetActive(false);
        }

        game.Engine.FindObjectOfType<Nest.NestButton>()!.ExpandNestMenu();
        game.Step();
        AssertInside(game, "the nest menu");
    }

    // At 150 % the pond map's picture fits the window under its heading while Back, the heading and every name
    // on the map (the ponds', the clouds' captions, a closed pond's note) take the player's full size, none over
    // another. Rows: window, highest pond finished (0: clouds over 2 and 3; 2: no clouds, 1 and 2 closed; 3: all open).
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(600, 900, 0)]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 2)]
    [InlineData(600, 900, 2)]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 3)]
    public void The_pond_map_s_names_and_buttons_keep_the_full_size_apart_from_each_other(int width, int height, int highest)
    {
        using var game = new GameHarness();
        game.Host.ScreenSize = new Vector2(width, height);
        game.Step(2);
        Controllers.GlobalControl.Instance.savedGame.higherSceneCompletedID = highest;
        ClearedClouds.Of(game.Engine).Add(2);
        ClearedClouds.Of(game.Engine).Add(3);
        game.Engine.Display.InterfaceScale = 1.5f;
        game.Step();
        game.Host.Click(StartMenuUi.PlayButtonName);
        game.Step(2);
        AssertInside(game, "the pond map");

        float full = game.Engine.UI.Scale;
        var names = new List<Widget> { Shown(game, StartMenuUi.MapBackName), Shown(game, "MapTitle") };
        var closed = new List<Widget>();
        for (int level = 1; level <= 3; level++)
        {
            Transform spot = game.Find("Level" + level).Transform;
            if (level > highest + 1)
            {
                names.Add(game.Find(StartMenuUi.CloudCoverPrefix + level).Transform.Find("Locked")!.SceneObject.GetComponent<Widget>()!);
                continue;
            }

            Widget chip = spot.Find("NameChip")!.SceneObject.GetComponent<Widget>()!;
            if (level <= highest && highest < 3)
            {
                closed.Add(chip);
                closed.Add(spot.Find(StartMenuUi.DoneCaptionName)!.SceneObject.GetComponent<Widget>()!);
                continue;
            }

            names.Add(chip);
        }

        // A narrow window keeps the heading's wide box inside by drawing it smaller; everything else keeps the size.
        foreach (Widget w in names.Where(w => width >= 1000 || w.SceneObject.Name != "MapTitle"))
        {
            Assert.True(w.Visible, $"{w.SceneObject.Name} is not showing");
            Assert.Equal(full, w.Scale, 3);
        }

        // A closed pond's name and note keep the picture's size, so that they and the open pond's name fit side by side.
        foreach (Widget w in closed)
        {
            Assert.True(w.Visible, $"{w.SceneObject.Name} is not showing");
            Assert.True(w.Scale < full, $"{w.SceneObject.Name} of a closed pond takes the full size");
        }

        names.AddRange(closed);
        for (int i = 0; i < names.Count; i++)
        {
            for (int j = i + 1; j < names.Count; j++)
            {
                Rect a = Ink(names[i]), b = Ink(names[j]);
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{names[i].SceneObject.Name} at {a} covers {names[j].SceneObject.Name} at {b}");
            }
        }

        Widget board = game.Find("Board").GetComponent<Widget>()!;
        Assert.True(board.Scale < full, "the picture is not drawn to fit");
        foreach (Widget top in names.Take(2))
        {
            Assert.True(board.ScreenRect.Y >= top.ScreenRect.Y + top.ScreenRect.Height, $"the picture reaches over {top.SceneObject.Name}");
        }
    }

    private static Widget Shown(GameHarness game, string name) => game.Find(name).GetComponent<Widget>()!;

    // What a player sees of a name: a text's letters (its box may be wider), a panel's or a button's whole face.
    private static Rect Ink(Widget w) => w is TextLabel text ? text.TextRect : w.ScreenRect;

    // Saving fails from the start: the title's notice stays clear of its buttons, in the window, at every size.
    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(600, 900, 1.5f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(600, 900, 0.75f)]
    public void The_title_s_saving_failed_notice_covers_none_of_its_buttons(int width, int height, float size)
    {
        using var game = new GameHarness(install: false);
        game.Engine.SetService<Reedwater.Engine.Files.FileOps>(new Reedwater.Game.Tests.Save.FailingDisk(game.SavePath) { ReadOnly = true });
        ReedwaterGame.Install(game.Engine);
        game.Host.ScreenSize = new Vector2(width, height);
        game.Step(2);
        game.Engine.Display.InterfaceScale = size;
        game.Step(2);

        Widget notice = game.Find(MenuKit.SaveNoticeName).GetComponent<Widget>()!;
        Assert.True(notice.Visible);
        AssertInside(game, "the title with its notice");
        foreach (string name in new[] { StartMenuUi.PlayButtonName, StartMenuUi.SettingsButtonName, StartMenuUi.CreditsButtonName, StartMenuUi.QuitButtonName })
        {
            Rect b = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            Rect n = notice.ScreenRect;
            Assert.False(n.X < b.X + b.Width && b.X < n.X + n.Width && n.Y < b.Y + b.Height && b.Y < n.Y + n.Height, $"the notice at {n} covers '{name}' at {b}");
        }
    }

    // At 150 % in 1280 × 720 the pause menu's settings page scrolls: Tab moves the focus down it, and each
    // widget the focus lands on is scrolled whole into sight, the report button at its foot too; reopened, it starts at the top.
    [Fact]
    public void The_focus_moving_down_a_long_page_scrolls_it_along()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Engine.Display.InterfaceScale = 1.5f;
        game.Engine.Scenes.LoadScene(1);
        game.Step();
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step();
        var keys = game.Find(MainMenu.PauseMenuName).GetComponent<KeyboardMenu>()!;
        Panel page = game.Find(PauseMenuUi.SettingsName).GetComponent<Panel>()!;
        Assert.True(page.ScrollRange > 0f);
        Assert.Equal(0f, page.ScrollOffset);

        bool reachedFoot = false;
        for (int i = 0; i < 30 && !reachedFoot; i++)
        {
            game.Host.Press(Reedwater.Engine.Input.Key.Tab);
            game.Step();
            Widget focused = keys.Focused!;
            Assert.Equal(focused.ScreenRect.Y, focused.VisibleRect.Y, 2);
            Assert.Equal(focused.ScreenRect.Height, focused.VisibleRect.Height, 2);
            reachedFoot = focused.SceneObject.Name == SettingsPanelUi.ReportProblemName;
        }

        Assert.True(reachedFoot, "the focus never reached the report button");
        Assert.True(page.ScrollOffset > 0f);

        // Closed and opened again, the page is back at its top.
        MainMenu menu = game.Engine.FindObjectOfType<MainMenu>()!;
        menu.Resume();
        game.Step(2);
        menu.ToggleMainMenu();
        game.Step();
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step();
        Assert.True(page.Visible);
        Assert.Equal(0f, page.ScrollOffset);
    }

    // An object of the level that may be hidden, found by its name.
    private static SceneObject Hidden(GameHarness game, string name)
    {
        foreach (SceneObject root in game.Engine.Scenes.ActiveScene.Roots)
        {
            if (Under(root.Transform) is { } found)
            {
                return found;
            }
        }

        throw new Xunit.Sdk.XunitException($"No object named '{name}'");

        SceneObject? Under(Transform t)
        {
            if (t.SceneObject.Name == name)
            {
                return t.SceneObject;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                if (Under(t.GetChild(i)) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private static void Sections(GameHarness game, string where)
    {
        foreach (string section in new[] { SettingsPanelUi.SoundSectionName, SettingsPanelUi.DisplaySectionName, SettingsPanelUi.AccessSectionName })
        {
            game.Host.Click(section);
            game.Step();
            AssertInside(game, where + ", " + section);
        }
    }

    // The first advice is still up in play: it covers no counter, no button and not the joystick.
    private static void AssertAdviceClear(GameHarness game)
    {
        SceneObject advice = game.Find(TutorialSetup.AdvicePanelName);
        Panel bubble = advice.GetComponent<AdviceDock>()!.Bubble;
        Assert.True(bubble.SceneObject.ActiveInHierarchy, "no advice is showing in play");
        Rect b = bubble.ScreenRect;
        foreach (string name in new[] { Hud.StatisticsName, Hud.StickStatisticName, PauseMenuUi.PauseButtonName, ControlsPanel.JoystickName, ControlsPanel.QuackButtonName, ControlsPanel.DashButtonName })
        {
            Rect o = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            bool overlap = b.X < o.X + o.Width && o.X < b.X + b.Width && b.Y < o.Y + o.Height && o.Y < b.Y + b.Height;
            Assert.False(overlap, $"the advice at {b} covers '{name}' at {o}");
        }
    }

    private static void AssertInside(GameHarness game, string where)
    {
        Rect window = game.Engine.UI.Window;
        Assert.NotEmpty(game.Engine.UI.Drawn);
        foreach (Widget w in game.Engine.UI.Drawn)
        {
            // What a long page scrolls out of sight is cut to it: only the part shown counts.
            Rect r = w.VisibleRect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= window.Width + 0.5f && r.Y + r.Height <= window.Height + 0.5f;
            Assert.True(inside, $"{where}: {w.SceneObject.Name} leaves the {window.Width} × {window.Height} window: {r}");
        }
    }
}
