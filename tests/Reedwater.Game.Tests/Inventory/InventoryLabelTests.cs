/*
 * Checks the energy, duckling and stick labels of a level's HUD against the values behind them.
 * Each test opens a small pond with one nest through Counters, changes an inventory or the nest's
 * record, steps the game and reads the label's text. The step matters because a changed value
 * reaches its label in a frame tick, not when it is assigned. The class belongs to the
 * shared-store collection because its engines use one static store.
 */
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Tests.Levels;
using UI;

namespace Reedwater.Game.Tests.Inventory;

[Collection(SharedStoreCollection.Name)]
public class InventoryLabelTests
{
    // The test level with its counters on screen, following its nest, which needs `needed` and holds `held` at the start.
    private static (TestLevel Pond, HudObjects Hud, StickBar Bar, NestBuilding Nest) Counters(GameHarness game, int needed = 10, int held = 0, string ducklingsText = "0")
    {
        // The saved nest counts as finished once held reaches needed, so 4 of 4 opens finished and
        // the default 0 of 10 does not.
        TestLevel pond = TestLevel.Open(
            game,
            TestLevel.Definition(TestLevel.PondWithNest(new Vector3(5f, 0f, 5f), needed, rockRadius: 1f)),
            TestLevel.SavedNests(new NestData { numberOfSticks = held, nestIsFinished = held >= needed }),
            (_, p) => p.Built.Hud.DucklingsLabel.Text = ducklingsText);
        return (pond, pond.Built.Hud, pond.Built.StickBar, pond.Nests[0]);
    }

    // energy → label
    [Theory]
    [InlineData(7.9f, "7")]
    [InlineData(0.5f, "0")]
    [InlineData(12f, "12")]
    public void The_energy_label_shows_the_whole_number_of_energy(float energy, string shown)
    {
        using var game = new GameHarness();
        (TestLevel pond, HudObjects hud, _, _) = Counters(game);

        // The fraction is cut off, not rounded: 7.9 has to read 7, where rounding would give 8.
        pond.Energy.energy = energy;
        game.Step();

        Assert.Equal(shown, hud.EnergyLabel.Text);
    }

    [Fact]
    public void The_energy_label_is_rewritten_only_when_the_whole_number_changes()
    {
        using var game = new GameHarness();
        (TestLevel pond, HudObjects hud, _, _) = Counters(game);
        pond.Energy.energy = 7.9f;
        game.Step();

        // A marker the label would not write itself, so it survives only while the label leaves
        // its text alone. Going from 7.9 to 7.1 keeps the whole number 7 and the marker; 8
        // replaces it.
        hud.EnergyLabel.Text = "scene text";
        pond.Energy.energy = 7.1f;
        game.Step();
        Assert.Equal("scene text", hud.EnergyLabel.Text);

        pond.Energy.energy = 8f;
        game.Step();
        Assert.Equal("8", hud.EnergyLabel.Text);
    }

    [Fact]
    public void The_ducklings_label_keeps_its_own_text_until_the_count_first_leaves_zero()
    {
        using var game = new GameHarness();
        (TestLevel pond, HudObjects hud, _, _) = Counters(game, ducklingsText: "none yet");
        var ducklings = pond.Duck.GetComponent<global::Inventory.DucklingsInventory>()!;
        // Several frames at zero, so a label that wrote its count in any of them would lose the
        // scene's text.
        game.Step(3);
        Assert.Equal("none yet", hud.DucklingsLabel.Text);

        ducklings.AddDucklings(3);
        game.Step();
        Assert.Equal("3", hud.DucklingsLabel.Text);

        // Taking 5 from 3 stops at zero. The label now writes 0 and does not go back to the text
        // it started with.
        ducklings.RemoveDucklings(5);
        game.Step();
        Assert.Equal("0", hud.DucklingsLabel.Text);
    }

    [Fact]
    public void The_stick_label_follows_the_nest_record_in_the_next_frame_tick()
    {
        using var game = new GameHarness();
        (_, HudObjects hud, _, NestBuilding nest) = Counters(game, needed: 10, held: 3);
        Assert.Equal("3 / 10", hud.StickText.Text);

        // The record is changed directly, with no call to the bar, so the old text has to stand
        // until the next step.
        nest.nestDataToSave.numberOfSticks += 2;
        Assert.Equal("3 / 10", hud.StickText.Text);
        game.Step();

        Assert.Equal("5 / 10", hud.StickText.Text);

        // A count past the need (a record changed by hand) still reads as it is.
        nest.nestDataToSave.numberOfSticks = 12;
        game.Step();
        Assert.Equal("12 / 10", hud.StickText.Text);
        // Once the count is back below the need, the progress panel shows and the nest button is
        // hidden.
        nest.nestDataToSave.numberOfSticks = 5;
        game.Step();
        Assert.True(hud.StickStatistic.ActiveSelf);
        Assert.False(hud.NestButton.ActiveSelf);
    }

    [Fact]
    public void A_nest_finished_when_the_level_starts_shows_the_nest_button_and_no_progress_from_the_first_frame()
    {
        using var game = new GameHarness();
        (_, HudObjects hud, StickBar bar, _) = Counters(game, needed: 4, held: 4);

        Assert.False(hud.StickStatistic.ActiveSelf);
        Assert.True(hud.NestButton.ActiveSelf);

        // Something else showing the panel again is overruled every frame while the nest stays finished.
        bar.DisplayStickStatistics(true);
        game.Step();
        Assert.False(hud.StickStatistic.ActiveSelf);
    }

    [Fact]
    public void Pointing_the_stick_label_at_another_nest_takes_that_nest_afresh()
    {
        using var game = new GameHarness();
        NestBuilding other = null!;
        (_, HudObjects hud, StickBar bar, _) = Counters(game, needed: 10, held: 3);
        other = LevelProps.AddNest(game.Find(ObjectNames.DuckNests), new RockSpot(-5f, 5f, 1f), new NestSpot(0, 6, Pile: true), null);
        other.nestDataToSave.numberOfSticks = 1;

        bar.nest = other;
        // Init has to rewrite the text at once, from the new nest's own count and need: there is
        // no step before the label is read.
        bar.Init();

        Assert.Equal("1 / 6", hud.StickText.Text);
    }
}
