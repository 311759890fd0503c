namespace Reedwater.Game.Save;

/// <summary>
/// The values a save file can carry that no pond can hold, brought back into range as the file is taken
/// in: what is read is outside input, and one flipped bit must not stop a level for good. Each mend is said
/// once (<see cref="SaveFile.Mended"/>, which first copies the file aside). What only a level knows (egg room,
/// its tasks, its nests' sticks, the upgrade prices) is mended by the level's own parts as they start.
/// </summary>
public static class SaveMends
{
    public static void Game(GameData game, int sceneCount, SaveFile file)
    {
        game.higherSceneCompletedID = InRange(game.higherSceneCompletedID, 0, sceneCount - 1, "the highest level completed", file);
        game.currentSceneID = InRange(game.currentSceneID, 0, sceneCount - 1, "the level left last", file);

        MillstonesData m = game.savedMillstonesData;
        m.frogsEaten = NotNegative(m.frogsEaten, "frogs eaten", file);
        m.frogScared = NotNegative(m.frogScared, "frogs scared", file);
        m.beaverScared = NotNegative(m.beaverScared, "beavers scared", file);
        m.alligatorScared = NotNegative(m.alligatorScared, "alligators scared", file);
        m.nestBuild = NotNegative(m.nestBuild, "nests built", file);
        m.hatchEggs = NotNegative(m.hatchEggs, "eggs hatched", file);
        m.peasEaten = NotNegative(m.peasEaten, "peas eaten", file);

        UpgradesProgression u = game.savedUpgradesProgression;
        u.dashStep = NotNegative(u.dashStep, "dash upgrades", file);
        u.beakStep = NotNegative(u.beakStep, "beak upgrades", file);
        u.speedStep = NotNegative(u.speedStep, "speed upgrades", file);
        u.scareStep = NotNegative(u.scareStep, "scare upgrades", file);
        u.nestStep = NotNegative(u.nestStep, "nest upgrades", file);

        for (int level = 0; level < game.savedScenes.Length; level++)
        {
            SceneData scene = game.savedScenes[level];
            PlayerInventoryData inventory = scene.savedInventoryData;
            inventory.ducklings = NotNegative(inventory.ducklings, $"level {level}'s ducklings", file);
            if (!float.IsFinite(inventory.energy) || inventory.energy < 0f)
            {
                file.Mended($"level {level}'s energy {inventory.energy} is now 0");
                inventory.energy = 0f;
            }

            for (int i = 0; i < scene.savedNests.Count; i++)
            {
                NestData nest = scene.savedNests[i];
                nest.numberOfSticks = NotNegative(nest.numberOfSticks, $"level {level}'s nest {i} sticks", file);
                nest.eggs = NotNegative(nest.eggs, $"level {level}'s nest {i} eggs", file);
            }
        }
    }

    private static int NotNegative(int value, string what, SaveFile file) => InRange(value, 0, int.MaxValue, what, file);

    private static int InRange(int value, int min, int max, string what, SaveFile file)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        int mended = Math.Clamp(value, min, max);
        file.Mended($"{what} {value} is now {mended}");
        return mended;
    }
}
