/*
 * Runs whole games on a FailingDisk, a FileOps whose reads, renames or syncs can be made to fail a
 * set number of times, and checks what is left in memory, on disk, in the log and on the menu.
 * Such a game is built with install: false, so that the disk is registered before
 * ReedwaterGame.Install and is in place when the save is first read. PlayLevel1 then drives one
 * save per call, with an energy value as its marker: the number read back from savedScenes[1]
 * tells which visit wrote the file. The checks read through File, not through the disk service, so
 * the failures set there don't reach them.
 */
using LeavingScene.Save;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;
using Reedwater.Engine.UI;
using UI;
using Reedwater.Game.Save;

namespace Reedwater.Game.Tests.Save;

/// <summary>A disk that fails while the game runs: progress in memory is never dropped, and saving never stops for good.</summary>
[Collection(SharedStoreCollection.Name)]
public class SaveFaultTests
{
    [Fact]
    public void A_read_that_fails_on_a_return_to_the_menu_keeps_the_progress_in_memory_and_every_later_save_still_happens()
    {
        using var game = new GameHarness(install: false);
        var disk = new FailingDisk(game.SavePath);
        game.Engine.SetService<FileOps>(disk);
        ReedwaterGame.Install(game.Engine);
        // One good visit first, so that there is progress both in memory and on disk before the
        // reads begin to fail.
        PlayLevel1(game, energy: 3f);

        // From here every read of the file fails; the writes keep going.
        disk.FailReads = int.MaxValue;
        // Each visit from 4 to 7 saves its own number. A save skipped after a failed read would
        // leave the number of the visit before in the file, and the check inside the loop would
        // stop at that visit.
        for (int visit = 4; visit < 8; visit++)
        {
            PlayLevel1(game, energy: visit);
            Assert.Equal(visit, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
        }

        Assert.Equal(7f, LevelRig.Saved.savedScenes[1].savedInventoryData.energy);
        // Four visits meet failing reads, yet the message may stand in the log only once.
        Assert.Single(game.Log, l => l.Contains("could not be read again (Input/output error)") && l.EndsWith("the progress in memory is kept and saving goes on"));
        Assert.DoesNotContain(game.Log, l => l.Contains("fresh progress"));
        Assert.Null(SaveFile.Of(game.Engine).Problem);
    }

    [Fact]
    public void A_read_that_fails_at_the_start_leaves_the_file_and_keeps_it_under_another_name_before_the_first_save()
    {
        using var game = new GameHarness(install: false);
        Directory.CreateDirectory(game.DataDirectory);
        // The sample holds -0 as the energy of level 1, so the 2 saved later can't be mistaken for
        // the old progress.
        byte[] old = SaveWriter.ToBytes(SaveSamples.Full());
        File.WriteAllBytes(game.SavePath, old);
        // Only the first read fails, the one at the start. The file itself is sound, which is why
        // it has to survive under another name and not be treated as spoilt.
        var disk = new FailingDisk(game.SavePath) { FailReads = 1 };
        game.Engine.SetService<FileOps>(disk);
        ReedwaterGame.Install(game.Engine);

        // Checked before the level is played: a failed read alone must not change the file. Only
        // the first save may move it.
        Assert.Equal(old, File.ReadAllBytes(game.SavePath));
        PlayLevel1(game, energy: 2f);

        string kept = Assert.Single(Directory.GetFiles(game.DataDirectory, SaveFile.FileName + ".kept-*"));
        Assert.Equal(old, File.ReadAllBytes(kept));
        Assert.Equal(2f, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
        Assert.Single(game.Log, l => l.Contains($"was kept as {kept}"));
    }

    // Column: what stands in the save file's place and cannot be opened as a file.
    [Theory]
    [InlineData("a folder")]
    [InlineData("a file that may not be opened")]
    public void A_save_that_cannot_be_opened_at_all_is_set_aside_once_and_saving_goes_on(string kind)
    {
        using var game = new GameHarness(install: false);
        var disk = new FailingDisk(game.SavePath);
        game.Engine.SetService<FileOps>(disk);
        if (kind == "a folder")
        {
            // This also creates the data folder above it. The file put inside shows later that the
            // folder was moved with its contents.
            Directory.CreateDirectory(game.SavePath);
            File.WriteAllText(Path.Combine(game.SavePath, "inside"), "kept");
        }
        else
        {
            Directory.CreateDirectory(game.DataDirectory);
            File.WriteAllBytes(game.SavePath, SaveWriter.ToBytes(SaveSamples.Full()));
            disk.FailReads = 1;
            // Replaces the error the disk would throw by default, so that the game meets a refusal
            // of access and not a failed transfer.
            disk.ReadError = () => new UnauthorizedAccessException("Access to the path is denied.");
        }

        ReedwaterGame.Install(game.Engine);
        // Three visits, so that the single log line and the single entry set aside show that this
        // happened once and not at each save.
        for (int visit = 1; visit <= 3; visit++)
        {
            PlayLevel1(game, energy: visit);
        }

        Assert.Single(game.Log, l => l.Contains("could not be read") && l.Contains("It was moved to"));
        // GetFileSystemEntries finds folders as well as files. GetFiles would miss the case where
        // a folder was moved.
        string aside = Assert.Single(Directory.GetFileSystemEntries(game.DataDirectory, SaveFile.FileName + ".unreadable-*"));
        Assert.True(kind == "a folder" ? File.Exists(Path.Combine(aside, "inside")) : File.Exists(aside));
        Assert.Equal(3f, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
    }

    [Fact]
    public void After_a_failed_save_only_the_games_own_progress_reaching_the_disk_is_said_to_be_saved()
    {
        using var game = new GameHarness(install: false);
        var disk = new FailingDisk(game.SavePath);
        game.Engine.SetService<FileOps>(disk);
        ReedwaterGame.Install(game.Engine);
        PlayLevel1(game, energy: 1f);
        byte[] good = File.ReadAllBytes(game.SavePath);

        // The level's save fails; the reloaded menu's write of what the file held goes through.
        disk.FailSyncs = 1;
        PlayLevel1(game, energy: 2f);

        Assert.Single(game.Log, l => l.StartsWith("Cannot write the save file") && l.EndsWith("the last saved progress is kept"));
        // What got through is the old progress, with energy 1, so the energy of 2 is still not on
        // disk. A message of success here would be false, and Problem has to stay set until the
        // game's own progress is written.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Progress saved to"));
        Assert.Equal(good, File.ReadAllBytes(game.SavePath));
        Assert.NotNull(SaveFile.Of(game.Engine).Problem);

        // No failure is left by now, so this visit's own save reaches the disk. That is what
        // brings the message and clears Problem.
        PlayLevel1(game, energy: 3f);
        Assert.Single(game.Log, l => l.StartsWith("Progress saved to") && l.EndsWith("saving works again"));
        Assert.Equal(3f, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
        Assert.Null(SaveFile.Of(game.Engine).Problem);
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_is_never_written_over_and_progress_is_saved_beside_it_until_it_can_be()
    {
        using var game = new GameHarness(install: false);
        Directory.CreateDirectory(game.DataDirectory);
        byte[] old = SaveWriter.ToBytes(SaveSamples.Full());
        File.WriteAllBytes(game.SavePath, old);
        // The file can be neither read nor renamed, for as long as the test leaves it so. Writing
        // over it would destroy progress that may still be good, so the saves have to go to
        // BesidePath.
        var disk = new FailingDisk(game.SavePath) { FailReads = int.MaxValue, FailRenames = int.MaxValue };
        game.Engine.SetService<FileOps>(disk);
        ReedwaterGame.Install(game.Engine);
        SaveFile file = SaveFile.Of(game.Engine);

        PlayLevel1(game, energy: 2f);
        PlayLevel1(game, energy: 3f);

        Assert.Equal(old, File.ReadAllBytes(game.SavePath));
        Assert.Equal(3f, SaveReader.Read(File.ReadAllBytes(file.BesidePath)).savedScenes[1].savedInventoryData.energy);
        Assert.Single(game.Log, l => l.Contains("cannot be moved aside") && l.EndsWith("until it can be"));
        // Progress reaches the disk, though in another place, so this does not count as a problem.
        Assert.Null(file.Problem);

        // Once the disk recovers, the old file is kept aside, the progress goes to its place and the beside file is done with.
        disk.FailReads = 0;
        disk.FailRenames = 0;
        // The move back is not made when the disk recovers but in the course of the next save, so
        // one more visit is needed before the files are checked.
        PlayLevel1(game, energy: 4f);
        Assert.Equal(old, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.DataDirectory, SaveFile.FileName + ".kept-*"))));
        Assert.Equal(4f, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
    }

    [Fact]
    public void The_next_game_reads_the_progress_kept_beside_a_save_file_it_still_cannot_read()
    {
        // Two games in turn use this folder, so the test makes it and deletes it itself.
        string folder = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
        try
        {
            byte[] old = SaveWriter.ToBytes(SaveSamples.Full());
            File.WriteAllBytes(Path.Combine(folder, SaveFile.FileName), old);
            // Run 0 saves energy 5 beside the unreadable file. Run 1 has to start with that 5 and
            // then saves 6, while the save file keeps its old bytes through both runs.
            for (int run = 0; run < 2; run++)
            {
                using var game = new GameHarness(install: false, dataDirectory: folder);
                game.Engine.SetService<FileOps>(new FailingDisk(game.SavePath) { FailReads = int.MaxValue, FailRenames = int.MaxValue });
                ReedwaterGame.Install(game.Engine);
                if (run == 1)
                {
                    // Checked before run 1 plays, as its own visit would replace the value.
                    Assert.Equal(5f, LevelRig.Saved.savedScenes[1].savedInventoryData.energy);
                    Assert.Single(game.Log, l => l.StartsWith("Progress read from ", StringComparison.Ordinal));
                }

                PlayLevel1(game, energy: 5f + run);
            }

            Assert.Equal(old, File.ReadAllBytes(Path.Combine(folder, SaveFile.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_save_file_that_will_not_be_replaced_keeps_the_older_progress_and_the_newer_goes_beside_it_and_is_read_next_time()
    {
        string folder = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
        try
        {
            using (var game = new GameHarness(install: false, dataDirectory: folder))
            {
                var disk = new FailingDisk(game.SavePath);
                game.Engine.SetService<FileOps>(disk);
                ReedwaterGame.Install(game.Engine);
                PlayLevel1(game, energy: 1f);

                // Set after one good save. Reads still work here, so the save file is known to be
                // sound and just can't be replaced: it keeps 1 while the 2 goes beside it.
                disk.FailRenames = int.MaxValue;
                PlayLevel1(game, energy: 2f);

                Assert.Equal(1f, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedScenes[1].savedInventoryData.energy);
                Assert.Equal(2f, SaveReader.Read(File.ReadAllBytes(SaveFile.Of(game.Engine).BesidePath)).savedScenes[1].savedInventoryData.energy);
                Assert.Single(game.Log, l => l.Contains("cannot be replaced, so progress is saved to"));
                Assert.Null(SaveFile.Of(game.Engine).Problem);
            }

            // The first game is disposed before this one opens the same folder. This one runs
            // without a FailingDisk.
            using (var next = new GameHarness(dataDirectory: folder))
            {
                // Both files can be read now, with 1 in the save file and 2 beside it, and the
                // newer has to win.
                Assert.Equal(2f, LevelRig.Saved.savedScenes[1].savedInventoryData.energy);
                PlayLevel1(next, energy: 3f);
                Assert.Equal(3f, SaveReader.Read(File.ReadAllBytes(next.SavePath)).savedScenes[1].savedInventoryData.energy);
                // Once the save file holds 3, the file beside it is older and must not stay.
                Assert.False(File.Exists(SaveFile.Of(next.Engine).BesidePath));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_takes_no_file_lets_the_game_play_on_and_the_player_sees_it_on_the_menu_and_at_a_ponds_end()
    {
        using var game = new GameHarness(install: false);
        var disk = new FailingDisk(game.SavePath) { ReadOnly = true };
        game.Engine.SetService<FileOps>(disk);
        ReedwaterGame.Install(game.Engine);
        game.Step();

        TextLabel menuNotice = Notice(game);
        Assert.Equal(SaveNotice.Message("the data folder is read-only"), menuNotice.Text);
        Assert.Single(game.Log, l => l.StartsWith("Progress cannot be saved in") && l.Contains("Read-only file system"));

        LevelRig level = LevelRig.Enter(game, 1);
        // Shows the panel of a finished level by hand, without playing the level. The notice then
        // appears in its compact wording with the same reason.
        game.Engine.FindObjectOfType<TaskUI>()!.levelComplete.SetActive(true);
        game.Step();
        Assert.Equal(SaveNotice.Message("the data folder is read-only", compact: true), Notice(game).Text);

        // Once the folder takes files again, the notice goes at the next save.
        disk.ReadOnly = false;
        LevelRig.ToStartMenu(game);
        game.Step();
        // Looks at the notice object directly, because the Notice helper fails when the notice is
        // hidden.
        Assert.False(game.Engine.FindObjectOfType<SaveNotice>()!.notice.ActiveSelf);
        Assert.True(File.Exists(game.SavePath));
    }

    /// <summary>
    /// Finds the notice by its name, fails the test unless it and its parents are active, and
    /// returns the label on its first child.
    /// </summary>
    private static TextLabel Notice(GameHarness game)
    {
        SceneObject notice = game.Find(UI.MenuKit.SaveNoticeName);
        Assert.True(notice.ActiveInHierarchy);
        return notice.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
    }

    /// <summary>
    /// One visit and one save. The energy has to be set between the two calls: entering sets the
    /// level up, and the return to the menu writes the progress out.
    /// </summary>
    private static void PlayLevel1(GameHarness game, float energy)
    {
        LevelRig level = LevelRig.Enter(game, 1);
        level.Energy.energy = energy;
        LevelRig.ToStartMenu(game);
    }
}
