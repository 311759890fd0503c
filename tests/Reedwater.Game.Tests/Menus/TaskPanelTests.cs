/*
 * Checks the task list of a level, the panel that appears when all its tasks are done, and the
 * line of stick counts for ponds with several nests. Tests load a level by its build index, then
 * set the duck's sticks and the nests' data directly instead of playing, and step a few frames so
 * the tasks and the panel catch up. Whatever the save should say about earlier visits has to be
 * written before the level loads.
 */
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class TaskPanelTests
{
    /// <summary>
    /// Starts a game in the given level and hands both parts to the caller, which has to dispose
    /// the game. The panel is looked up only after the load has been stepped, as it belongs to the
    /// level's scene.
    /// </summary>
    private static (GameHarness Game, TaskUI Panel) Level(int level)
    {
        var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);
        return (game, game.Engine.FindObjectOfType<TaskUI>()!);
    }

    /// <summary>
    /// Flattens a row into one string so that whole lists can be compared, such as "Collect a stick
    /// 1/1 done". The last word depends on the checkmark being switched on, not on the numbers.
    /// </summary>
    private static string Row(SceneObject row)
    {
        string Text(string child) => row.Transform.Find(child)!.SceneObject.GetComponent<TextLabel>()!.Text;
        bool done = row.Transform.Find(PauseMenuUi.CheckmarkName)!.SceneObject.ActiveSelf;
        return Text(PauseMenuUi.TaskNameName) + " " + Text(PauseMenuUi.ProgressTextName) + (done ? " done" : "");
    }

    /// <summary>
    /// Puts the loaded level into the state where its tasks are met, but completes nothing itself:
    /// the caller has to step the game before the panel reacts. perNest must reach the largest
    /// nest's need, and carried must be at least 1 where collecting a stick is a task.
    /// </summary>
    private static void FinishEverything(GameHarness game, int carried, int perNest)
    {
        game.Find(ObjectNames.Duck).GetComponent<StickInventory>()!.numberOfSticks = carried;
        var nests = new List<NestBuilding>();
        game.Find(ObjectNames.DuckNests).GetComponentsInChildren(nests);
        foreach (NestBuilding nest in nests)
        {
            nest.nestDataToSave.numberOfSticks = perNest;
            nest.nestDataToSave.nestIsFinished = true;
        }
    }

    [Fact]
    public void Level_1_lists_its_three_tasks_and_a_task_done_over_its_goal_shows_the_goal_with_its_mark()
    {
        (GameHarness game, TaskUI panel) = Level(1);
        using (game)
        {
            Assert.Equal(["Collect a stick 0/1", "Bring a stick to a rock 0/1", "Build all the nests 0/1"], panel.uiTasks.Select(Row));

            game.Find(ObjectNames.Duck).GetComponent<StickInventory>()!.numberOfSticks = 3;
            // These frames let the task see the 3 sticks before they are taken away again. The row
            // must then show the goal, 1/1 and not 3/1, and stay done with no sticks left.
            game.Step(2);
            game.Find(ObjectNames.Duck).GetComponent<StickInventory>()!.numberOfSticks = 0;
            game.Step(2);

            Assert.Equal("Collect a stick 1/1 done", Row(panel.uiTasks[0]));
            Assert.Equal("Bring a stick to a rock 0/1", Row(panel.uiTasks[1]));
            Assert.False(panel.Completed);
        }
    }

    [Fact]
    public void A_finished_level_entered_again_counts_its_full_nest_no_higher_than_the_goals()
    {
        // As the save holds level 1 after it was completed with fresh tasks: the flag up, no task list, a full nest.
        using var game = new GameHarness();
        game.Step(2);
        GlobalControl.Instance.savedGame.savedScenes[1].saveTasksProgression.tasksAreCompleted = true;
        GlobalControl.Instance.savedGame.savedScenes[1].savedNests.Add(new NestData { numberOfSticks = 5, nestIsFinished = true });
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);

        TaskUI panel = game.Engine.FindObjectOfType<TaskUI>()!;
        // The count behind the second row keeps all 5 sticks of the nest; only the row's text is
        // held down to the goal of 1. The first task stays at 0/1 because the duck carries nothing
        // on this visit.
        Assert.Equal(5, panel.tasksUpdater.levelTasks[1].progression);
        Assert.Equal(["Collect a stick 0/1", "Bring a stick to a rock 1/1 done", "Build all the nests 1/1 done"], panel.uiTasks.Select(Row));
    }

    [Fact]
    public void When_every_task_is_done_the_game_pauses_once_on_the_level_complete_panel_and_resuming_does_not_bring_it_back()
    {
        (GameHarness game, TaskUI panel) = Level(1);
        using (game)
        {
            MainMenu menu = game.Engine.FindObjectOfType<MainMenu>()!;
            // Leaves the pause menu on another tab before play goes on, so that completion has to
            // switch to the tasks tab by itself.
            game.Host.Click(PauseMenuUi.SettingsTabName);
            menu.Resume();
            FinishEverything(game, carried: 1, perNest: 5);
            game.Step(3);

            Assert.True(panel.Completed);
            Assert.Equal((0f, true), (game.Engine.Time.TimeScale, MainMenu.GameIsPaused));
            Assert.True(menu.PauseMenuHandler.tasks.ActiveSelf);
            Assert.True(panel.levelComplete.ActiveInHierarchy);
            // The complete panel takes the place of the ordinary task list's background.
            Assert.False(panel.tasksMenuBackground.ActiveSelf);
            Assert.True(panel.nextLevel.Interactable);

            game.Host.Click(PauseMenuUi.ResumeName);
            // Every task is still done during these frames, so a panel that reacted to that state
            // each frame would pause the game again.
            game.Step(10);
            Assert.Equal((1f, false), (game.Engine.Time.TimeScale, MainMenu.GameIsPaused));
        }
    }

    [Fact]
    public void In_the_last_level_the_next_level_button_is_switched_off_at_completion()
    {
        (GameHarness game, TaskUI panel) = Level(3);
        using (game)
        {
            Assert.Single(panel.uiTasks);
            // Level 3 has a single task and needs no carried stick, so filling the nests is
            // enough.
            FinishEverything(game, carried: 0, perNest: 8);
            game.Step(3);

            Assert.True(panel.Completed);
            // No level follows this one, so the button has nowhere to lead.
            Assert.False(panel.nextLevel.Interactable);
            Assert.EndsWith("done", Row(panel.uiTasks[0]), StringComparison.Ordinal);
        }
    }

    // level, complete before the visit → the panel's title, and whether "Next pond" (else "Pond map") is offered
    [Theory]
    [InlineData(1, false, LevelCompleteText.PondComplete, true)]
    [InlineData(3, false, LevelCompleteText.GameComplete, false)]
    [InlineData(2, true, LevelCompleteText.Replayed, true)]
    [InlineData(3, true, LevelCompleteText.Replayed, false)]
    public void The_complete_panel_words_the_ponds_place_in_the_game(int level, bool completeBefore, string title, bool nextPond)
    {
        using var game = new GameHarness();
        game.Step(2);
        // An earlier completion has to be in the save before the level loads. It outranks the
        // pond's place: level 3 then gets the replay title, not the one for finishing the game.
        if (completeBefore)
        {
            GlobalControl.Instance.savedGame.savedScenes[level].saveTasksProgression.tasksAreCompleted = true;
        }

        game.Engine.Scenes.LoadScene(level);
        game.Step(2);
        TaskUI panel = game.Engine.FindObjectOfType<TaskUI>()!;
        // One set of numbers serves all the levels: the carried stick meets level 1's collecting
        // task, and 10 covers level 2's nests of 8 and 6.
        FinishEverything(game, carried: 1, perNest: 10);
        game.Step(3);

        Assert.True(panel.Completed);
        Assert.Equal(title, panel.completeTexts!.Title.Text);
        if (!nextPond)
        {
            Assert.DoesNotContain("next pond", panel.completeTexts.Message.Text, StringComparison.OrdinalIgnoreCase);
        }

        // Exactly one of the two buttons is offered, so both checks use the same flag, once as it
        // is and once negated.
        Assert.Equal(nextPond, panel.nextLevel.SceneObject.ActiveInHierarchy);
        Assert.Equal(!nextPond, panel.completeTexts.PondMap.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_last_ponds_map_button_opens_the_start_menu_on_the_pond_map()
    {
        (GameHarness game, TaskUI panel) = Level(3);
        using (game)
        {
            FinishEverything(game, carried: 0, perNest: 10);
            game.Step(3);
            game.Host.Click(PauseMenuUi.PondMapName);
            game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 0, 600);
            game.Step(3);

            Assert.True(game.Engine.FindObjectOfType<MenuHandler>()!.PondMapShown);
            // The request to open on the map is spent on arrival, so it does not carry over to a
            // later visit to the start menu.
            Assert.False(GlobalControl.Instance.openMapOnArrival);
        }
    }

    [Fact]
    public void Under_the_task_row_of_a_pond_with_several_nests_each_nest_shows_its_sticks()
    {
        (GameHarness game, TaskUI panel) = Level(2);
        using (game)
        {
            TextLabel line = game.Find(NestSticksLine.LineName).GetComponent<TextLabel>()!;
            Assert.True(line.SceneObject.ActiveInHierarchy);
            Assert.Equal("Nest 1: 0 / 8 sticks   ·   Nest 2: 0 / 6 sticks", line.Text);

            var nests = new List<NestBuilding>();
            game.Find(ObjectNames.DuckNests).GetComponentsInChildren(nests);
            nests[0].nestDataToSave.numberOfSticks = 3;
            // The second nest still holds 0 sticks: the finished flag alone turns its count into
            // "built".
            nests[1].nestDataToSave.nestIsFinished = true;
            game.Step(2);
            Assert.Equal("Nest 1: 3 / 8 sticks   ·   Nest 2: built", line.Text);
        }
    }

    [Fact]
    public void The_first_pond_with_its_one_nest_has_no_nest_line()
    {
        (GameHarness game, _) = Level(1);
        using (game)
        {
            // Level 1 has one nest, whose progress the task row already tells, so the line must
            // not be found at all.
            Assert.Null(game.Engine.Find(NestSticksLine.LineName));
        }
    }
}
