/*
 * Checks the limits of the stick, duckling and energy inventories, and what happens to a stick
 * object that is picked up. The counting tests work on bare components and compare numbers only.
 * The object test builds a duck in a scene, because the stick has to be hung under one of the
 * duck's children.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Duck;

namespace Reedwater.Game.Tests.Inventory;

/// <summary>
/// The components are made with new, without an engine or a scene, so these tests do not need the
/// shared-store collection.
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
        // Carrying 1 and adding 5 with a limit of 3 takes in 2 and returns 3. A load already over
        // the limit is not cut down, but its excess counts as overflow: carrying 4, adding 1 with
        // a limit of 2 leaves 4 and returns 3.
        var sticks = new StickInventory { numberOfSticks = carried, maxCapacityOfSticks = limit };

        Assert.Equal(overflow, sticks.AddSticks(adding));
        Assert.Equal(after, sticks.GetNumberOfSticks());
    }

    [Fact]
    public void One_stick_fits_only_while_there_is_room()
    {
        var sticks = new StickInventory();

        // Depends on a new inventory having room for exactly one stick: the second is refused and
        // the count stays at 1.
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
        // The limit of 5 is above each carried count, so only the floor at zero is tested.
        var sticks = new StickInventory { numberOfSticks = carried, maxCapacityOfSticks = 5 };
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
        // The sum 1000.5 is exact in a float, so it can be compared without a tolerance.
        energy.IncreaseEnergy(1000);
        var ducklings = new DucklingsInventory { ducklingCount = 2 };
        ducklings.AddDucklings(3);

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

        // The duck has the default room for one stick, so the first is taken and the second
        // refused.
        Assert.True(sticks.AddStick(first.Transform));
        Assert.False(sticks.AddStick(second.Transform));

        Assert.Same(game.Find(ObjectNames.CarriedSticks).Transform, first.Transform.Parent);
        // The duck stands away from the origin, so a stick that kept its local position when it
        // was hung up would have moved in the world.
        CharacterControlTests.AssertClose(new Vector3(3f, 0.1f, 1.5f), first.Transform.Position);
        // A refused stick must not be attached to anything.
        Assert.Null(second.Transform.Parent);
        Assert.Equal(1, sticks.numberOfSticks);
    }
}
