/*
 * Checks starting over from the settings page: the question names what would be lost, a refusal
 * changes nothing, and a yes copies the save before clearing it. WithProgress builds a game with
 * known progress, writes it to disk and opens the settings, so each test that uses it can compare
 * the file's bytes before and after. The last test calls StartOverText directly on a hand-made
 * save, with no game running.
 */
using System.Globalization;
using Controllers;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class StartOverTests
{
    private static MenuHandler Menu(GameHarness game) => game.Engine.FindObjectOfType<MenuHandler>()!;

    private static string Lost(GameHarness game) => game.Find("Lost").GetComponent<TextLabel>()!.Text;

    // A player one pond in: level 1 finished with a built nest holding eggs, ducklings, an upgrade bought.
    private static GameHarness WithProgress()
    {
        // The caller takes over the running game and has to dispose it.
        var game = new GameHarness();
        game.Step(2);
        GameData saved = GlobalControl.Instance.savedGame;
        saved.higherSceneCompletedID = 1;
        saved.savedScenes[1].saveTasksProgression.tasksAreCompleted = true;
        saved.savedScenes[1].savedInventoryData.ducklings = 4;
        saved.savedScenes[1].savedNests.Add(new NestData { nestIsFinished = true, eggs = 2 });
        saved.savedUpgradesProgression.dashStep = 1;
        // Written out now so that the save file exists and holds this progress when a test reads
        // its bytes.
        GlobalControl.Instance.SaveData();
        game.Host.Click(StartMenuUi.SettingsButtonName);
        return game;
    }

    [Fact]
    public void Start_over_asks_first_naming_what_goes_and_keeps_the_old_save_beside_the_fresh_one()
    {
        using GameHarness game = WithProgress();
        byte[] before = File.ReadAllBytes(game.SavePath);

        // Asked and turned down, with Escape: back on the settings, nothing touched.
        game.Host.Click(StartMenuUi.StartOverName);
        // Each part comes from WithProgress: highest level 1, one finished nest with 2 eggs, 4
        // ducklings and dashStep 1. Counts of one read in the singular.
        Assert.Equal("You will lose 1 pond finished, 1 nest built, 2 eggs,\n4 ducklings and 1 upgrade step.", Lost(game));
        game.Step(2);
        // The keyboard focus starts on the refusal, not on the answer that clears the save.
        Assert.Equal(StartMenuUi.StartOverNoName, game.Engine.FindObjectOfType<KeyboardMenu>()!.Focused!.SceneObject.Name);
        game.Host.Press(Key.Escape);
        Assert.False(Menu(game).StartOverAsked);
        Assert.True(Menu(game).SettingsShown);
        Assert.Equal(1, GlobalControl.Instance.savedGame.higherSceneCompletedID);

        game.Host.Click(StartMenuUi.StartOverName);
        game.Host.Click(StartMenuUi.StartOverYesName);

        // Exactly one copy may exist, which also shows that the refused question made none.
        string backup = Assert.Single(Directory.GetFiles(game.DataDirectory, "savedGame.gd.backup-*"));
        Assert.Equal(before, File.ReadAllBytes(backup));
        // The copy is named after the old save's write time, while this reads the fresh save's,
        // which is later, so only the day is compared.
        string stamp = File.GetLastWriteTimeUtc(game.SavePath).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        Assert.Contains(stamp, Path.GetFileName(backup), StringComparison.Ordinal);
        Assert.NotEqual(before, File.ReadAllBytes(game.SavePath));
        Assert.Equal(StartOverText.Done, game.Find("StartOverNote").GetComponent<TextLabel>()!.Text);

        // The map is back to its first pond, and a later run on the folder starts fresh too.
        game.Host.Press(Key.Escape);
        int at = game.Log.Count;
        game.Host.Click(StartMenuUi.PlayButtonName);
        Assert.Contains("Map 1 is revealed.", game.Log.Skip(at));
        Assert.True(game.Find(StartMenuUi.CloudCoverPrefix + 2).ActiveSelf);
        // The first game is still open here, so the fresh save must already be on disk for this
        // run to find it.
        using var next = new GameHarness(dataDirectory: game.DataDirectory);
        next.Step(2);
        Assert.Equal(0, GlobalControl.Instance.savedGame.higherSceneCompletedID);
        Assert.Equal(0, GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData.ducklings);
    }

    [Fact]
    public void When_no_copy_can_be_made_nothing_is_cleared_and_the_player_is_told()
    {
        using GameHarness game = WithProgress();
        byte[] before = File.ReadAllBytes(game.SavePath);
        string stamp = File.GetLastWriteTimeUtc(game.SavePath).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // A folder is put at the exact name the copy would take, built from the save's write time
        // down to the second, so the copy fails. The save must then stay as it was, both on disk
        // and in memory.
        Directory.CreateDirectory(game.SavePath + ".backup-" + stamp);

        game.Host.Click(StartMenuUi.StartOverName);
        game.Host.Click(StartMenuUi.StartOverYesName);

        Assert.Equal(before, File.ReadAllBytes(game.SavePath));
        Assert.Equal(1, GlobalControl.Instance.savedGame.higherSceneCompletedID);
        Assert.Equal(StartOverText.Failed, game.Find("StartOverNote").GetComponent<TextLabel>()!.Text);
        Assert.Single(game.Log, l => l.Contains("could not be copied", StringComparison.Ordinal));
    }

    [Fact]
    public void Fresh_progress_says_there_is_nothing_to_lose_and_a_single_kind_reads_plainly()
    {
        // The null entry stands for a scene with no saved data; counting what is lost has to pass
        // over it.
        var saved = new GameData { savedScenes = [new SceneData(), new SceneData(), null!] };
        Assert.Equal(StartOverText.NothingYet, StartOverText.Lost(saved));

        // Milestones are named without a number, so 3 peas eaten do not show as a count.
        saved.savedMillstonesData.peasEaten = 3;
        Assert.Equal("You will lose your milestones.", StartOverText.Lost(saved));
        saved.savedScenes[0].savedInventoryData.ducklings = 2;
        Assert.Equal("You will lose 2 ducklings and your milestones.", StartOverText.Lost(saved));
    }
}
