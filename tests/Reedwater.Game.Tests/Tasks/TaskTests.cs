/*
 * Drives the level tasks through a headless game and follows them from set-up through completion
 * into the save and back. LevelRig.Enter opens a level; the tests then write straight into the
 * counters that the tasks read (sticks carried, sticks in a nest, nest finished) and step the game
 * so that a tick picks them up. LevelRig.ToStartMenu leaves the level, after which the outcome is
 * read from LevelRig.Saved. Lists are compared by identity where it matters whether a visit reuses
 * the saved tasks or builds new ones.
 */
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Save;
using Tasks;

namespace Reedwater.Game.Tests.Tasks;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which these need because they read and
/// change the saves behind the static LevelRig.Saved.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class TaskTests
{
    /// <summary>
    /// These texts must match the game's log to the letter. The leading dashes are also what the
    /// tests filter the log by.
    /// </summary>
    private const string Initialized = "--- Saved level tasks are initialized ---";
    private const string Created = "--- Tasks are created ---";
    private const string Loaded = "--- Tasks were loaded by save... ---";

    /// <summary>
    /// A row shows the task's name and its progression/goal, with "done" added on completion. The
    /// goal of the nest task is the level's number of nests.
    /// </summary>
    public static TheoryData<int, string[]> LevelSets => new()
    {
        // Columns: level, its task rows as they start.
        { 1, ["Collect a stick 0/1", "Bring a stick to a rock 0/1", "Build all the nests 0/1"] },
        { 2, ["Build all the nests 0/2"] },
        { 3, ["Build all the nests 0/3"] },
    };

    [Theory]
    [MemberData(nameof(LevelSets))]
    public void Each_level_starts_with_its_own_tasks_and_a_second_set_up_changes_nothing(int levelIndex, string[] rows)
    {
        using var game = new GameHarness();
        LevelRig level = LevelRig.Enter(game, levelIndex);

        Assert.Equal(rows, level.TaskRows);
        // The filter lets through each line that starts with dashes, so this also proves that no
        // tasks were loaded from a save.
        Assert.Equal([Initialized, Created], game.Log.Where(l => l.StartsWith("---")));
        TasksProgression saved = LevelRig.Saved.savedScenes[levelIndex].saveTasksProgression;
        Assert.NotNull(saved.levelTasks);
        // While the level runs, fresh tasks live only in the level's own list; the saved list
        // exists but is empty.
        Assert.Empty(saved.levelTasks);

        List<Task> list = level.Tasks.levelTasks;
        level.Tasks.SetUpTasks();
        Assert.Same(list, level.Tasks.levelTasks);
        Assert.Equal(rows.Length, list.Count);
        // Still the two lines of the first set-up: the second call returned before logging
        // anything.
        Assert.Equal(2, game.Log.Count(l => l.StartsWith("---")));
    }

    [Fact]
    public void Tasks_count_what_the_level_holds_at_each_tick_all_of_them_every_time_and_complete_once()
    {
        using var game = new GameHarness();
        LevelRig level = LevelRig.Enter(game, 1);

        // Sticks in the nest while none is carried: the later task completes, the first does not hold it back.
        level.Nests[0].nestDataToSave.numberOfSticks = 3;
        game.Step();
        // The count is not capped at the goal, hence 3/1.
        Assert.Equal(["Collect a stick 0/1", "Bring a stick to a rock 3/1 done", "Build all the nests 0/1"], level.TaskRows);

        // The stick is carried for a single frame and the nest then drops from 3 to 1. The rows
        // below keep 1/1 and 3/1, so a completed task no longer follows its counter.
        level.Sticks.numberOfSticks = 1;
        game.Step();
        level.Sticks.numberOfSticks = 0;
        level.Nests[0].nestDataToSave.numberOfSticks = 1;
        game.Step(5);
        Assert.Equal(["Collect a stick 1/1 done", "Bring a stick to a rock 3/1 done", "Build all the nests 0/1"], level.TaskRows);
        Assert.False(level.Tasks.tasksAreCompleted);

        level.Nests[0].nestDataToSave.nestIsFinished = true;
        game.Step();
        Assert.True(level.Tasks.tasksAreCompleted);

        // Finished stays finished; each task said so once.
        level.Nests[0].nestDataToSave.nestIsFinished = false;
        game.Step(5);
        Assert.True(level.Tasks.tasksAreCompleted);
        // The lines come in the order of completion, not of the task list: the nest got its sticks
        // before the duck carried one. The extra frames add no repeats.
        Assert.Equal(
            ["tasks 'Bring a stick to a rock' is completed", "tasks 'Collect a stick' is completed", "tasks 'Build all the nests' is completed"],
            game.Log.Where(l => l.StartsWith("tasks '")));
    }

    [Fact]
    public void A_level_without_nests_is_done_in_its_first_tick()
    {
        using var game = new GameHarness();
        // Filled in by the callback below, which has to run before the first step is over.
        TasksUpdater tasks = null!;
        game.Open(2, e =>
        {
            var nests = new SceneObject(e, ObjectNames.DuckNests);
            // The scene holds only the updater and an empty parent for nests. The parent is
            // assigned before the first frame, when the tasks count its children.
            tasks = new SceneObject(e, TaskSetup.LevelTasks).AddComponent<Level_2_Tasks>();
            tasks.nestsParent = nests;
        });

        game.Step();

        Assert.True(tasks.tasksAreCompleted);
        // The goal is the number of nests, here 0, and 0 of 0 counts as reached.
        Assert.Equal((0, 0, true), (tasks.levelTasks[0].goal, tasks.levelTasks[0].progression, tasks.levelTasks[0].isCompleted));
    }

    [Fact]
    public void An_unfinished_level_keeps_its_tasks_and_the_next_visit_counts_them_on_in_the_new_level()
    {
        using var game = new GameHarness();
        LevelRig first = LevelRig.Enter(game, 1);
        first.Nests[0].nestDataToSave.numberOfSticks = 2;
        game.Step();
        List<Task> list = first.Tasks.levelTasks;
        LevelRig.ToStartMenu(game);

        TasksProgression saved = LevelRig.Saved.savedScenes[1].saveTasksProgression;
        // Leaving an unfinished level puts the level's own list object into the save, not a copy.
        Assert.Same(list, saved.levelTasks);
        Assert.False(saved.tasksAreCompleted);

        LevelRig second = LevelRig.Enter(game, 1);
        Assert.Same(list, second.Tasks.levelTasks);
        Assert.Contains(Loaded, game.Log);
        // The nest task comes back completed with its count of 2, while the stick task is still
        // open at 0.
        Assert.Equal(["Collect a stick 0/1", "Bring a stick to a rock 2/1 done", "Build all the nests 0/1"], second.TaskRows);

        // The restored tasks count the new duck and the new nests, not the ones of the first visit.
        second.Sticks.numberOfSticks = 1;
        second.Nests[0].nestDataToSave.nestIsFinished = true;
        game.Step();
        Assert.Equal(["Collect a stick 1/1 done", "Bring a stick to a rock 2/1 done", "Build all the nests 1/1 done"], second.TaskRows);
        Assert.True(second.Tasks.tasksAreCompleted);

        // Completed from the saved list: that list, all done, comes back with the flag up.
        LevelRig.ToStartMenu(game);
        // The value is the build index of the completed level.
        Assert.Equal(1, LevelRig.Saved.higherSceneCompletedID);
        LevelRig third = LevelRig.Enter(game, 1);
        // Unlike a level finished within a single visit, this one still has its list in the save,
        // so no new tasks are built.
        Assert.Same(list, third.Tasks.levelTasks);
        Assert.True(third.Tasks.tasksAreCompleted);
    }

    [Fact]
    public void A_level_completed_with_fresh_tasks_builds_fresh_ones_again_but_stays_unlocked()
    {
        using var game = new GameHarness();
        LevelRig first = LevelRig.Enter(game, 2);
        // The nests are finished by writing their data directly. That same data is restored on the
        // second visit, which is what completes the new tasks there.
        foreach (var nest in first.Nests)
        {
            nest.nestDataToSave.numberOfSticks = nest.neededSticks;
            nest.nestDataToSave.nestIsFinished = true;
        }

        game.Step();
        Assert.True(first.Tasks.tasksAreCompleted);
        LevelRig.ToStartMenu(game);

        TasksProgression saved = LevelRig.Saved.savedScenes[2].saveTasksProgression;
        Assert.True(saved.tasksAreCompleted);
        // Only the flag is kept for a level completed with fresh tasks. The empty list is the
        // reason the next visit builds new ones.
        Assert.Empty(saved.levelTasks!);
        Assert.Equal(2, LevelRig.Saved.higherSceneCompletedID);

        // Fresh tasks again, which find the restored nests finished in their first tick.
        List<Task> firstTasks = first.Tasks.levelTasks;
        LevelRig second = LevelRig.Enter(game, 2);
        // One line for each visit, since the log runs on across both.
        Assert.Equal(2, game.Log.Count(l => l == Created));
        Assert.NotSame(firstTasks, second.Tasks.levelTasks);
        Assert.True(second.Tasks.tasksAreCompleted);
        LevelRig.ToStartMenu(game);

        // Leaving a second time must not lower the flag or change the highest completed level.
        Assert.True(LevelRig.Saved.savedScenes[2].saveTasksProgression.tasksAreCompleted);
        Assert.Equal(2, LevelRig.Saved.higherSceneCompletedID);
    }

    [Fact]
    public void A_speed_change_made_at_start_up_is_not_undone_by_the_ducks_own_start_up()
    {
        using var game = new GameHarness();
        game.Open(1, e =>
        {
            // Made before the level, so only the execution order puts the duck's start-up first.
            new SceneObject(e, "Replay").AddComponent<DoubleSpeedAtStart>();
            Reedwater.Game.Builders.LevelScene.Build(e, Reedwater.Game.Levels.LevelDefinition.ForBuildIndex(1));
        });

        // Both start-ups run within this one step, so their order decides the speed.
        game.Step();

        // The doubled speed. If the duck's start-up ran after the modifier, it would set the speed
        // anew and the factor of 2 would be lost.
        Assert.Equal(4f, game.Find(ObjectNames.Duck).GetComponent<Controllers.CharacterControl>()!.Speed);
    }

    private sealed class DoubleSpeedAtStart : Behaviour
    {
        /// <summary>
        /// The duck is looked up here and not when the component is added, because the level is
        /// built only after that.
        /// </summary>
        protected override void Start() => Engine.FindWithTag(ObjectNames.PlayerTag)!.GetComponent<Controllers.CharacterControl>()!.AddSpeedModifier(2f);
    }
}
