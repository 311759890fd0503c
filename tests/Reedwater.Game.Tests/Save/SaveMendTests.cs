/*
 * Puts values out of range into genuine saves, starts games on them and checks the mended result,
 * the log and the copy of the file. A save is made by playing a real game, decoded with
 * SaveReader, changed in memory, encoded with SaveWriter and written back under the same name for
 * a new GameHarness to load. The game that made the save is disposed before its file is read. One
 * test takes the spoilt values one at a time from a table, and another mixes them at random
 * through Wild. A third checks that a nest restored as finished is counted rightly in the
 * statistics.
 */
using Controllers;
using Reedwater.Game.Save;
using UI;

namespace Reedwater.Game.Tests.Save;

/// <summary>Saves that load but hold values no pond can hold: the game mends them, says so once, keeps a copy of the file, and every level can still be finished.</summary>
[Collection(SharedStoreCollection.Name)]
public class SaveMendTests
{
    /// <summary>Columns: what is wrong, how a genuine save is spoilt, and what the game makes of it once level 1 has been visited.</summary>
    public static TheoryData<string, Action<GameData>, Func<GameData, bool>> Spoilt => new()
    {
        { "eggs above the nest's room", g => Nest1(g).eggs = 99, g => Nest1(g).eggs == 3 },
        { "eggs below 0", g => Nest1(g).eggs = -5, g => Nest1(g).eggs == 0 },
        { "more sticks than the nest takes", g => Nest1(g).numberOfSticks = 1000, g => Nest1(g).numberOfSticks is > 0 and <= 20 },
        { "a finished nest with no sticks", g => { Nest1(g).nestIsFinished = true; Nest1(g).numberOfSticks = 0; }, g => !Nest1(g).nestIsFinished },
        { "a task list shorter than the level's rows", g => Tasks1(g).RemoveRange(1, 2), g => Tasks1(g).Count == 3 },
        { "a plain task that can never complete", g => Tasks1(g)[0] = new Task { description = "Collect a stick", goal = 1 }, g => Tasks1(g)[0] is global::Tasks.CollectSticks },
        { "a goal no level can reach", g => Tasks1(g)[2].goal = int.MaxValue, g => Tasks1(g)[2].goal < 100 },
        { "a level completed above the last", g => g.higherSceneCompletedID = 99, g => g.higherSceneCompletedID == 3 },
        { "a level completed below the first", g => g.higherSceneCompletedID = -3, g => g.higherSceneCompletedID == 0 },
        { "energy below 0", g => g.savedScenes[1].savedInventoryData.energy = -10f, g => g.savedScenes[1].savedInventoryData.energy == 0f },
        { "energy that is no number", g => g.savedScenes[1].savedInventoryData.energy = float.NaN, g => g.savedScenes[1].savedInventoryData.energy == 0f },
        { "ducklings below 0", g => g.savedScenes[1].savedInventoryData.ducklings = -4, g => g.savedScenes[1].savedInventoryData.ducklings == 0 },
        { "more upgrades than a line has", g => g.savedUpgradesProgression.dashStep = 1000, g => g.savedUpgradesProgression.dashStep is > 0 and < 10 },
        { "upgrades below 0", g => g.savedUpgradesProgression.speedStep = -2, g => g.savedUpgradesProgression.speedStep == 0 },
    };

    /// <summary>
    /// Each row runs as a case of its own. For the first, a nest saved with 99 eggs is loaded,
    /// level 1 is visited twice, and the file on disk must then hold 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_value_no_pond_can_hold_is_mended_said_once_and_the_file_is_copied_aside_first(string what, Action<GameData> spoil, Func<GameData, bool> mended)
    {
        string folder = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
        try
        {
            // These are the exact bytes the game will find, kept to compare with the copy set
            // aside.
            byte[] spoilt = SpoiltSave(folder, spoil);
            using var game = new GameHarness(dataDirectory: folder);
            // The second visit loads what the first one mended. A mend that did not reach the
            // file, or was made again, would add a second log line or a second copy and fail the
            // checks for a single one.
            for (int visit = 0; visit < 2; visit++)
            {
                LevelRig.Enter(game, 1);
                game.Step(5);
                LevelRig.ToStartMenu(game);
                game.Engine.FindObjectOfType<MenuHandler>()!.OpenPondMap();
                game.Step(2);
            }

            Assert.True(mended(SaveReader.Read(File.ReadAllBytes(game.SavePath))), what);
            Assert.Single(game.Log, l => l.StartsWith("Mended from the save: ", StringComparison.Ordinal));
            string copy = Assert.Single(Directory.GetFiles(folder, SaveFile.FileName + ".before-mend-*"));
            // The copy has to hold the bytes from before the mend. A copy taken afterwards would
            // have lost the player's original values.
            Assert.Equal(spoilt, File.ReadAllBytes(copy));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_restored_finished_nest_counts_for_the_levels_statistics_once_and_is_not_built_again()
    {
        using var game = new GameHarness();
        LevelRig level = LevelRig.Enter(game, 1);
        // The sticks are filled up along with the flag, because a finished nest with no sticks is
        // itself mended, back to unfinished.
        level.Nests[0].nestDataToSave.numberOfSticks = level.Nests[0].neededSticks;
        level.Nests[0].nestDataToSave.nestIsFinished = true;
        LevelRig.ToStartMenu(game);
        // Drops the events of the first visit, so that the checks below see just the visit that
        // restores the nest.
        game.Analytics.Clear();

        LevelRig.Enter(game, 1);
        LevelRig.ToStartMenu(game);

        // The second visit has to count as a level completed, not as one quit, though the player
        // did nothing in it. The nest was built before, so no build event may come again.
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == Reedwater.Engine.Analytics.AnalyticsService.LevelQuitEvent);
        Assert.Single(game.Analytics.Events, e => e.Name == Reedwater.Engine.Analytics.AnalyticsService.LevelCompleteEvent);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == global::Analytics.TutorialAnalytics.NestBuildEvent);
    }

    [Fact]
    public void Saves_with_wild_values_across_the_three_levels_throw_nothing_lose_no_file_and_every_level_can_still_be_finished()
    {
        // The genuine save is made once, with all three levels visited, so that each has nests and
        // tasks of its own to spoil.
        string source = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
        byte[] genuine;
        try
        {
            using (var played = new GameHarness(dataDirectory: source))
            {
                for (int level = 1; level <= 3; level++)
                {
                    LevelRig.Enter(played, level);
                    LevelRig.ToStartMenu(played);
                }
            }

            // Read after the game is disposed and before the folder is deleted. The rounds below
            // need just these bytes.
            genuine = File.ReadAllBytes(Path.Combine(source, SaveFile.FileName));
        }
        finally
        {
            Directory.Delete(source, recursive: true);
        }

        // The fixed seed gives the same twelve saves in each run, so a round that fails can be
        // repeated.
        var random = new Random(20270104);
        for (int round = 0; round < 12; round++)
        {
            string folder = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
            try
            {
                // Decoded anew in each round, so that the damage of one round isn't carried into
                // the next.
                GameData wild = SaveReader.Read(genuine);
                Wild.Spoil(wild, random);
                byte[] bytes = SaveWriter.ToBytes(wild);
                File.WriteAllBytes(Path.Combine(folder, SaveFile.FileName), bytes);

                using (var game = new GameHarness(dataDirectory: folder))
                {
                    for (int level = 1; level <= 3; level++)
                    {
                        LevelRig rig = LevelRig.Enter(game, level);
                        game.Step(3);
                        // Finishes the nests by hand in place of playing. What is under test is
                        // whether the level's tasks can still complete after the mend: a goal out
                        // of reach or a task of the plain type would hold them back for good.
                        foreach (var nest in rig.Nests)
                        {
                            nest.nestDataToSave.numberOfSticks = nest.neededSticks;
                            nest.nestDataToSave.nestIsFinished = true;
                        }

                        rig.Sticks.numberOfSticks = 1;
                        // The message names the round, the level and the task rows, which is
                        // enough to find the spoilt value again with the same seed.
                        Assert.True(game.RunUntil(() => rig.Tasks.tasksAreCompleted, 10), $"round {round}: level {level} cannot be finished: {string.Join(", ", rig.TaskRows)}");
                        LevelRig.ToStartMenu(game);
                        game.Engine.FindObjectOfType<MenuHandler>()!.OpenPondMap();
                        game.Step(2);
                    }

                    // The engine keeps its own count of exceptions, so one that never reaches the
                    // test is still noticed.
                    Assert.Equal(0, game.Engine.ExceptionCount);
                }

                // The file as it was is still somewhere in the folder: copied before a mend, or never touched by one.
                Assert.Contains(Directory.GetFiles(folder, SaveFile.FileName + "*"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// savedScenes is indexed by level number, so index 1 is level 1.
    /// </summary>
    private static NestData Nest1(GameData g) => g.savedScenes[1].savedNests[0];

    /// <summary>
    /// The list is there because SpoiltSave visits level 1 before it spoils the save. The rows of
    /// the table rely on its order: a stick task at 0 and a third task at 2.
    /// </summary>
    private static List<Task> Tasks1(GameData g) => g.savedScenes[1].saveTasksProgression.levelTasks!;

    /// <summary>A genuine save of a game that visited level 1 (three tasks, its nests), spoilt and written to <paramref name="folder"/>.</summary>
    private static byte[] SpoiltSave(string folder, Action<GameData> spoil)
    {
        // The block ends before the file is read, so the game has finished with the folder by
        // then.
        using (var played = new GameHarness(dataDirectory: folder))
        {
            LevelRig.Enter(played, 1);
            LevelRig.ToStartMenu(played);
        }

        GameData game = SaveReader.Read(File.ReadAllBytes(Path.Combine(folder, SaveFile.FileName)));
        spoil(game);
        byte[] bytes = SaveWriter.ToBytes(game);
        File.WriteAllBytes(Path.Combine(folder, SaveFile.FileName), bytes);
        // Leaves the save file alone in the folder. Another file from the first game could be
        // taken for one made by the game under test.
        foreach (string other in Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != SaveFile.FileName))
        {
            File.Delete(other);
        }

        return bytes;
    }

    /// <summary>
    /// Spoils a save at random, in place. Not every save it makes is out of range, so the test that
    /// uses it does not demand a mend, only that the bytes survive somewhere.
    /// </summary>
    private static class Wild
    {
        /// <summary>
        /// Both ends of the range, values just below 0, small ones that may well be valid, and one
        /// large but ordinary number.
        /// </summary>
        private static readonly int[] Ints = [int.MinValue, -1000, -1, 0, 1, 2, 3, 7, 1000, int.MaxValue];
        /// <summary>
        /// Includes values that comparisons alone don't catch: NaN is neither below 0 nor above any
        /// limit.
        /// </summary>
        private static readonly float[] Floats = [float.NaN, float.NegativeInfinity, float.PositiveInfinity, -1f, 0f, 3.5f, 1e30f];

        /// <summary>
        /// The order of the draws decides what a seed gives. A draw added or moved here changes the
        /// rest of that save and all the rounds after it.
        /// </summary>
        public static void Spoil(GameData g, Random random)
        {
            // Replaces a value in about one case of three and otherwise returns it unchanged, so
            // that most of the save stays genuine and the faults come in mixtures.
            int Int(int kept) => random.Next(3) == 0 ? Ints[random.Next(Ints.Length)] : kept;
            g.higherSceneCompletedID = Int(g.higherSceneCompletedID);
            g.currentSceneID = Int(g.currentSceneID);
            UpgradesProgression u = g.savedUpgradesProgression;
            (u.dashStep, u.beakStep, u.speedStep, u.scareStep, u.nestStep) = (Int(u.dashStep), Int(u.beakStep), Int(u.speedStep), Int(u.scareStep), Int(u.nestStep));
            MillstonesData m = g.savedMillstonesData;
            (m.frogsEaten, m.beaverScared, m.hatchEggs, m.nestBuild) = (Int(m.frogsEaten), Int(m.beaverScared), Int(m.hatchEggs), Int(m.nestBuild));
            // Starts at 1 because the entry at 0 belongs to no level.
            for (int level = 1; level < g.savedScenes.Length; level++)
            {
                SceneData scene = g.savedScenes[level];
                scene.savedInventoryData.ducklings = Int(scene.savedInventoryData.ducklings);
                if (random.Next(3) == 0)
                {
                    scene.savedInventoryData.energy = Floats[random.Next(Floats.Length)];
                }

                foreach (NestData nest in scene.savedNests)
                {
                    nest.eggs = Int(nest.eggs);
                    nest.numberOfSticks = Int(nest.numberOfSticks);
                    // Drawn without regard to the sticks, so a finished nest with 0 sticks can
                    // come up, and so can a full one that is not finished.
                    nest.nestIsFinished = random.Next(2) == 0;
                }

                // Passes over a missing list and an empty one, as there would be no task to pick.
                if (scene.saveTasksProgression.levelTasks is { Count: > 0 } tasks)
                {
                    // The draw can also be 3, which has no case: the list then stays as it was.
                    switch (random.Next(4))
                    {
                        case 0:
                            tasks.RemoveAt(random.Next(tasks.Count));
                            break;
                        case 1:
                            // A plain Task in place of one of the derived types. It has a
                            // description and a goal, but the table above calls it one that can
                            // never complete.
                            tasks[random.Next(tasks.Count)] = new Task { description = "Collect a stick", goal = Int(1) };
                            break;
                        case 2:
                            Task task = tasks[random.Next(tasks.Count)];
                            (task.goal, task.progression) = (Int(task.goal), Int(task.progression));
                            break;
                    }
                }

                // Set whatever the tasks themselves say, so a level can claim to be completed with
                // open tasks.
                scene.saveTasksProgression.tasksAreCompleted = random.Next(4) == 0;
            }
        }
    }
}
