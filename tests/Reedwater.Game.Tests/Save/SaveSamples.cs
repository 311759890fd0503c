/*
 * Builds a known save with Full and turns any save into text with Dump, so that a graph can be
 * compared with what comes back after writing and reading. Full gives neighbouring fields
 * different values, so that a swapped or dropped field shows up in the text. A saved field added
 * to the records has to be set in Full and printed in Dump as well, or its loss would go
 * unnoticed.
 */
using System.Globalization;
using System.Text;

namespace Reedwater.Game.Tests.Save;

/// <summary>Record graphs for the save tests, and a dump of every saved field that two graphs can be compared by.</summary>
internal static class SaveSamples
{
    /// <summary>Floats whose bits a careless writer or reader would change: a NaN with a payload, -0, the smallest subnormal, the largest.</summary>
    public static readonly float[] OddFloats =
    [
        BitConverter.Int32BitsToSingle(0x7FC0_1234),
        -0f,
        float.Epsilon,
        float.MaxValue,
        10.5f,
    ];

    /// <summary>Three levels played: nests and tasks in each, a level whose tasks were never set up, a shared description string.</summary>
    public static GameData Full(int nestsPerLevel = 3)
    {
        // The upgrades count from 1 to 5 and the millstones from 1 to 6, so two fields read in the
        // wrong order give a different dump. The last one holds the largest int, to test the full
        // width.
        var game = new GameData
        {
            higherSceneCompletedID = 2,
            currentSceneID = 3,
            savedUpgradesProgression = new UpgradesProgression { dashStep = 1, beakStep = 2, speedStep = 3, scareStep = 4, nestStep = 5 },
            savedMillstonesData = new MillstonesData
            {
                frogsEaten = 1,
                frogScared = 2,
                beaverScared = 3,
                alligatorScared = 4,
                nestBuild = 5,
                hatchEggs = 6,
                peasEaten = int.MaxValue,
            },
            savedScenes = [new SceneData(), new SceneData(), new SceneData(), new SceneData()],
        };

        for (int level = 1; level <= 3; level++)
        {
            SceneData scene = game.savedScenes[level];
            for (int n = 0; n < nestsPerLevel; n++)
            {
                // The sticks tell both level and nest: nest 1 of level 2 has 21 sticks and 1 egg
                // and is not finished.
                scene.savedNests.Add(new NestData { nestIsFinished = n % 2 == 0, numberOfSticks = level * 10 + n, eggs = n });
            }

            scene.savedInventoryData.ducklings = level;
            // Level 1 gets -0, level 2 the smallest subnormal and level 3 the largest float. The
            // NaN at index 0 goes to scene 0 at the end.
            scene.savedInventoryData.energy = OddFloats[level];
            scene.saveTasksProgression.tasksAreCompleted = level == 2;
            if (level == 3)
            {
                // Leaves the task list of level 3 as the new SceneData made it.
                continue;
            }

            // Made anew for each level, so levels 1 and 2 hold separate tasks, but the description
            // is one literal and so the same string object in both.
            var build = new BuildAllNests { description = "Build all the nests", goal = nestsPerLevel, progression = level };
            scene.saveTasksProgression.levelTasks = level == 1
                ?
                [
                    new global::Tasks.CollectSticks { description = "Collect a stick", goal = 1, progression = 1, isCompleted = true },
                    new SticksToRock { description = "Bring a stick to a rock", goal = 1, progression = 3, isCompleted = true },
                    build,
                ]
                : [build];
        }

        game.savedScenes[0].savedInventoryData.energy = OddFloats[0];
        return game;
    }

    /// <summary>Every saved field, one line each, floats as their bits.</summary>
    public static string Dump(GameData game)
    {
        var text = new StringBuilder();
        // A null value is written as empty text after the equals sign, so a missing scene array
        // differs from one of length 0.
        void Line(string path, object? value) => text.Append(path).Append(" = ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');

        Line("higherSceneCompletedID", game.higherSceneCompletedID);
        Line("currentSceneID", game.currentSceneID);
        UpgradesProgression u = game.savedUpgradesProgression;
        Line("upgrades", $"{u.dashStep} {u.beakStep} {u.speedStep} {u.scareStep} {u.nestStep}");
        MillstonesData m = game.savedMillstonesData;
        Line("millstones", $"{m.frogsEaten} {m.frogScared} {m.beaverScared} {m.alligatorScared} {m.nestBuild} {m.hatchEggs} {m.peasEaten}");
        Line("scenes", game.savedScenes?.Length);
        for (int i = 0; i < (game.savedScenes?.Length ?? 0); i++)
        {
            SceneData? scene = game.savedScenes![i];
            if (scene is null)
            {
                // Written as a line of its own, so that a null scene differs from an empty one,
                // and skipped because the lines below read its fields.
                Line($"scene {i}", "null");
                continue;
            }

            foreach ((NestData nest, int n) in scene.savedNests.Select((nest, n) => (nest, n)))
            {
                Line($"scene {i} nest {n}", $"{nest.nestIsFinished} {nest.numberOfSticks} {nest.eggs}");
            }

            // The bits are written because every NaN prints alike as text, whatever its payload.
            Line($"scene {i} inventory", $"{scene.savedInventoryData.ducklings} {BitConverter.SingleToInt32Bits(scene.savedInventoryData.energy):X8}");
            TasksProgression tasks = scene.saveTasksProgression;
            // A missing list and an empty one are told apart as "no list" and 0.
            Line($"scene {i} tasks", $"{tasks.tasksAreCompleted} {(tasks.levelTasks is null ? "no list" : tasks.levelTasks.Count)}");
            foreach ((Task task, int t) in (tasks.levelTasks ?? []).Select((task, t) => (task, t)))
            {
                // The type name is part of the line, since a task read back as the wrong type
                // could have the same values in all its fields.
                Line($"scene {i} task {t}", $"{task.GetType().FullName} '{task.description}' {task.goal} {task.progression} {task.isCompleted}");
            }
        }

        return text.ToString();
    }
}
