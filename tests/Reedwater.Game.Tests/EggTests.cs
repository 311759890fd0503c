/*
 * Exercises laying and hatching eggs at a nest, from the panel's buttons and keys down to energy,
 * ducklings, analytics and the saved nest record. Open builds a level with one nest, an egg store
 * and the panel, and returns an EggPond that the tests use to read state. While the level runs,
 * the egg count lives in LayAndHatchEgg; the NestData record seeds it on entry and receives it
 * back on leaving. The panel follows the duck's position and the nest's state frame by frame, so
 * tests step the game after changing either.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Scenes;
using Reedwater.Game.Tests.Props;
using UI;

namespace Reedwater.Game.Tests;

/// <summary>
/// The hatching test reads GlobalControl.Instance, which is static. Classes in one xunit collection
/// do not run in parallel with each other, so they cannot change it under one another.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class EggTests
{
    private static readonly Vector3 NestAt = new(4f, 0f, 0f);

    private sealed class EggPond
    {
        public required GameHarness Game { get; init; }

        public required TestPond Pond { get; init; }

        public required NestBuilding Building { get; init; }

        public required LayAndHatchEgg Eggs { get; init; }

        public required EggPanelObjects Panel { get; init; }

        public Button Lay => Panel.Buttons.layButton;

        public Button Hatch => Panel.Buttons.hatchButton;

        public EnergyInventory Energy => Pond.Energy;

        public int Ducklings => Pond.Duck.GetComponent<DucklingsInventory>()!.ducklingCount;

        /// <summary>
        /// Counts the active children of the nest object, which is what the player sees. It is
        /// worked out apart from GetNumEggs, so the tests can catch the two drifting apart.
        /// </summary>
        public int Shown => Enumerable.Range(0, Eggs.nest.Transform.ChildCount).Count(i => Eggs.nest.Transform.GetChild(i).SceneObject.ActiveSelf);

        public bool ShownAt(int index) => Eggs.nest.Transform.GetChild(index).SceneObject.ActiveSelf;

        /// <summary>
        /// Puts the duck 1.5 units from the nest centre along Z. Arrival is noticed only once
        /// frames have run, so callers step the game afterwards.
        /// </summary>
        public void AtNest() => Pond.PlaceDuck(NestAt + new Vector3(0f, 0f, -1.5f));
    }

    // A level holding one nest with an egg store and the egg panel; the duck starts away from the nest.
    private static EggPond Open(GameHarness game, NestData record, float energy, float layCost = 4f, float hatchCost = 5f, int capacity = 3, bool atNest = true)
    {
        // These are filled in by the callback below, which must have run by the time TestPond.Open
        // returns, since they are used straight after it.
        NestBuilding building = null!;
        LayAndHatchEgg eggs = null!;
        EggPanelObjects panel = null!;
        TestPond pond = TestPond.Open(game, (e, p) =>
        {
            building = LevelProps.AddNest(new SceneObject(e, ObjectNames.DuckNests), new RockSpot(NestAt.X, NestAt.Z, 1f), new NestSpot(0, 5, Pile: false), null);
            // The building holds the caller's own record object, so a test can change the record
            // later, or read it after the level closes, and see the same data.
            building.nestDataToSave = record;
            eggs = EggsAndDeath.AddEggs(building, layCost, hatchCost);
            eggs.maxEggsInNest = capacity;
            panel = EggPanel.AddToLevel(e, [eggs]);
            p.Duck.Transform.Position = new Vector3(-4f, 0f, 0f);
        });
        var egg = new EggPond { Game = game, Pond = pond, Building = building, Eggs = eggs, Panel = panel };
        egg.Energy.energy = energy;
        if (atNest)
        {
            // The duck starts at X -4 and is moved only now, so it arrives at a nest that is
            // already set up. Two steps let the panel open and its buttons settle.
            egg.AtNest();
            game.Step(2);
        }

        return egg;
    }

    /// <summary>
    /// A nest that is complete with 5 sticks, the state in which the panel may appear.
    /// </summary>
    private static NestData Finished(int eggs = 0) => new() { nestIsFinished = true, numberOfSticks = 5, eggs = eggs };

    // capacity, eggs, energy, lay cost, hatch cost → lay offered, hatch offered
    [Theory]
    [InlineData(3, 2, 10f, 4f, 5f, true, true)]
    [InlineData(3, 3, 10f, 4f, 5f, false, true)]
    [InlineData(3, 0, 4f, 4f, 5f, true, false)]
    [InlineData(3, 0, 100f, 4f, 5f, true, false)]
    [InlineData(3, 1, 3.9f, 4f, 3.9f, false, true)]
    [InlineData(3, 1, 4.5f, 4f, 5f, true, false)]
    [InlineData(4, 3, 10f, 4f, 5f, true, true)]
    public void The_buttons_are_offered_exactly_when_the_rules_allow(int capacity, int eggs, float energy, float layCost, float hatchCost, bool lay, bool hatch)
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs), energy, layCost, hatchCost, capacity);

        Assert.True(pond.Panel.Panel.ActiveSelf);
        // Laying needs room and energy of at least the lay cost; hatching needs an egg and energy
        // of at least the hatch cost. With 1 egg of 3 and energy 4.5 against costs 4 and 5, only
        // laying is offered. Energy exactly equal to a cost is enough.
        Assert.Equal((lay, hatch), (pond.Lay.Interactable, pond.Hatch.Interactable));
    }

    [Fact]
    public void Laying_the_last_egg_the_nest_takes_costs_its_energy_shows_the_egg_and_closes_the_lay_button()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs: 2), energy: 10f);
        Assert.Equal(2, pond.Shown);

        game.Host.Click(EggPanel.LayButtonName);

        Assert.Equal(3, pond.Eggs.GetNumEggs());
        Assert.Equal(6f, pond.Energy.energy);
        // The third egg appears at child index 2, so eggs fill the nest's children in order.
        Assert.True(pond.ShownAt(2));
        Assert.Equal(3, pond.Shown);
        Assert.False(pond.Lay.Interactable);
        Assert.True(pond.Hatch.Interactable);
        AnalyticsEvent laid = Assert.Single(game.Analytics.Named("LayEgg"));
        // The event carries the Scene object itself as its level, not the scene's name.
        Assert.Equal("Level1", Assert.IsType<Reedwater.Engine.Scenes.Scene>(laid["level"]).Name);

        // Nothing more happens on a button that is not offered.
        game.Host.Click(EggPanel.LayButtonName);
        Assert.Equal(3, pond.Eggs.GetNumEggs());
        Assert.Equal(6f, pond.Energy.energy);
    }

    [Fact]
    public void Energy_equal_to_the_cost_lays_an_egg_and_leaves_none()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(), energy: 4f);

        game.Host.Click(EggPanel.LayButtonName);

        Assert.Equal(0f, pond.Energy.energy);
        Assert.Equal(1, pond.Shown);
        // The nest still has room for two more eggs, so it is the spent energy that closes the
        // button.
        Assert.False(pond.Lay.Interactable);
    }

    [Fact]
    public void Hatching_turns_every_egg_into_a_duckling_for_one_cost()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs: 3), energy: 6f);
        // Taken beforehand because the saved game is reached through a static instance and may not
        // start at zero; only the increase of 3 is checked.
        int milestone = GlobalControl.Instance.savedGame.savedMillstonesData.hatchEggs;

        game.Host.Click(EggPanel.HatchButtonName);

        // One hatch cost of 5 is taken from 6 for all three eggs together, not 5 for each.
        Assert.Equal(1f, pond.Energy.energy);
        Assert.Equal(3, pond.Ducklings);
        Assert.Equal(milestone + 3, GlobalControl.Instance.savedGame.savedMillstonesData.hatchEggs);
        Assert.Equal(0, pond.Eggs.GetNumEggs());
        Assert.Equal(0, pond.Shown);
        Assert.Equal(3, Assert.Single(game.Analytics.Named("HashEggs"))["eggs"]);
        Assert.False(pond.Hatch.Interactable);
    }

    [Fact]
    public void Eggs_left_in_a_nest_are_there_again_when_the_level_is_entered_again()
    {
        NestData record = Finished(eggs: 1);
        using var game = new GameHarness();
        EggPond first = Open(game, record, energy: 10f);
        game.Host.Click(EggPanel.LayButtonName);
        // The store now holds 2 eggs, but the record still says 1, because laying does not write
        // to it.
        Assert.Equal(1, record.eggs);

        // Leaving the level writes the count back into the nest's record.
        game.Open(2, _ => { });
        game.Step();
        Assert.Equal(2, record.eggs);

        EggPond again = Open(game, record, energy: 10f);
        Assert.Equal(2, again.Eggs.GetNumEggs());
        Assert.Equal(2, again.Shown);
        game.Host.Click(EggPanel.LayButtonName);
        Assert.True(again.ShownAt(2));
        // The second visit has a new egg store, so its count of 2 can only have come through the
        // record.
        Assert.NotSame(first.Eggs, again.Eggs);
    }

    [Fact]
    public void A_raised_capacity_takes_a_fourth_egg()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs: 3), energy: 10f);
        Assert.False(pond.Lay.Interactable);

        pond.Eggs.maxEggsInNest += 1;
        // The button was closed at 3 of 3 and needs a frame to notice the new capacity; a click
        // before that would do nothing.
        game.Step();
        game.Host.Click(EggPanel.LayButtonName);

        Assert.Equal(4, pond.Eggs.GetNumEggs());
        Assert.True(pond.ShownAt(3));
    }

    [Fact]
    public void The_panel_shows_only_while_the_duck_is_at_a_finished_nest_and_the_game_runs()
    {
        using var game = new GameHarness();
        // Unfinished, with 2 sticks, so being at the nest must not be enough to open the panel.
        var record = new NestData { numberOfSticks = 2 };
        EggPond pond = Open(game, record, energy: 10f, atNest: false);
        game.Step();
        Assert.False(pond.Panel.Panel.ActiveSelf);

        pond.AtNest();
        game.Step(2);
        Assert.False(pond.Panel.Panel.ActiveSelf);

        // Changed while the duck stands still at the nest, which shows that the panel checks the
        // finished flag as the game runs and not only on arrival.
        record.nestIsFinished = true;
        game.Step();
        Assert.True(pond.Panel.Panel.ActiveSelf);
        Assert.Same(pond.Eggs, pond.Panel.Buttons.nest);

        game.Engine.Time.TimeScale = 0f;
        game.Step();
        Assert.False(pond.Panel.Panel.ActiveSelf);
        game.Engine.Time.TimeScale = 1f;

        pond.Pond.PlaceDuck(new Vector3(-4f, 0f, 0f));
        game.Step(2);
        Assert.False(pond.Panel.Panel.ActiveSelf);
    }

    [Fact]
    public void The_keys_lay_and_hatch_on_release_only_when_the_button_is_offered()
    {
        using var game = new GameHarness();
        // Exactly enough for one of each: laying takes 4 and leaves 5, and hatching takes those 5
        // and leaves 0.
        EggPond pond = Open(game, Finished(), energy: 9f);

        game.Input.Set(EggPanel.LayKey, true);
        game.Step();
        Assert.Equal(0, pond.Eggs.GetNumEggs());
        game.Input.Set(EggPanel.LayKey, false);
        game.Step();
        Assert.Equal(1, pond.Eggs.GetNumEggs());

        game.Host.Press(EggPanel.HatchKey);
        Assert.Equal((0, 1), (pond.Eggs.GetNumEggs(), pond.Ducklings));
        Assert.Equal(0f, pond.Energy.energy);

        // No energy left: the key does nothing.
        game.Host.Press(EggPanel.LayKey);
        Assert.Equal(0, pond.Eggs.GetNumEggs());
    }
}
