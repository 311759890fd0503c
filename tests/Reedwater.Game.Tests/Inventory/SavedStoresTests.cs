/*
 * Checks how the duck's energy and ducklings travel between its inventory components and the saved
 * record of their scene. The records sit in the shared store's savedScenes, indexed by build
 * index. A store takes its values from the record when its level starts, and writes them back when
 * the level is left or the engine shuts down.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Inventory;

[Collection(SharedStoreCollection.Name)]
public class SavedStoresTests
{
    [Fact]
    public void A_first_visit_starts_empty_and_a_level_left_starts_again_from_what_it_had()
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(1);
        game.Step();
        var energy = game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!;
        var ducklings = game.Find(ObjectNames.Duck).GetComponent<DucklingsInventory>()!;
        Assert.Equal((0f, 0), (energy.energy, ducklings.ducklingCount));

        energy.energy = 7.5f;
        ducklings.AddDucklings(2);
        // Leaving for the start menu makes the stores write; the record is read only after the
        // step.
        game.Engine.Scenes.LoadScene(0);
        game.Step();

        PlayerInventoryData saved = GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData;
        Assert.Equal((2, 7.5f), (saved.ducklings, saved.energy));

        // Another level keeps its own stores.
        game.Engine.Scenes.LoadScene(2);
        game.Step();
        Assert.Equal(0f, game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!.energy);

        game.Engine.Scenes.LoadScene(1);
        game.Step();
        Assert.Equal(7.5f, game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!.energy);
        Assert.Equal(2, game.Find(ObjectNames.Duck).GetComponent<DucklingsInventory>()!.ducklingCount);
    }

    [Fact]
    public void The_stores_read_the_record_of_the_active_scene_and_write_back_into_that_same_record()
    {
        using var game = new GameHarness();
        // The reference is taken before the level loads and read again at the end, so a store that
        // put a new record in its place would fail the test.
        PlayerInventoryData record = GlobalControl.Instance.savedGame.savedScenes[3].savedInventoryData;
        record.energy = 2.25f;
        record.ducklings = 4;

        game.Engine.Scenes.LoadScene(3);
        game.Step();
        SceneObject duck = game.Find(ObjectNames.Duck);
        Assert.Equal(2.25f, duck.GetComponent<EnergyInventory>()!.energy);
        Assert.Equal(4, duck.GetComponent<DucklingsInventory>()!.ducklingCount);

        duck.GetComponent<EnergyInventory>()!.energy = 1f;
        // Removing 9 of 4 stops at zero, which is the count the record must end with.
        duck.GetComponent<DucklingsInventory>()!.RemoveDucklings(9);
        // No scene change happens here, so the shutdown alone has to write the stores back.
        game.Engine.Shutdown();

        Assert.Equal((0, 1f), (record.ducklings, record.energy));
    }

    [Fact]
    public void A_duck_gone_before_its_first_frame_leaves_the_record_alone()
    {
        using var game = new GameHarness();
        PlayerInventoryData record = GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData;
        record.energy = 3f;
        record.ducklings = 1;

        // With no step between the two loads, the duck never gets a frame. Stores that wrote back
        // anyway could replace 3 and 1 with values they had not read from the record.
        game.Engine.Scenes.LoadScene(1);
        game.Engine.Scenes.LoadScene(0);
        game.Step();

        Assert.Equal((1, 3f), (record.ducklings, record.energy));
    }
}
