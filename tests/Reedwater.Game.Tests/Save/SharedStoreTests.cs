/*
 * Follows the GlobalControl store through its life in a running game: made with the start menu,
 * kept in the persistent scene across loads, reset on demand and gone at shutdown. GameHarness
 * starts the game at scene 0, and Step or RunUntil carries it through the frames in which scenes
 * are swapped and duplicates removed. The store is reached through the static
 * GlobalControl.Instance, so one game has to end before the next begins.
 */
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Game;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Save;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps two games from competing
/// for the static Instance.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class SharedStoreTests
{
    [Fact]
    public void Start_menu_makes_a_surviving_store_with_one_fresh_record_per_scene()
    {
        using var game = new GameHarness();

        // Expects exactly these two lines in this order, so a store that started twice would fail
        // here.
        Assert.Equal(["Scene index 0", "Number of scenes 4"], game.Log.Where(l => l.StartsWith("Scene index") || l.StartsWith("Number of scenes")));
        GlobalControl store = GlobalControl.Instance;
        Assert.NotNull(store);
        Assert.Same(game.Engine.Scenes.Persistent, store.SceneObject.Scene);

        GameData data = store.savedGame;
        Assert.Equal(0, data.higherSceneCompletedID);
        Assert.Equal(0, data.currentSceneID);
        Assert.Equal(4, data.savedScenes.Length);
        // The length alone would accept one record repeated four times; counting distinct ones
        // rules that out.
        Assert.Equal(4, data.savedScenes.Distinct().Count());
        foreach (SceneData scene in data.savedScenes)
        {
            Assert.Empty(scene.savedNests);
            Assert.Null(scene.saveTasksProgression.levelTasks);
            Assert.False(scene.saveTasksProgression.tasksAreCompleted);
            Assert.Equal((0, 0f), (scene.savedInventoryData.ducklings, scene.savedInventoryData.energy));
        }

        // The store outlives the scene it came with.
        game.Engine.Scenes.LoadScene(2);
        game.Step();
        Assert.Same(store, GlobalControl.Instance);
        Assert.Same(data, game.Find(ObjectNames.GlobalControl).GetComponent<GlobalControl>()!.savedGame);
    }

    [Fact]
    public void A_reloaded_start_menu_brings_a_duplicate_that_is_gone_at_the_end_of_its_frame()
    {
        using var game = new GameHarness();
        game.Step();
        GlobalControl store = GlobalControl.Instance;
        GameData data = store.savedGame;
        // A mark that a fresh record would not have: if the reload replaced or reset the data,
        // energy would read 0 again.
        data.savedScenes[1].savedInventoryData.energy = 5f;

        // Unlike LoadScene, this leaves the load pending until a later frame swaps the scene in,
        // so the game must be run before anything is checked.
        game.Engine.Scenes.LoadSceneAsync(0);
        Assert.True(game.RunUntil(() => game.Engine.Scenes.PendingLoad is null, 10));

        // The frame that swapped the scene in has ended: the duplicate made its start-up and is gone.
        Assert.Equal(2, game.Log.Count(l => l == "Scene index 0"));
        // The original lives in the persistent scene, so a GlobalControl among the active scene's
        // roots could be none but the duplicate.
        Assert.DoesNotContain(game.Engine.Scenes.ActiveScene.Roots, o => o.Name == ObjectNames.GlobalControl);
        Assert.Same(store, GlobalControl.Instance);
        Assert.False(store.IsDestroyed);
        Assert.Same(data, store.savedGame);
        Assert.Equal(5f, data.savedScenes[1].savedInventoryData.energy);
    }

    [Fact]
    public void Duplicate_waits_for_the_end_of_the_frame_and_the_lookup_reaches_the_original_meanwhile()
    {
        using var game = new GameHarness();
        game.Step();
        GlobalControl store = GlobalControl.Instance;

        game.Engine.Scenes.LoadScene(0);
        // LoadScene has swapped the scene already, without a Step, so the duplicate can be caught
        // before its frame ends.
        SceneObject duplicate = Assert.Single(game.Engine.Scenes.ActiveScene.Roots, o => o.Name == ObjectNames.GlobalControl);
        Assert.Same(store.SceneObject, game.Engine.Find(ObjectNames.GlobalControl));
        // The duplicate carries a graph of its own, so a lookup that returned it would show empty
        // progress in place of the player's.
        Assert.NotSame(store.savedGame, duplicate.GetComponent<GlobalControl>()!.savedGame);

        game.Step();
        Assert.DoesNotContain(duplicate, game.Engine.Scenes.ActiveScene.Roots);
        Assert.Same(store, GlobalControl.Instance);
    }

    [Fact]
    public void ResetData_starts_every_level_upgrade_and_counter_over()
    {
        using var game = new GameHarness();
        GlobalControl store = GlobalControl.Instance;
        GameData old = store.savedGame;
        // Every branch of the graph gets a value other than its default, so a reset that skipped
        // one would be noticed below.
        old.higherSceneCompletedID = 2;
        old.savedUpgradesProgression.dashStep = 3;
        old.savedMillstonesData.frogsEaten = 4;
        old.savedScenes[1].savedInventoryData.energy = 5f;
        old.savedScenes[1].savedNests.Add(new NestData { numberOfSticks = 2 });

        store.ResetData();

        GameData fresh = store.savedGame;
        // The reset swaps in a new graph instead of clearing the old one, so a reference taken
        // from savedGame earlier no longer sees the store's data.
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.higherSceneCompletedID);
        Assert.Equal(0, fresh.savedUpgradesProgression.dashStep);
        Assert.Equal(0, fresh.savedMillstonesData.frogsEaten);
        Assert.Equal(4, fresh.savedScenes.Length);
        Assert.All(fresh.savedScenes, s => Assert.DoesNotContain(s, old.savedScenes));
        Assert.Equal(0f, fresh.savedScenes[1].savedInventoryData.energy);
        Assert.Empty(fresh.savedScenes[1].savedNests);
    }

    [Fact]
    public void The_store_ends_with_the_app_so_the_next_engine_makes_its_own()
    {
        using (var game = new GameHarness())
        {
            // Shut down by hand inside the block so that Instance can be checked before the
            // harness is disposed.
            game.Engine.Shutdown();
            Assert.Null(GlobalControl.Instance);
        }

        // No harness owns this engine, so the test picks a folder of its own, named by a new GUID
        // to keep runs apart, and removes it at the end.
        string folder = Path.Combine(Path.GetTempPath(), "reedwater-game-tests", Guid.NewGuid().ToString("N"));
        var next = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = folder });
        ReedwaterGame.Install(next);
        Assert.Same(next, GlobalControl.Instance!.Engine);
        Assert.Same(next.Scenes.Persistent, GlobalControl.Instance.SceneObject.Scene);
        // Shutdown comes before the folder is deleted because it writes the save file there.
        next.Shutdown();
        Directory.Delete(folder, recursive: true);
    }
}
