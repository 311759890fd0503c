/*
 * Loads a level through the harness and works its pause menu by click, key and gamepad. Level does
 * the shared set-up and Page reads which tab is showing. Pausing has two sides that the tests
 * compare: the engine's time scale and the static MainMenu.GameIsPaused, which can differ when
 * something else stops time. The last tests follow the menu's ways out of a level, restart and
 * next level, into the scene load and the saved records.
 */
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because GameIsPaused and GlobalControl.Instance are static.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class PauseMenuTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, hence the using block in each test.
    /// The steps after LoadScene let the level come up before its MainMenu is looked up.
    /// </summary>
    private static (GameHarness Game, MainMenu Menu) Level(int level)
    {
        var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);
        return (game, game.Engine.FindObjectOfType<MainMenu>()!);
    }

    private static string Page(MainMenu menu)
    {
        PauseMenuHandler tabs = menu.PauseMenuHandler;
        // Reads each page's own flag and not its parents', and the first active one wins in the
        // order tasks, settings, milestones.
        return tabs.tasks.ActiveSelf ? "tasks" : tabs.settings.ActiveSelf ? "settings" : tabs.milestones.ActiveSelf ? "milestones" : "none";
    }

    [Fact]
    public void A_level_opens_paused_on_its_tasks_with_the_pond_interface_hidden_and_one_press_resumes_it()
    {
        (GameHarness game, MainMenu menu) = Level(1);
        using (game)
        {
            Assert.Equal((0f, true), (game.Engine.Time.TimeScale, MainMenu.GameIsPaused));
            Assert.Equal("tasks", Page(menu));
            Assert.True(menu.pauseMenuUi.ActiveInHierarchy);
            // The assertion fails if any one of the three is active, so all must be hidden.
            Assert.False(menu.controls.ActiveSelf || menu.statistics.ActiveSelf || menu.nestMenu.ActiveSelf);

            game.Host.Click(PauseMenuUi.ResumeName);

            Assert.Equal((1f, false), (game.Engine.Time.TimeScale, MainMenu.GameIsPaused));
            Assert.False(menu.pauseMenuUi.ActiveSelf);
            Assert.True(menu.controls.ActiveSelf && menu.statistics.ActiveSelf && menu.nestMenu.ActiveSelf);

            // The pond's own pause button brings the menu back.
            game.Host.Click(PauseMenuUi.PauseButtonName);
            Assert.Equal((0f, true), (game.Engine.Time.TimeScale, MainMenu.GameIsPaused));
        }
    }

    [Fact]
    public void The_tab_chosen_stays_when_the_menu_is_closed_and_opened_again_with_escape_or_the_pads_start_button()
    {
        (GameHarness game, MainMenu menu) = Level(1);
        using (game)
        {
            game.Host.Click(PauseMenuUi.MilestonesTabName);
            Assert.Equal("milestones", Page(menu));

            game.Host.Press(Key.Escape);
            Assert.False(MainMenu.GameIsPaused);
            // Held for one step and then released, so the menu sees a single press and does not
            // toggle twice.
            game.Input.Set(GamepadButton.MiddleRight, true);
            game.Step();
            game.Input.Set(GamepadButton.MiddleRight, false);
            game.Step();

            Assert.True(MainMenu.GameIsPaused);
            Assert.Equal("milestones", Page(menu));
        }
    }

    [Fact]
    public void The_pads_A_resumes_from_the_menu_without_setting_off_the_dash_it_also_is()
    {
        (GameHarness game, MainMenu menu) = Level(1);
        using (game)
        {
            DashingBehaviour dash = game.Find(ObjectNames.Duck).GetComponent<DashingBehaviour>()!;
            // nextDash serves as the trace of a dash: if it is unchanged after the press and the
            // three further steps, none was set off.
            double before = dash.nextDash;
            game.Input.HasGamepad = true;
            game.Input.Set(GamepadButton.RightFaceDown, true);
            game.Step();
            game.Input.Set(GamepadButton.RightFaceDown, false);
            game.Step(3);

            Assert.False(MainMenu.GameIsPaused);
            Assert.Equal(before, dash.nextDash);
        }
    }

    [Fact]
    public void Escape_does_not_lift_a_pause_another_screen_holds()
    {
        (GameHarness game, MainMenu menu) = Level(1);
        using (game)
        {
            menu.Resume();
            // Stops time after the menu has resumed, giving a pause that GameIsPaused knows
            // nothing of. Escape must then neither open the menu nor set the scale back to 1.
            game.Engine.Time.TimeScale = 0f;

            game.Host.Press(Key.Escape);

            Assert.False(MainMenu.GameIsPaused);
            Assert.False(menu.pauseMenuUi.ActiveSelf);
            Assert.Equal(0f, game.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void Restart_reloads_the_level_from_a_fresh_record_and_keeps_the_game_wide_ones()
    {
        (GameHarness game, MainMenu menu) = Level(1);
        using (game)
        {
            GameData saved = GlobalControl.Instance.savedGame;
            // Kept to compare by reference later: restart has to put a new SceneData in the slot,
            // not reset this one.
            SceneData before = saved.savedScenes[1];
            // Energy belongs to the level and must drop back to 0, while the dash step and the
            // highest completed scene set next must survive.
            game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!.energy = 7f;
            saved.savedUpgradesProgression.dashStep = 2;
            saved.higherSceneCompletedID = 1;

            game.Host.Click(PauseMenuUi.RestartName);
            // Level already logged this line once, so the second occurrence marks the reload.
            Assert.True(game.RunUntil(() => game.Log.Count(l => l == "Loading scene Level1 (1)") == 2, 30));
            game.Step(2);

            Assert.NotSame(before, saved.savedScenes[1]);
            Assert.Equal(0f, game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!.energy);
            Assert.Equal((2, 1), (saved.savedUpgradesProgression.dashStep, saved.higherSceneCompletedID));
            Assert.True(MainMenu.GameIsPaused);
        }
    }

    // level → the scene loaded by the next-level button (−1: none, the last level of the build)
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, -1)]
    public void The_next_level_is_the_next_scene_of_the_build_and_after_the_last_there_is_none(int level, int next)
    {
        (GameHarness game, MainMenu menu) = Level(level);
        using (game)
        {
            menu.GoToNextLevel();
            game.Step(10);

            // With -1 the active scene must still be the level itself, and no loading operation
            // may have been started.
            Assert.Equal(next < 0 ? level : next, game.Engine.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(next < 0, menu.loadingScene.loadingOperation is null);
        }
    }
}
