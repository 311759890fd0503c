/*
 * Drives the menus through a headless-style harness of clicks and steps, then measures the
 * rectangles the widgets end up with. One theory brings up each screen, resizes the window and
 * checks the drawn widgets against it. The other two tests open the pond map and treat the clouds
 * over ponds 2 and 3 as geometry: within the meadow, apart from each other, and covering their own
 * pond alone. Inside decides containment for the first two.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>Every menu screen fits the window: no widget reaches past its edges, at the common sizes and after a resize to a narrow window. (Text widths need the real font; the screenshots check those.)</summary>
[Collection(SharedStoreCollection.Name)]
public class MenuLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        // Seven screens by six sizes give 42 cases. A name added here also needs a branch in the
        // test's switch, or it falls to the default and measures the pause menu's opening page.
        var data = new TheoryData<string, int, int>();
        foreach (string screen in new[] { "title", "credits", "map", "tasks", "settings", "milestones", "complete" })
        {
            foreach ((int w, int h) in new[] { (1280, 720), (1920, 1080), (640, 360), (900, 720), (2560, 1080), (600, 900) })
            {
                data.Add(screen, w, h);
            }
        }

        return data;
    }

    // screen shown, window width and height
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_menu_screen_stays_inside_the_window(string screen, int width, int height)
    {
        using var game = new GameHarness();
        game.Step(2);
        switch (screen)
        {
            case "credits":
                game.Host.Click(StartMenuUi.CreditsButtonName);
                break;
            case "map":
                game.Host.Click(StartMenuUi.PlayButtonName);
                break;
            case "title":
                break;
            default:
                // The remaining screens live in a level, which opens with its pause menu up, so
                // loading scene 1 is enough to reach them.
                game.Engine.Scenes.LoadScene(1);
                game.Step(2);
                // Null means no tab to click: "tasks" is the page the menu opens on, and
                // "complete" is switched on by hand below.
                string? tab = screen switch { "settings" => PauseMenuUi.SettingsTabName, "milestones" => PauseMenuUi.MilestonesTabName, _ => null };
                if (tab is not null)
                {
                    game.Host.Click(tab);
                }

                if (screen == "complete")
                {
                    TaskUI panel = game.Engine.FindObjectOfType<TaskUI>()!;
                    // Swaps the panels directly instead of playing the level to its end, so only
                    // the layout of the completed state is exercised.
                    panel.levelComplete.SetActive(true);
                    panel.tasksMenuBackground.SetActive(false);
                }

                break;
        }

        // The window is resized while the screen is up.
        game.Engine.Gui.ScreenSize = new Vector2(width, height);
        // Positions are read only after stepping, so that the rectangles belong to the new size
        // and not to the one the screen was opened at.
        game.Step(2);

        // Allows half a pixel of rounding on each side: at width 1280 the limits are -0.5 and
        // 1280.5.
        var window = new Rect(-0.5f, -0.5f, width + 1f, height + 1f);
        foreach (Widget widget in game.Engine.UI.Drawn)
        {
            // && binds before ||, so a panel that fills its parent is skipped wherever it is,
            // while another widget is skipped only when it sorts below the pause menu and its root
            // is neither the title canvas nor the pause menu. That leaves the level's own
            // interface out of the check.
            if (widget is Panel { FillParent: true } || widget.SortOrder < PauseMenuUi.Order && widget.SceneObject.Transform.Root.SceneObject.Name is not (StartMenuUi.CanvasName or PauseMenuUi.RootName))
            {
                continue;
            }

            Assert.True(Inside(window, widget.ScreenRect), $"{screen} at {width}×{height}: '{widget.SceneObject.Name}' at {widget.ScreenRect}");
        }
    }

    [Fact]
    public void The_clouds_on_the_pond_map_stay_inside_its_frame()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Host.Click(StartMenuUi.PlayButtonName);
        game.Step(2);

        Rect meadow = game.Find("Meadow").GetComponent<Panel>()!.ScreenRect;
        foreach (int level in new[] { 2, 3 })
        {
            var puffs = new List<Panel>();
            game.Find(StartMenuUi.CloudCoverPrefix + level).GetComponentsInChildren(puffs);
            Assert.NotEmpty(puffs);
            foreach (Panel puff in puffs.Where(p => p.SceneObject.Name == "Puff"))
            {
                // The meadow is passed as it is, without the half pixel of slack the window check
                // has.
                Assert.True(Inside(meadow, puff.ScreenRect), $"a puff of cloud {level} at {puff.ScreenRect} spills past the map's meadow {meadow}");
            }
        }
    }

    // The locked ponds' clouds sit apart, each hiding its own pond and name and nothing of another pond's.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(600, 900)]
    public void The_locked_ponds_clouds_sit_apart_and_each_hides_only_its_own_pond(int width, int height)
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Host.Click(StartMenuUi.PlayButtonName);
        game.Engine.Gui.ScreenSize = new Vector2(width, height);
        game.Step(2);

        var clouds = new Dictionary<int, List<(Vector2 Middle, float Radius)>>();
        foreach (int level in new[] { 2, 3 })
        {
            var panels = new List<Panel>();
            game.Find(StartMenuUi.CloudCoverPrefix + level).GetComponentsInChildren(panels);
            // Each puff is reduced to a circle, its radius half the panel's width, so the
            // distances below follow the round shape and not the panel's corners.
            clouds[level] = [.. panels.Where(p => p.SceneObject.Name == "Puff").Select(p => (p.ScreenRect.Center, p.ScreenRect.Width / 2f))];
        }

        // The smallest edge-to-edge distance over all pairs of puffs. Middles 100 apart with radii
        // 30 and 40 leave 30; a negative result means an overlap.
        float gap = clouds[2].Min(a => clouds[3].Min(b => Vector2.Distance(a.Middle, b.Middle) - a.Radius - b.Radius));
        float meadow = game.Find("Meadow").GetComponent<Panel>()!.ScreenRect.Width;
        // The margin scales with the map: a meadow 800 pixels wide asks for more than 8.
        Assert.True(gap > 0.01f * meadow, $"at {width}×{height} the clouds come within {gap} px of each other");

        // Pond 1 has no entry in clouds, so for it both clouds take the else branch and must leave
        // it in view.
        for (int level = 1; level <= 3; level++)
        {
            SceneObject spot = game.Find("Level" + level);
            Rect badge = spot.GetComponent<Panel>()!.ScreenRect;
            Rect chip = spot.Transform.Find("NameChip")!.SceneObject.GetComponent<Panel>()!.ScreenRect;
            // Nine sample points stand for the pond: the badge's centre and the middles of its
            // four sides, then the four corners of the name chip.
            Vector2[] marks =
            [
                badge.Center, badge.Center + new Vector2(badge.Width / 2f, 0f), badge.Center - new Vector2(badge.Width / 2f, 0f),
                badge.Center + new Vector2(0f, badge.Height / 2f), badge.Center - new Vector2(0f, badge.Height / 2f),
                new(chip.X, chip.Y), new(chip.X + chip.Width, chip.Y), new(chip.X, chip.Y + chip.Height), new(chip.X + chip.Width, chip.Y + chip.Height),
            ];
            foreach (int cloud in clouds.Keys)
            {
                // One puff is enough to cover a point, and different marks may be covered by
                // different puffs. A point exactly on a rim is not covered.
                bool Under(Vector2 p) => clouds[cloud].Any(puff => Vector2.Distance(p, puff.Middle) < puff.Radius);
                if (cloud == level)
                {
                    Assert.All(marks, m => Assert.True(Under(m), $"at {width}×{height} cloud {level} leaves {m} of its pond in view"));
                }
                else
                {
                    Assert.All(marks, m => Assert.False(Under(m), $"at {width}×{height} cloud {cloud} hides {m} of pond {level}"));
                }
            }
        }
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
