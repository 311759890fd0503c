/*
 * Checks the duck's stores of sticks, energy and ducklings, from bare arithmetic up to saving. The
 * first class works on plain inventory objects without an engine. The other two run a GameHarness,
 * one to see a stick re-parented in a scene, the other to follow energy and ducklings between the
 * stores and the saved record of their level. In those saving tests a store reads its record once
 * its level runs and writes it back when the level is left or the engine shuts down.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game;
using Reedwater.Game.Scenes;

namespace Reedwater.Game.Tests;

/// <summary>
/// These inventories are created directly and touch no shared store, so the class stays outside the
/// shared collection.
/// </summary>
public class StickCapacityTests
{
    // carried, adding, limit → carried after, overflow
    [Theory]
    [InlineData(0, 1, 1, 1, 0)]
    [InlineData(1, 1, 1, 1, 1)]
    [InlineData(1, 5, 3, 3, 3)]
    [InlineData(1, 2, 3, 3, 0)]
    [InlineData(4, 1, 2, 4, 3)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(2, 0, 1, 2, 1)]
    public void Sticks_fill_up_to_the_limit_and_the_rest_is_overflow(int carried, int adding, int limit, int after, int overflow)
    {
        var sticks = new StickInventory { numberOfSticks = carried, maxCapacityOfSticks = limit };

        // The overflow is whatever carried plus added exceeds the limit by, and sticks already
        // carried are not dropped. With 4 carried, 1 added and a limit of 2, the count stays 4 and
        // the overflow is 4 + 1 - 2 = 3, more than was added.
        Assert.Equal(overflow, sticks.AddSticks(adding));
        Assert.Equal(after, sticks.GetNumberOfSticks());
    }

    [Fact]
    public void One_stick_fits_only_while_there_is_room()
    {
        var sticks = new StickInventory();

        // A new inventory is empty and has room for one stick, so the second is refused until the
        // limit is raised.
        Assert.True(sticks.AddStick());
        Assert.False(sticks.AddStick());
        Assert.Equal(1, sticks.numberOfSticks);

        sticks.maxCapacityOfSticks = 3;
        Assert.True(sticks.AddStick());
        Assert.Equal(2, sticks.numberOfSticks);
    }

    // carried, removing → carried after
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(2, 5, 0)]
    [InlineData(0, 1, 0)]
    public void Removing_sticks_stops_at_zero(int carried, int removing, int after)
    {
        var sticks = new StickInventory { numberOfSticks = carried, maxCapacityOfSticks = 5 };
        // Taking more than is there is allowed: 2 - 5 ends at 0, not at -3.
        sticks.RemoveStick(removing);
        Assert.Equal(after, sticks.numberOfSticks);
    }

    // owned, removing → owned after
    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 0, 3)]
    public void Removing_ducklings_stops_at_zero(int owned, int removing, int after)
    {
        var ducklings = new DucklingsInventory { ducklingCount = owned };
        ducklings.RemoveDucklings(removing);
        Assert.Equal(after, ducklings.ducklingCount);
    }

    [Fact]
    public void Adding_changes_energy_and_ducklings_without_a_limit()
    {
        var energy = new EnergyInventory { energy = 0.5f };
        energy.IncreaseEnergy(1000);
        var ducklings = new DucklingsInventory { ducklingCount = 2 };
        ducklings.AddDucklings(3);

        // 1000.5 has an exact float value, so no tolerance is needed.
        Assert.Equal(1000.5f, energy.energy);
        Assert.Equal(5, ducklings.ducklingCount);
    }
}

[Collection(SharedStoreCollection.Name)]
public class StickObjectTests
{
    [Fact]
    public void A_stick_that_fits_hangs_under_the_carrier_where_it_was_and_one_that_does_not_stays_put()
    {
        using var game = new GameHarness();
        StickInventory sticks = null!;
        SceneObject first = null!, second = null!;
        game.Open(1, e =>
        {
            _ = new SceneObject(e, ObjectNames.CollectableSticks);
            SceneObject duck = PlayerDuck.Build(e, new Vector3(2f, 0f, 1f), Quaternion.Identity);
            sticks = duck.GetComponent<StickInventory>()!;
            first = new SceneObject(e, "Stick");
            first.Transform.Position = new Vector3(3f, 0.1f, 1.5f);
            second = new SceneObject(e, "Stick");
            second.Transform.Position = new Vector3(-1f, 0.1f, 0f);
        });
        game.Step();

        // The duck keeps the starting limit of one stick, which is why the second is turned down.
        Assert.True(sticks.AddStick(first.Transform));
        Assert.False(sticks.AddStick(second.Transform));

        Assert.Same(game.Find(ObjectNames.CarriedSticks).Transform, first.Transform.Parent);
        // Position is compared in the world: the stick gets a new parent but must not jump. The
        // comparison allows for rounding in the conversion between parents.
        CharacterControlTests.AssertClose(new Vector3(3f, 0.1f, 1.5f), first.Transform.Position);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(1, sticks.numberOfSticks);
    }
}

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
        // Going to another scene is what makes the duck's stores write themselves back.
        game.Engine.Scenes.LoadScene(0);
        game.Step();

        // Saved scenes are indexed by build index, so level 1 is found at 1.
        PlayerInventoryData saved = GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData;
        Assert.Equal((2, 7.5f), (saved.ducklings, saved.energy));

        // Another level keeps its own stores.
        game.Engine.Scenes.LoadScene(2);
        game.Step();
        // The duck is looked up again after each load, because the components found earlier belong
        // to the level that was left.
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
        // The record is filled before the level loads, since the stores take their values from it
        // when they start.
        PlayerInventoryData record = GlobalControl.Instance.savedGame.savedScenes[3].savedInventoryData;
        record.energy = 2.25f;
        record.ducklings = 4;

        game.Engine.Scenes.LoadScene(3);
        game.Step();
        SceneObject duck = game.Find(ObjectNames.Duck);
        Assert.Equal(2.25f, duck.GetComponent<EnergyInventory>()!.energy);
        Assert.Equal(4, duck.GetComponent<DucklingsInventory>()!.ducklingCount);

        duck.GetComponent<EnergyInventory>()!.energy = 1f;
        duck.GetComponent<DucklingsInventory>()!.RemoveDucklings(9);
        // Shutting down must save just as leaving a level does. Disposing the harness shuts the
        // engine down once more, so a second call has to be harmless.
        game.Engine.Shutdown();

        // The reference taken at the start is read again, so the stores must change that object;
        // putting a new record in its place would leave 4 and 2.25 here. Removing 9 of 4 ducklings
        // gives 0.
        Assert.Equal((0, 1f), (record.ducklings, record.energy));
    }

    [Fact]
    public void A_duck_gone_before_its_first_frame_leaves_the_record_alone()
    {
        using var game = new GameHarness();
        PlayerInventoryData record = GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData;
        record.energy = 3f;
        record.ducklings = 1;

        game.Engine.Scenes.LoadScene(1);
        // No frame runs between the two loads, so the stores have not read the record. Writing
        // their starting values back would wipe out the 3 energy and 1 duckling.
        game.Engine.Scenes.LoadScene(0);
        game.Step();

        Assert.Equal((1, 3f), (record.ducklings, record.energy));
    }
}
