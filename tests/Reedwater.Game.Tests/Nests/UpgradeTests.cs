/*
 * Checks the five upgrade lines of the nest menu: what a purchase costs and changes, what its
 * button shows, and how stored purchases are replayed when a level starts. Most tests open a
 * NestPond, set the duckling count, click line buttons and read the result back through Effect,
 * CostText and Markers. The replay tests put steps into the shared upgrade record before the level
 * starts, because the panel applies them at its start. The save test instead runs two games one
 * after the other on the same data folder.
 */
using System.Numerics;
using Analytics;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Tests.Save;
using UI;

namespace Reedwater.Game.Tests.Nests;

[Collection(SharedStoreCollection.Name)]
public class UpgradeTests
{
    private static readonly Vector3 NestAt = new(4f, 0f, 0f);

    /// <summary>
    /// The order is relied on: expected effects, prices and offered flags are written as dash,
    /// beak, speed, scare, nest and compared with this array by position.
    /// </summary>
    private static readonly string[] LineButtons = [NestMenu.DashButtonName, NestMenu.BeakButtonName, NestMenu.SpeedButtonName, NestMenu.ScareButtonName, NestMenu.NestButtonName];

    /// <summary>What a line changes, as the game reads it: cooldown, carry limit, speed, quack volume, the first nest's capacity.</summary>
    private static float Effect(NestPond level, string line) => line switch
    {
        NestMenu.DashButtonName => level.Duck.GetComponent<DashingBehaviour>()!.cooldown,
        NestMenu.BeakButtonName => level.Duck.GetComponent<StickInventory>()!.maxCapacityOfSticks,
        NestMenu.SpeedButtonName => level.Duck.GetComponent<CharacterControl>()!.Speed,
        NestMenu.ScareButtonName => level.Duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<QuackingArea>()!.volume,
        _ => level.Eggs[0].maxEggsInNest,
    };

    // The level's panel, also while the pause menu hides it.
    private static Upgrades LevelUpgrades(GameHarness game) => game.Engine.FindObjectOfType<MainMenu>()!.nestMenu.GetComponent<Upgrades>()!;

    /// <summary>
    /// The ducklings are given before the menu opens, and the closing step gives the panel a frame
    /// to show prices and offers for that count before a test reads them.
    /// </summary>
    private static NestPond OpenWithDucklings(GameHarness game, int ducklings, Action<UpgradesProgression>? bought = null)
    {
        NestPond level = NestPond.Open(game, [NestAt], [NestPond.Finished()], bought: bought);
        level.Ducklings.ducklingCount = ducklings;
        level.OpenMenu();
        game.Step();
        return level;
    }

    // line, ducklings, purchases → ducklings left, price shown, markers on, effect
    public static TheoryData<string, int, int, int, string, int, float> Purchases => new()
    {
        { NestMenu.BeakButtonName, 3, 1, 2, "3", 1, 2f },
        { NestMenu.BeakButtonName, 4, 2, 0, "MAX", 2, 3f },
        { NestMenu.SpeedButtonName, 15, 1, 10, "10", 1, 2.4f },
        { NestMenu.SpeedButtonName, 15, 2, 0, "MAX", 2, 3f },
        { NestMenu.DashButtonName, 6, 1, 4, "4", 1, 0.5f },
        { NestMenu.DashButtonName, 6, 2, 0, "MAX", 2, 0f },
        { NestMenu.ScareButtonName, 9, 2, 1, "MAX", 2, 30f },
        { NestMenu.NestButtonName, 1, 1, 0, "1", 1, 4f },
        { NestMenu.NestButtonName, 2, 2, 0, "MAX", 2, 5f },
    };

    /// <summary>
    /// Each row can be added up from the line's two prices. Speed costs 5 and then 10, so 15
    /// ducklings leave 10 after one purchase and 0 after two, while the speed goes from 2 to 2.4 to
    /// 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_pays_its_price_applies_its_step_fills_a_marker_and_shows_the_next_price(string line, int ducklings, int purchases, int left, string price, int markers, float effect)
    {
        using var game = new GameHarness();
        NestPond level = OpenWithDucklings(game, ducklings);

        // No step runs between the clicks, so each purchase must be complete, with the next price
        // in force, when its click returns.
        for (int i = 0; i < purchases; i++)
        {
            game.Host.Click(line);
        }

        game.Step();
        Assert.Equal(left, level.Ducklings.ducklingCount);
        Assert.Equal(price, level.CostText(line));
        Assert.Equal(markers, level.Markers(line));
        Assert.Equal(effect, Effect(level, line), 4);
        // MAX has to be ruled out first, since it cannot be parsed as a number. Otherwise the
        // button is on when the rest covers the next price: dash with 4 left at price 4 is on,
        // beak with 2 left at price 3 is off.
        Assert.Equal(price != "MAX" && left >= int.Parse(price, System.Globalization.CultureInfo.InvariantCulture), level.ButtonNamed(line).Interactable);
    }

    [Fact]
    public void A_buy_button_says_buy_with_its_price_need_when_too_few_ducklings_and_max_alone_once_full()
    {
        using var game = new GameHarness();
        NestPond level = OpenWithDucklings(game, ducklings: 4);

        // Joins what a player reads on the button: caption, price and, if active, the duckling
        // icon. A full line has no caption, so Trim drops the leading space and "MAX" remains; an
        // icon still showing there would add its suffix and fail the comparison.
        string Face(string line)
        {
            Button button = level.ButtonNamed(line);
            string caption = button.Transform.Find(BuyButtonFace.CaptionName)!.SceneObject.GetComponent<TextLabel>()!.Text;
            bool icon = button.Transform.Find(BuyButtonFace.IconName)!.SceneObject.ActiveSelf;
            return (caption + " " + level.CostText(line)).Trim() + (icon ? " +duckling" : "");
        }

        // dash 2, beak 1, speed 5 with four ducklings
        Assert.Equal(["Buy 2 +duckling", "Buy 1 +duckling", "need 5 +duckling"], new[] { NestMenu.DashButtonName, NestMenu.BeakButtonName, NestMenu.SpeedButtonName }.Select(Face));

        // The beak bought twice (1 then 3) is full; the dash's 2 is now more than the duckling left.
        game.Host.Click(NestMenu.BeakButtonName);
        game.Host.Click(NestMenu.BeakButtonName);
        // The purchases took 1 and 3 of the four ducklings, so none is left, and the dash button
        // must change its caption although nobody clicked it.
        game.Step(2);
        Assert.Equal(["need 2 +duckling", "MAX"], new[] { NestMenu.DashButtonName, NestMenu.BeakButtonName }.Select(Face));
    }

    // ducklings → which of dash (2), beak (1), speed (5), scare (3), nest (1) are offered
    [Theory]
    [InlineData(0, false, false, false, false, false)]
    [InlineData(1, false, true, false, false, true)]
    [InlineData(3, true, true, false, true, true)]
    [InlineData(5, true, true, true, true, true)]
    public void A_button_is_offered_exactly_when_the_ducklings_pay_its_price(int ducklings, bool dash, bool beak, bool speed, bool scare, bool nest)
    {
        using var game = new GameHarness();
        NestPond level = OpenWithDucklings(game, ducklings);

        // Having exactly the price is enough: with three ducklings the scare line at 3 is offered,
        // while speed at 5 is not.
        Assert.Equal([dash, beak, speed, scare, nest], LineButtons.Select(b => level.ButtonNamed(b).Interactable));

        // A click on a button not offered buys nothing.
        if (!speed)
        {
            // Speed serves as the probe for refused clicks, as its price of 5 is the highest first
            // price; the row with five ducklings skips this part.
            game.Host.Click(NestMenu.SpeedButtonName);
            Assert.Equal(ducklings, level.Ducklings.ducklingCount);
        }
    }

    [Fact]
    public void The_nest_line_raises_the_capacity_of_every_nest_of_the_level()
    {
        using var game = new GameHarness();
        // Only the first nest gets a finished record; the other two start with fresh ones, so the
        // raise must reach unfinished nests as well.
        NestPond level = NestPond.Open(game, [NestAt, new(-4f, 0f, 0f), new(0f, 0f, 5f)], [NestPond.Finished()], duckAt: NestAt + new Vector3(0f, 0f, -1.5f));
        level.Ducklings.ducklingCount = 1;
        level.OpenMenu();
        game.Step();
        // Remembers where the log stands, so that only lines written by the click are compared
        // below and not those from building the level.
        int logged = game.Log.Count;

        game.Host.Click(NestMenu.NestButtonName);

        Assert.All(level.Eggs, e => Assert.Equal(4, e.maxEggsInNest));
        // One line per nest is expected, so a nest raised twice or left out shows up here even if
        // the capacities happened to agree.
        Assert.Equal(["Nest: Nest", "Nest: Nest", "Nest: Nest"], game.Log.Skip(logged).Where(l => l.StartsWith("Nest: ", StringComparison.Ordinal)));
    }

    // stored purchases of every line → cooldown, carry limit, speed, volume, capacity, price shown, markers
    [Theory]
    [InlineData(1, 0.5f, 2, 2.4f, 20f, 4, new[] { "4", "3", "10", "5", "1" }, 1)]
    [InlineData(2, 0f, 3, 3f, 30f, 5, new[] { "MAX", "MAX", "MAX", "MAX", "MAX" }, 2)]
    [InlineData(7, 0f, 3, 3f, 30f, 5, new[] { "MAX", "MAX", "MAX", "MAX", "MAX" }, 2)]
    [InlineData(-1, 1f, 1, 2f, 10f, 3, new[] { "2", "1", "5", "3", "1" }, 0)]
    public void Stored_purchases_are_replayed_at_level_start_while_the_menu_is_still_closed(int stored, float cooldown, int carry, float speed, float volume, int capacity, string[] prices, int markers)
    {
        using var game = new GameHarness();
        // Out-of-range steps are part of the rows: 7 must act like the full 2, and -1 like no
        // purchase at all.
        NestPond level = NestPond.Open(game, [NestAt], [NestPond.Finished()], bought: r => (r.dashStep, r.beakStep, r.speedStep, r.scareStep, r.nestStep) = (stored, stored, stored, stored, stored));
        // Far more than any price, so whether a button is on depends only on its line being full.
        level.Ducklings.ducklingCount = 100;
        game.Step();

        Assert.False(level.Menu.Panel.ActiveSelf);
        // The integer limits become floats here, and the values are compared exactly, without a
        // tolerance.
        Assert.Equal([cooldown, carry, speed, volume, capacity], LineButtons.Select(b => Effect(level, b)));
        Assert.Equal(prices, LineButtons.Select(level.CostText));
        Assert.All(LineButtons, b => Assert.Equal(markers, level.Markers(b)));
        // The first price can speak for every line because in each row either all lines are at MAX
        // or none is.
        Assert.All(LineButtons, b => Assert.Equal(prices[0] != "MAX", level.ButtonNamed(b).Interactable));
    }

    [Fact]
    public void The_speed_replay_survives_the_duck_starting_after_the_panel()
    {
        using var game = new GameHarness();
        game.Step();
        // Must be stored before the level opens, since the replay at its start reads it.
        GlobalControl.Instance.savedGame.savedUpgradesProgression.speedStep = 1;
        // Filled in by the callback while the level is built, so it is set before the assert uses
        // it.
        SceneObject duck = null!;
        game.Open(1, e =>
        {
            AnalyticsSetup.AddToLevel(e);

            // The panel is made before the duck: only the execution order puts its replay after the duck's start.
            var nests = new SceneObject(e, ObjectNames.DuckNests);
            NestBuilding nest = LevelProps.AddNest(nests, new RockSpot(4f, 0f, 0.8f), new NestSpot(0, 5, Pile: false), null);
            LayAndHatchEgg eggs = EggsAndDeath.AddEggs(nest);
            NestButton button = new SceneObject(e, "Overlay").AddComponent<NestButton>();
            button.nestButton = new SceneObject(e, "NestButtonStandIn");
            NestMenu.AddToLevel(e, button, eggs, nests.Transform);

            duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity);
            duck.AddComponent(new DashingBehaviour());
            duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.AddComponent(new QuackingArea());
        });
        game.Step();

        // The duck starts at speed 2 and one step makes it 2.4. A replay running before the duck's
        // own start would be overwritten and leave 2.
        Assert.Equal(2.4f, duck.GetComponent<CharacterControl>()!.Speed, 4);
    }

    [Fact]
    public void Purchases_come_back_from_the_save_file_a_line_bought_twice_full_and_one_bought_once_at_its_second_price()
    {
        // These two read the same things as CostText and Markers of NestPond, but from a button
        // directly, as this test works with a LevelRig.
        static string Cost(Button b) => b.Transform.Find(UpgradePanel.CostTextName)!.SceneObject.GetComponent<TextLabel>()!.Text;
        static int On(Button b) => UpgradePanel.GetToggleHandler(b.SceneObject)!.visualSteps.Count(t => t.IsOn);
        string folder = GameHarness.NewDataDirectory();
        try
        {
            // The inner scope matters: disposing the first game writes the save, and this must be
            // done before the second game opens the same folder.
            using (var game = new GameHarness(dataDirectory: folder))
            {
                LevelRig level = LevelRig.Enter(game, 1);
                // Two speed steps cost 5 and 10 and one beak step costs 1, so 4 of the 20
                // ducklings are left for the second game.
                level.Ducklings.ducklingCount = 20;
                Upgrades upgrades = LevelUpgrades(game);
                upgrades.UpgradeDuckSpeed();
                upgrades.UpgradeDuckSpeed();
                upgrades.UpgradeBeakCapacity();
                UpgradesProgression bought = LevelRig.Saved.savedUpgradesProgression;
                Assert.Equal((2, 1, 0), (bought.speedStep, bought.beakStep, bought.dashStep));

                // The app ends in the level and writes the file.
            }

            using (var game = new GameHarness(dataDirectory: folder))
            {
                // Read before any level is entered, so the steps can only have come from the file.
                UpgradesProgression bought = LevelRig.Saved.savedUpgradesProgression;
                Assert.Equal((2, 1, 0), (bought.speedStep, bought.beakStep, bought.dashStep));
                // Still on the task list the level opens on: the purchases are on the duck already.
                LevelRig level = LevelRig.Enter(game, 1);
                game.Step();
                Upgrades upgrades = LevelUpgrades(game);

                Assert.Equal(3f, game.Find(ObjectNames.Duck).GetComponent<CharacterControl>()!.Speed, 4);
                Assert.Equal(("MAX", 2, false), (Cost(upgrades.speedUpgrade), On(upgrades.speedUpgrade), upgrades.speedUpgrade.Interactable));
                Assert.Equal((2, "3", 1), (level.Sticks.maxCapacityOfSticks, Cost(upgrades.beakUpgrade), On(upgrades.beakUpgrade)));
                // Still 4, which shows that replaying the three purchases took no ducklings.
                Assert.Equal(4, level.Ducklings.ducklingCount);

                // Nothing is paid for again: the second beak purchase completes the line.
                upgrades.UpgradeBeakCapacity();
                // The second beak step costs 3, taking the ducklings from 4 to 1 and the carry
                // limit from 2 to 3.
                Assert.Equal((1, 3, "MAX"), (level.Ducklings.ducklingCount, level.Sticks.maxCapacityOfSticks, Cost(upgrades.beakUpgrade)));
                // The record fetched before entering the level is checked again, so the purchase
                // must have been written into that same object.
                Assert.Equal((2, 2), (bought.speedStep, bought.beakStep));
            }
        }
        finally
        {
            // Runs after a failed assert too, so no data folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_single_nest_panel_replays_its_steps_without_payment_and_raises_only_its_nest()
    {
        using var game = new GameHarness();
        TestUpgrades panel = null!;
        NestPond level = NestPond.Open(
            game,
            [NestAt, new(-4f, 0f, 0f)],
            [NestPond.Finished()],
            bought: r => (r.dashStep, r.nestStep) = (2, 1),
            extra: (e, p) =>
            {
                // The extra callback runs last in the scene, when the nests exist and can be
                // handed to the second panel. The five ducklings stored here must still be there
                // after both replays.
                GlobalControl.Instance.savedGame.savedScenes[1].savedInventoryData.ducklings = 5;
                var holder = new SceneObject(e, "SingleNestUpgrades");
                panel = holder.AddComponent<TestUpgrades>();
                panel.nest = p.Nests[1].SceneObject;
                NestMenu.AddUpgradeLines(holder.AddChild("Card"), panel);
            });

        // The level's own panel replays too: it raised both nests once, this one only the second nest, once more.
        Assert.Equal((4, 5), (level.Eggs[0].maxEggsInNest, level.Eggs[1].maxEggsInNest));
        // Both panels replay the two stored dash steps on the same duck. Each replay takes 1 off
        // the cooldown in all, so it goes from 1 to 0 and then to -1.
        Assert.Equal(-1f, level.Duck.GetComponent<DashingBehaviour>()!.cooldown, 4);
        Assert.Equal(5, level.Ducklings.ducklingCount);
        Assert.Contains("step 2", game.Log);
        // The count matches the two stored dash steps.
        Assert.Equal(2, game.Log.Count(l => l == "in for i, step = 2"));
        Assert.Equal("MAX", panel.dashUpgrade.Transform.Find(UpgradePanel.CostTextName)!.SceneObject.GetComponent<TextLabel>()!.Text);
        // One nest step is stored, so the line shows its second price, which is 1 like the first.
        Assert.Equal("1", panel.nestUpgrade.Transform.Find(UpgradePanel.CostTextName)!.SceneObject.GetComponent<TextLabel>()!.Text);
    }
}
