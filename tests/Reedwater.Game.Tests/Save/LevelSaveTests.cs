/*
 * Checks how a level's progress travels between the running level, the saved graph in memory and
 * the file on disk. LevelRig.Enter loads a level, which binds its nests to records in the graph
 * and restores energy, ducklings and tasks; leaving the level or ending the app writes them back
 * and saves the file. The tests change either the live components or the graph, make such a
 * passage, and look at the other side. The graph is reached through one static instance, so a
 * harness must be installed before LevelRig.Saved is used.
 */
using Controllers;
using Reedwater.Game.Save;

namespace Reedwater.Game.Tests.Save;

/// <summary>
/// The tests go through the static GlobalControl.Instance; xUnit does not run classes of one
/// collection in parallel, so they cannot replace each other's game.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class LevelSaveTests
{
    [Fact]
    public void A_first_visit_gives_every_nest_a_fresh_record_in_child_order()
    {
        using var game = new GameHarness();
        LevelRig level = LevelRig.Enter(game, 3);

        List<NestData> saved = LevelRig.Saved.savedScenes[3].savedNests;
        Assert.Equal(3, saved.Count);
        // Guards against one record being added three times, which would make the nests share
        // their sticks.
        Assert.Equal(3, saved.Distinct().Count());
        for (int i = 0; i < 3; i++)
        {
            // Identity matters, not equal values: a nest works on the very record in the graph, so
            // a change made through nestDataToSave is in the graph at once. The later tests rely
            // on this.
            Assert.Same(saved[i], level.Nests[i].nestDataToSave);
        }

        Assert.Equal((0f, 0), (level.Energy.energy, level.Ducklings.ducklingCount));
        Assert.Contains("Scene index 3", game.Log);
    }

    [Fact]
    public void Leaving_and_entering_a_level_again_restores_its_nests_eggs_energy_and_ducklings()
    {
        using var game = new GameHarness();
        LevelRig first = LevelRig.Enter(game, 3);
        first.Nests[2].nestDataToSave.numberOfSticks = 4;
        first.Eggs(2).LayEgg();
        // Unlike the nest records, energy and ducklings are set on the duck's components, so they
        // reach the graph only when the level is left.
        first.Energy.energy = 10.5f;
        first.Ducklings.ducklingCount = 2;

        // A nest that took another record while the level ran leaves that one in the list.
        var replaced = new NestData { numberOfSticks = 2 };
        first.Nests[0].nestDataToSave = replaced;

        LevelRig.ToStartMenu(game);
        LevelRig again = LevelRig.Enter(game, 3);

        Assert.Equal(4, again.Nests[2].GETNumberOfSticks());
        Assert.Equal(1, again.Eggs(2).GetNumEggs());

        // The nest's own start-up ran after the binding: it shows the restored sticks and egg.
        Assert.True(again.Nests[2].Container.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(again.Eggs(2).nest.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(10.5f, again.Energy.energy);
        Assert.Equal(2, again.Ducklings.ducklingCount);
        // The same object comes back, so the second entry binds to the graph in memory and not to
        // one read again from the file, which would hold new objects.
        Assert.Same(replaced, again.Nests[0].nestDataToSave);
        // The untouched nest between the two changed ones stays empty, so no record has moved to a
        // neighbour.
        Assert.Equal(0, again.Nests[1].GETNumberOfSticks());
    }

    // Columns: level left, whether its tasks are done, the highest completed level before, and after.
    [Theory]
    [InlineData(2, true, 1, 2)]
    [InlineData(2, true, 3, 3)]
    [InlineData(1, false, 0, 0)]
    [InlineData(3, true, 0, 3)]
    public void Leaving_a_level_records_its_completion_and_that_it_was_left_last(int levelIndex, bool done, int higherBefore, int higherAfter)
    {
        using var game = new GameHarness();
        // Set before the level is entered, so that leaving it finds this earlier mark to compare
        // with.
        LevelRig.Saved.higherSceneCompletedID = higherBefore;
        LevelRig level = LevelRig.Enter(game, levelIndex);

        // The task driver raises its own flag; the level's record learns of it only in the driver's teardown,
        // which must come before the save reads it.
        level.Tasks.tasksAreCompleted = done;
        LevelRig.ToStartMenu(game);

        // A completed level raises the mark only if it is higher: 2 over 1 gives 2, 2 under 3
        // leaves 3, and 3 over 0 gives 3 without levels 1 and 2. An uncompleted level leaves it
        // alone.
        Assert.Equal(higherAfter, LevelRig.Saved.higherSceneCompletedID);
        // The last level left is recorded whether or not its tasks are done.
        Assert.Equal(levelIndex, LevelRig.Saved.currentSceneID);
        Assert.Equal(done, LevelRig.Saved.savedScenes[levelIndex].saveTasksProgression.tasksAreCompleted);
    }

    [Fact]
    public void A_restarted_level_starts_over_but_upgrades_and_counters_stay()
    {
        using var game = new GameHarness();
        LevelRig first = LevelRig.Enter(game, 1);
        first.Nests[0].nestDataToSave.numberOfSticks = 3;
        first.Energy.energy = 7f;
        first.Sticks.numberOfSticks = 1;
        // A frame lets the tasks take notice of the carried stick and the three in the nest, so
        // the restart has task progress to wipe.
        game.Step();
        LevelRig.Saved.savedUpgradesProgression.dashStep = 2;
        LevelRig.Saved.savedMillstonesData.peasEaten = 9;

        // What the pause menu's restart does: a fresh record, then the level again.
        LevelRig.Saved.savedScenes[1] = new SceneData();
        // The old level 1 is still running when its record is swapped. Its teardown during this
        // load must not carry the energy of 7 or the three sticks into the fresh record.
        LevelRig again = LevelRig.Enter(game, 1);

        Assert.Equal(0, again.Nests[0].GETNumberOfSticks());
        Assert.Equal((0f, 0), (again.Energy.energy, again.Ducklings.ducklingCount));
        Assert.Equal(["Collect a stick 0/1", "Bring a stick to a rock 0/1", "Build all the nests 0/1"], again.TaskRows);
        Assert.False(LevelRig.Saved.savedScenes[1].saveTasksProgression.tasksAreCompleted);
        // Upgrades and counters sit beside savedScenes in the graph, so replacing one scene's
        // record does not touch them.
        Assert.Equal((2, 9), (LevelRig.Saved.savedUpgradesProgression.dashStep, LevelRig.Saved.savedMillstonesData.peasEaten));
        Assert.Equal(0, LevelRig.Saved.higherSceneCompletedID);
    }

    [Fact]
    public void A_stored_nest_list_shorter_than_the_level_gets_fresh_records_for_the_missing_nests()
    {
        using var game = new GameHarness();
        var kept = new NestData { numberOfSticks = 5 };
        // Only one record for three nests: the entry must keep it for the first nest and append
        // two more, not rebuild the list.
        LevelRig.Saved.savedScenes[3].savedNests.Add(kept);

        LevelRig level = LevelRig.Enter(game, 3);

        Assert.Same(kept, level.Nests[0].nestDataToSave);
        Assert.Equal(3, LevelRig.Saved.savedScenes[3].savedNests.Count);
        Assert.All(level.Nests[1..], n => Assert.Equal(0, n.GETNumberOfSticks()));
    }

    [Fact]
    public void A_file_from_a_build_with_fewer_scenes_gets_fresh_records_for_the_rest()
    {
        GameData old = SaveSamples.Full();
        old.savedScenes = old.savedScenes[..2];
        // Installing the game reads the save, so it is held back until the shortened file is in
        // place.
        using var game = new GameHarness(install: false);
        Directory.CreateDirectory(game.DataDirectory);
        File.WriteAllBytes(game.SavePath, SaveWriter.ToBytes(old));

        ReedwaterGame.Install(game.Engine);
        LevelRig level = LevelRig.Enter(game, 3);

        // The array grows from the two stored scenes to four, and the stored ones keep their
        // contents: the 11 sticks below can only come from the file.
        Assert.Equal(4, LevelRig.Saved.savedScenes.Length);
        Assert.Equal(3, LevelRig.Saved.savedScenes[3].savedNests.Count);
        Assert.Equal(11, LevelRig.Saved.savedScenes[1].savedNests[1].numberOfSticks);
        Assert.Equal(0f, level.Energy.energy);
    }

    [Fact]
    public void Leaving_a_level_writes_the_file_so_a_game_killed_afterwards_keeps_it()
    {
        using var game = new GameHarness();
        LevelRig level = LevelRig.Enter(game, 2);
        level.Nests[1].nestDataToSave.numberOfSticks = 4;
        level.Energy.energy = 3.25f;

        LevelRig.ToStartMenu(game);

        // No app end: what is on the disk now is all a killed game would leave.
        GameData onDisk = SaveReader.Read(File.ReadAllBytes(game.SavePath));
        Assert.Equal(4, onDisk.savedScenes[2].savedNests[1].numberOfSticks);
        Assert.Equal(3.25f, onDisk.savedScenes[2].savedInventoryData.energy);
        Assert.Equal(2, onDisk.currentSceneID);
        // The whole graph is compared, so a part of it changed after the write, or left out of it,
        // would show here.
        Assert.Equal(SaveSamples.Dump(LevelRig.Saved), SaveSamples.Dump(onDisk));
    }

    [Fact]
    public void Quitting_and_starting_again_on_the_same_folder_brings_back_the_whole_progress()
    {
        // Both harnesses need the same folder, so the test names it and deletes it itself, even
        // when an assertion fails.
        string folder = GameHarness.NewDataDirectory();
        try
        {
            GameData graph;
            using (var game = new GameHarness(dataDirectory: folder))
            {
                LevelRig.Saved.higherSceneCompletedID = 2;
                LevelRig.Saved.savedUpgradesProgression.dashStep = 1;
                LevelRig level = LevelRig.Enter(game, 1);
                level.Nests[0].nestDataToSave.numberOfSticks = 4;
                level.Sticks.numberOfSticks = 1;
                // The tasks need this frame to count the sticks; the rows checked after the
                // restart depend on it.
                game.Step();
                // Only the reference is kept. The teardown at the end of the block still changes
                // this object, so it is dumped afterwards, when it should match the file.
                graph = LevelRig.Saved;

                // The app ends in the level: its teardown writes back into the graph, then the file is written.
            }

            string before = SaveSamples.Dump(graph);
            Assert.Contains("currentSceneID = 1", before);

            using (var game = new GameHarness(dataDirectory: folder))
            {
                // Compared before a level is entered, so this shows what was read from the file
                // and nothing the level has added.
                Assert.Equal(before, SaveSamples.Dump(LevelRig.Saved));
                LevelRig level = LevelRig.Enter(game, 1);
                Assert.Equal(4, level.Nests[0].GETNumberOfSticks());
                // Progress may pass its goal: four sticks in the nest give 4/1. They do not yet
                // make a built nest, so the last task stays open.
                Assert.Equal(["Collect a stick 1/1 done", "Bring a stick to a rock 4/1 done", "Build all the nests 0/1"], level.TaskRows);
                Assert.Contains("--- Tasks were loaded by save... ---", game.Log);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_scripted_run_that_quits_in_level_1_is_taken_up_again_by_the_next_run_on_its_folder()
    {
        // Each line is a time, a command and its arguments. The first script holds the axis
        // forward from 2.2 to 6.0, long enough to collect a stick; the second never clicks
        // ResumeButton, so it looks at the level without playing.
        const string play = "0.5 click PlayButton\n1.0 click Level1Button\n2.0 click ResumeButton\n2.2 axis Vertical 1\n6.0 axis Vertical 0\n7.0 quit\n";
        const string look = "0.5 click PlayButton\n1.0 click Level1Button\n3.0 quit\n";
        string folder = GameHarness.NewDataDirectory();
        try
        {
            GameData played = Run(folder, play, out List<string> firstLog);
            Assert.Contains("tasks 'Collect a stick' is completed", firstLog);
            Assert.True(played.savedScenes[1].saveTasksProgression.levelTasks![0].isCompleted);

            GameData again = Run(folder, look, out List<string> secondLog);
            Assert.Contains("--- Tasks were loaded by save... ---", secondLog);
            // A task loaded as done must not complete a second time.
            Assert.DoesNotContain("tasks 'Collect a stick' is completed", secondLog);
            // Visiting the level without playing must leave the saved progress exactly as it was.
            Assert.Equal(SaveSamples.Dump(played), SaveSamples.Dump(again));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // The game as the executable runs it: title, script, app end; the graph as it was at the end.
        static GameData Run(string folder, string script, out List<string> log)
        {
            GlobalControl.Instance = null!;
            var host = new Engine.Hosting.HeadlessHost(
                new Engine.Core.EngineOptions { Seed = 7, DataDirectory = folder, RethrowExceptions = true },
                Engine.Scripting.InputScript.Parse(script).Script);
            ReedwaterGame.Install(host.Engine);
            // The 2000 frames are only a ceiling: the script's quit must end the run within them,
            // as the next line checks.
            host.Step(2000);
            Assert.True(host.Ended);
            GameData graph = GlobalControl.Instance.savedGame;
            host.Shutdown();
            // Copied after Shutdown, so lines logged during the teardown are included.
            log = [.. host.Engine.Log.Lines];
            return graph;
        }
    }

    [Fact]
    public void Entering_the_start_menu_again_and_again_never_loses_progress()
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                // No file yet: the duplicate store of a reloaded start menu writes the fresh graph it read.
                LevelRig.Saved.savedMillstonesData.frogsEaten = 1;
                LevelRig.ToStartMenu(game);
                // The file is behind the live graph here, 0 against 1. The first level exit in the
                // loop brings the 1 to disk.
                Assert.Equal(0, SaveReader.Read(File.ReadAllBytes(game.SavePath)).savedMillstonesData.frogsEaten);
                Assert.Equal(1, LevelRig.Saved.savedMillstonesData.frogsEaten);

                for (int visit = 1; visit <= 3; visit++)
                {
                    LevelRig level = LevelRig.Enter(game, 1);
                    level.Energy.energy = visit;
                    LevelRig.ToStartMenu(game);
                    // Reloads the menu from the menu, the step that wrote an older graph above.
                    // The file now holds this visit's values, and they must come through
                    // unchanged.
                    LevelRig.ToStartMenu(game);

                    GameData onDisk = SaveReader.Read(File.ReadAllBytes(game.SavePath));
                    // Energy differs on each visit (1, 2, 3), so a file left over from the visit
                    // before would be noticed.
                    Assert.Equal(visit, onDisk.savedScenes[1].savedInventoryData.energy);
                    Assert.Equal(visit, LevelRig.Saved.savedScenes[1].savedInventoryData.energy);
                    Assert.Equal(1, onDisk.savedMillstonesData.frogsEaten);
                }
            }

            using (var game = new GameHarness(dataDirectory: folder))
            {
                // A new game on the folder starts from the last visit's energy, 3, which shows
                // that ending the app in the menu kept it too.
                Assert.Equal(3f, LevelRig.Saved.savedScenes[1].savedInventoryData.energy);
                Assert.Equal(1, LevelRig.Saved.savedMillstonesData.frogsEaten);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
