/*
 * Drives the title screen, the pond map, the credits and the loading screen through a running
 * GameHarness. Each test steps the game so the start scene is up, puts progress into the save held
 * by GlobalControl, then clicks a button and reads the result from the log, the buttons and the
 * clouds. Progress has to be written before the map is opened, because opening it picks the newest
 * level and may raise the highest completed one. Clouds clear over stepped frames, so tests either
 * mark them as cleared beforehand or run the game until the log reports it.
 */
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>
/// The tests read and change the static GlobalControl.Instance, and xUnit runs classes of one
/// collection one after another, so classes sharing this collection cannot change each other's save
/// mid-test.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class StartMenuTests
{
    /// <summary>
    /// Searches again on each call, so after a scene load it must be called anew rather than
    /// keeping an earlier result.
    /// </summary>
    private static MenuHandler Menu(GameHarness game) => game.Engine.FindObjectOfType<MenuHandler>()!;

    /// <summary>
    /// Reads the static instance at each use, so it follows whichever game is current when a test
    /// starts two in turn.
    /// </summary>
    private static GameData Saved => GlobalControl.Instance.savedGame;

    /// <summary>
    /// Opens the map and returns the line that opening logged. Lines from earlier openings are
    /// skipped by count, and Single fails the test if the click logged none or several. The ordinal
    /// match is case sensitive, so "IsFullyRevealed" does not count as "revealed".
    /// </summary>
    private static string Open(GameHarness game)
    {
        int before = game.Log.Count;
        game.Host.Click(StartMenuUi.PlayButtonName);
        return game.Log.Skip(before).Single(l => l.Contains("revealed", StringComparison.Ordinal));
    }

    /// <summary>
    /// A cloud counts as shown only while Find returns it; null is read as cleared.
    /// </summary>
    private static bool Shown(GameHarness game, int level) => game.Engine.Find(StartMenuUi.CloudCoverPrefix + level) is not null;

    // The levels whose spot says they are done and closed for now.
    private static int[] Captioned(GameHarness game) =>
        [.. Enumerable.Range(1, 3).Where(level => game.Engine.Find("Level" + level)!.Transform.Find(StartMenuUi.DoneCaptionName)!.SceneObject.ActiveSelf)];

    // highest completed level, levels whose saved tasks are done → the map's line, which levels can be
    // chosen (1, 2, 3), which clouds show (2, 3), the highest completed level afterwards and the finished
    // levels the map says are closed until every pond is done
    public static TheoryData<int, int[], string, bool[], bool[], int, int[]> Rows => new()
    {
        { 0, [], "Map 1 is revealed.", [true, false, false], [true, true], 0, [] },
        { 0, [1], "Map 2 is revealed.", [false, true, false], [false, true], 1, [1] },
        { 1, [1], "Map 2 is revealed.", [false, true, false], [false, true], 1, [1] },
        { 1, [1, 2], "Map 3 is revealed.", [false, false, true], [false, false], 2, [1, 2] },
        { 2, [], "Map 3 is revealed.", [false, false, true], [false, false], 2, [1, 2] },
        { 2, [3], "All Maps are revealed.", [true, true, true], [false, false], 3, [] },
        { 3, [], "All Maps are revealed.", [true, true, true], [false, false], 3, [] },
    };

    /// <summary>
    /// The saved highest level can lag behind the finished tasks. With highest 0 and level 1's
    /// tasks done, opening the map raises it to 1, reveals map 2 and leaves only level 2 open. With
    /// highest 2 and level 3 done it becomes 3, which opens all three levels again and takes the
    /// closed captions away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_map_opens_the_newest_level_only_until_all_are_done(int highest, int[] done, string line, bool[] choosable, bool[] clouds, int after, int[] captioned)
    {
        using var game = new GameHarness();
        game.Step(2);
        Saved.higherSceneCompletedID = highest;
        // Saved scenes are indexed by level number, so level 1 is entry 1 and entry 0 is not
        // touched.
        foreach (int level in done)
        {
            Saved.savedScenes[level].saveTasksProgression.tasksAreCompleted = true;
        }

        // Clouds that cleared earlier in the run do not play again.
        ClearedClouds.Of(game.Engine).Add(2);
        ClearedClouds.Of(game.Engine).Add(3);

        Assert.Equal(line, Open(game));
        MenuHandler menu = Menu(game);
        // Checked with no step after the click: with both clouds marked as cleared, a level's
        // button has nothing to wait for.
        Assert.Equal(choosable, new[] { menu.level1.Interactable, menu.level2.Interactable, menu.level3.Interactable });
        Assert.Equal(clouds, new[] { Shown(game, 2), Shown(game, 3) });
        Assert.Equal(after, Saved.higherSceneCompletedID);
        game.Step();
        Assert.Equal(captioned, Captioned(game));
    }

    /// <summary>
    /// Here no cloud is marked as cleared, so level 2 is still locked by its own cloud just after
    /// all maps are revealed. A locked button alone must not bring up the closed caption, neither
    /// during the clearing nor after it.
    /// </summary>
    [Fact]
    public void With_every_pond_done_no_level_is_called_closed_while_its_cloud_clears()
    {
        using var game = new GameHarness();
        game.Step(2);
        Saved.higherSceneCompletedID = 3;

        Assert.Equal("All Maps are revealed.", Open(game));
        game.Step();
        Assert.False(Menu(game).level2.Interactable);
        Assert.Empty(Captioned(game));
        Assert.True(game.RunUntil(() => Menu(game).level3.Interactable, 2 * 60));
        Assert.Empty(Captioned(game));
    }

    // highest completed level in the save the run starts from → which clouds show (2, 3) at the first look at
    // the map, which levels can be chosen, which spots carry the tick
    [Theory]
    [InlineData(1, new[] { false, true }, new[] { false, true, false }, new[] { 1 })]
    [InlineData(2, new[] { false, false }, new[] { false, false, true }, new[] { 1, 2 })]
    [InlineData(3, new[] { false, false }, new[] { true, true, true }, new[] { 1, 2, 3 })]
    public void A_pond_revealed_in_an_earlier_run_stays_revealed_and_a_finished_one_keeps_its_tick(int highest, bool[] clouds, bool[] choosable, int[] ticked)
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            // No explicit save is made in this run, so the second game can see the progress only
            // if the first has written it to the folder by the time it is disposed.
            using (var first = new GameHarness(dataDirectory: folder))
            {
                first.Step(2);
                Saved.higherSceneCompletedID = highest;
                for (int level = 1; level <= highest; level++)
                {
                    Saved.savedScenes[level].saveTasksProgression.tasksAreCompleted = true;
                }
            }

            using var game = new GameHarness(dataDirectory: folder);
            game.Step(2);
            Open(game);
            game.Step();
            MenuHandler menu = Menu(game);
            Assert.Equal(clouds, new[] { Shown(game, 2), Shown(game, 3) });
            Assert.Equal(choosable, new[] { menu.level1.Interactable, menu.level2.Interactable, menu.level3.Interactable });
            // Collects the numbers of the levels whose badge reads as a tick; with highest 2 that
            // is 1 and 2, while level 3 has none.
            Assert.Equal(ticked, Enumerable.Range(1, 3).Where(l => game.Engine.Find("Level" + l)!.GetComponent<LevelBadge>()!.label.Text == LevelBadge.Tick));

            // Nothing clears again a moment later either.
            game.Step(2 * 60);
            Assert.Equal(clouds, new[] { Shown(game, 2), Shown(game, 3) });
            Assert.DoesNotContain("IsFullyRevealed", game.Log);
        }
        finally
        {
            // The second game is declared inside the try block and is disposed when that block
            // ends, so it has let go of the folder before this runs.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Level 2 is done but the save still says 1, so the first opening raises it to 2. Level 3 is
    /// not done, so the second opening has to repeat the same line and leave the 2 alone.
    /// </summary>
    [Fact]
    public void Catching_up_takes_one_level_per_opening()
    {
        using var game = new GameHarness();
        game.Step(2);
        Saved.higherSceneCompletedID = 1;
        Saved.savedScenes[2].saveTasksProgression.tasksAreCompleted = true;

        Assert.Equal("Map 3 is revealed.", Open(game));
        game.Host.Click(StartMenuUi.MapBackName);
        Assert.Equal("Map 3 is revealed.", Open(game));
        Assert.Equal(2, Saved.higherSceneCompletedID);
    }

    [Fact]
    public void A_level_newly_opened_clears_its_cloud_first_even_after_a_level_left_the_game_paused_and_only_once_a_run()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);
        // The level starts with time stopped and is left that way. The cloud must still clear on
        // the map afterwards, which would fail if the clearing waited on a clock that stays at
        // zero.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Host.Click(PauseMenuUi.StartMenuName);
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 0, 30));
        game.Step();
        // Set only once the start menu is back, so the next opening is the first to find level 1
        // done and has a cloud to clear.
        Saved.savedScenes[1].saveTasksProgression.tasksAreCompleted = true;

        Assert.Equal("Map 2 is revealed.", Open(game));
        MenuHandler menu = Menu(game);
        Assert.False(menu.level2.Interactable);
        Assert.True(Shown(game, 2));
        Assert.True(game.RunUntil(() => game.Log.Contains("IsFullyRevealed"), 2 * 60));
        // One more frame after the log line, before the button and the cloud are checked.
        game.Step();
        Assert.True(menu.level2.Interactable);
        Assert.False(Shown(game, 2));
        Assert.True(Shown(game, 3));

        // Back on the title and into the map again: the cloud is gone at once.
        game.Host.Click(StartMenuUi.MapBackName);
        Open(game);
        // No frame is stepped after this second opening, so a cloud that started clearing again
        // would still lock the button here.
        Assert.True(menu.level2.Interactable);
        Assert.False(Shown(game, 2));
        Assert.Single(game.Log, l => l == "IsFullyRevealed");
    }

    [Fact]
    public void Escape_goes_back_from_the_credits_and_from_the_map_to_the_titles_buttons()
    {
        using var game = new GameHarness();
        game.Step(2);
        MenuHandler menu = Menu(game);

        game.Host.Click(StartMenuUi.CreditsButtonName);
        Assert.True(menu.CreditsShown);
        // Find gives null for the play button while the credits are up; the last check of the test
        // expects it back once the map is closed.
        Assert.Null(game.Engine.Find(StartMenuUi.PlayButtonName));
        game.Host.Press(Reedwater.Engine.Input.Key.Escape);
        Assert.False(menu.CreditsShown);
        game.Step();

        game.Host.Click(StartMenuUi.PlayButtonName);
        Assert.True(menu.PondMapShown);
        game.Host.Press(Reedwater.Engine.Input.Key.Escape);
        Assert.False(menu.PondMapShown);
        Assert.NotNull(game.Engine.Find(StartMenuUi.PlayButtonName));
    }

    // the loader's progress → the bar's value
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 50f)]
    [InlineData(0.9f, 100f)]
    [InlineData(1f, 100f)]
    public void The_loading_bar_is_full_exactly_when_the_scene_is_ready(float progress, float value) =>
        Assert.Equal(value, LoadingScene.BarValue(progress), 1e-4f);

    [Fact]
    public void A_level_button_hides_the_menu_shows_the_loading_screen_and_loads_that_level_once()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Host.Click(StartMenuUi.PlayButtonName);
        LoadingScene loading = game.Engine.FindObjectOfType<LoadingScene>()!;
        // Fetched before the click, because the click switches this object off and the level load
        // then replaces the start scene.
        SceneObject canvas = Menu(game).SceneObject;

        game.Host.Click(StartMenuUi.LevelButtonName(1));

        Assert.False(canvas.ActiveSelf);
        Assert.True(game.Find(LoadingScreenUi.ScreenName).ActiveInHierarchy);
        Assert.Equal("Swimming to Willow Pond…", game.Find(LoadingScreenUi.CaptionName).GetComponent<TextLabel>()!.Text);
        // A second request while level 1 is loading must be ignored: the active scene has to be 1
        // and still be 1 ten frames later.
        loading.LoadNewSceneInt(2);
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 1, 30));
        game.Step(10);
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
