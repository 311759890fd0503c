/*
 * Exercises laying and hatching eggs through the nest menu, by clicks and by keys, against a whole
 * level run in a game harness. Open builds a level with one nest from a saved record, sets costs,
 * capacity and energy, opens the menu and returns an EggPond, which the tests read after each
 * action. The engine moves on only when a test steps it or sends input, so state is checked
 * between those calls. The record passed in stays in the test's hands, which lets a test see what
 * a level writes back.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Nests;
using Reedwater.Game.Tests.Props;
using UI;

namespace Reedwater.Game.Tests.Nests;

/// <summary>
/// The tests read and write the static GlobalControl.Instance, and xUnit runs classes of one
/// collection one after another, so they do not disturb each other's saved game.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class EggTests
{
    private static readonly Vector3 NestAt = new(4f, 0f, 0f);

    /// <summary>
    /// Each property goes back to the level on every read, so a value taken after a click is the
    /// current one and not a copy from when the level was opened.
    /// </summary>
    private sealed class EggPond
    {
        public required NestPond Level { get; init; }

        public GameHarness Game => Level.Game;

        public LayAndHatchEgg Eggs => Level.Eggs[0];

        public Button Lay => Level.Menu.Buttons.layButton;

        public Button Hatch => Level.Menu.Buttons.hatchButton;

        public EnergyInventory Energy => Level.Energy;

        public int Ducklings => Level.Ducklings.ducklingCount;

        /// <summary>
        /// Counts the active children of the nest transform. Hidden egg objects stay in place as
        /// children, so ChildCount alone would not tell how many eggs are visible.
        /// </summary>
        public int Shown => Enumerable.Range(0, Eggs.nest.Transform.ChildCount).Count(i => Eggs.nest.Transform.GetChild(i).SceneObject.ActiveSelf);

        /// <summary>
        /// The index counts from zero: the third egg laid is child 2.
        /// </summary>
        public bool ShownAt(int index) => Eggs.nest.Transform.GetChild(index).SceneObject.ActiveSelf;
    }

    // A level holding one finished nest with its egg store, the nest menu open.
    private static EggPond Open(GameHarness game, NestData record, float energy, float layCost = 4f, float hatchCost = 5f, int capacity = 3)
    {
        // Costs, capacity and energy are set before the first step, and the menu gets a step of
        // its own after opening, because callers read the button states straight after Open
        // returns.
        NestPond level = NestPond.Open(game, [NestAt], [record]);
        level.Eggs[0].neededEnergyForLayingEgg = layCost;
        level.Eggs[0].neededEnergyForHatchingEgg = hatchCost;
        level.Eggs[0].maxEggsInNest = capacity;
        level.Energy.energy = energy;
        game.Step();
        level.OpenMenu();
        game.Step();
        return new EggPond { Level = level };
    }

    /// <summary>
    /// The finished flag and the stick count are set together, so the record describes a completed
    /// nest from the moment the level loads.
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

        // Laying needs room and energy of at least its cost; hatching needs at least one egg and
        // its own cost. With 3 eggs of 3 and energy 10 only hatching is offered; with 1 egg,
        // energy 3.9 and costs 4 and 3.9, laying falls short while hatching is exactly paid.
        Assert.Equal((lay, hatch), (pond.Lay.Interactable, pond.Hatch.Interactable));
    }

    [Fact]
    public void Laying_the_last_egg_the_nest_takes_costs_its_energy_shows_the_egg_and_closes_the_lay_button()
    {
        using var game = new GameHarness();
        // Two eggs of three leave room for one. The default lay cost of 4 takes energy from 10 to
        // 6, which still covers the hatch cost of 5, so the hatch button stays open afterwards.
        EggPond pond = Open(game, Finished(eggs: 2), energy: 10f);
        Assert.Equal(2, pond.Shown);

        game.Host.Click(NestMenu.LayButtonName);

        Assert.Equal(3, pond.Eggs.GetNumEggs());
        Assert.Equal(6f, pond.Energy.energy);
        Assert.True(pond.ShownAt(2));
        Assert.Equal(3, pond.Shown);
        Assert.False(pond.Lay.Interactable);
        Assert.True(pond.Hatch.Interactable);
        AnalyticsEvent laid = Assert.Single(game.Analytics.Named("LayEgg"));
        // The event carries the scene object itself under "level", not its name, hence the type
        // check before reading Name.
        Assert.Equal("Level1", Assert.IsType<Reedwater.Engine.Scenes.Scene>(laid["level"]).Name);

        // Nothing more happens on a button that is not offered.
        game.Host.Click(NestMenu.LayButtonName);
        Assert.Equal(3, pond.Eggs.GetNumEggs());
        Assert.Equal(6f, pond.Energy.energy);
    }

    [Fact]
    public void Energy_equal_to_the_cost_lays_an_egg_and_leaves_none()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(), energy: 4f);

        game.Host.Click(NestMenu.LayButtonName);

        Assert.Equal(0f, pond.Energy.energy);
        Assert.Equal(1, pond.Shown);
        // The nest still has room, 1 egg of 3, so it is the empty energy store that closes the
        // button.
        Assert.False(pond.Lay.Interactable);
    }

    [Fact]
    public void Hatching_turns_every_egg_into_a_duckling_for_one_cost()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs: 3), energy: 6f);
        // Taken before the click so that the later check measures the increase of 3, whatever the
        // counter started from.
        int milestone = GlobalControl.Instance.savedGame.savedMillstonesData.hatchEggs;

        game.Host.Click(NestMenu.HatchButtonName);

        // 6 - 5 = 1: the cost is charged once, not once for each of the three eggs.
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
        game.Host.Click(NestMenu.LayButtonName);
        // The live store already holds 2 eggs here. Laying does not touch the record, which keeps
        // the old count until the level is left.
        Assert.Equal(1, record.eggs);

        // Leaving the level writes the count back into the nest's record.
        game.Open(2, _ => { });
        game.Step();
        Assert.Equal(2, record.eggs);

        EggPond again = Open(game, record, energy: 10f);
        Assert.Equal(2, again.Eggs.GetNumEggs());
        Assert.Equal(2, again.Shown);
        game.Host.Click(NestMenu.LayButtonName);
        Assert.True(again.ShownAt(2));
        // A different component instance shows that the count of 2 came back through the record
        // and not from an object that outlived the level.
        Assert.NotSame(first.Eggs, again.Eggs);
    }

    [Fact]
    public void A_raised_capacity_takes_a_fourth_egg()
    {
        using var game = new GameHarness();
        EggPond pond = Open(game, Finished(eggs: 3), energy: 10f);
        // Energy 10 covers the cost of 4, so a full nest is the reason for the refusal.
        Assert.False(pond.Lay.Interactable);

        pond.Eggs.maxEggsInNest += 1;
        // The button has to be re-evaluated against the new capacity before the click, since a
        // click on a button that is not offered does nothing.
        game.Step();
        game.Host.Click(NestMenu.LayButtonName);

        Assert.Equal(4, pond.Eggs.GetNumEggs());
        Assert.True(pond.ShownAt(3));
    }

    [Fact]
    public void Inside_the_nest_menu_the_keys_lay_and_hatch_on_release_only_when_the_button_is_offered()
    {
        using var game = new GameHarness();
        // 9 is exactly one laying (4) plus one hatching (5), so the energy ends at zero and the
        // last key press has nothing to spend.
        EggPond pond = Open(game, Finished(), energy: 9f);

        game.Input.Set(NestMenu.LayKey, true);
        game.Step();
        // A step with the key held down must leave the count alone; the egg comes with the step
        // that sees the release.
        Assert.Equal(0, pond.Eggs.GetNumEggs());
        game.Input.Set(NestMenu.LayKey, false);
        game.Step();
        Assert.Equal(1, pond.Eggs.GetNumEggs());

        game.Host.Press(NestMenu.HatchKey);
        Assert.Equal((0, 1), (pond.Eggs.GetNumEggs(), pond.Ducklings));
        Assert.Equal(0f, pond.Energy.energy);

        // No energy left: the key does nothing.
        game.Host.Press(NestMenu.LayKey);
        Assert.Equal(0, pond.Eggs.GetNumEggs());
    }
}
