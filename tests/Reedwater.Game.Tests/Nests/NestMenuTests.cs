/*
 * Checks the nest menu and the overlay around it on a small level built by NestPond.Open. A test
 * sets the nest records and the duck's place, acts through key presses, clicks or moved objects,
 * steps the game so the change is taken up, then reads panels, text and time scale. Frames keep
 * running while the open menu holds game time still, so steps matter there too.
 */
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Physics;
using UI;

namespace Reedwater.Game.Tests.Nests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes sharing the store must
/// carry this same collection name.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class NestMenuTests
{
    private static readonly Vector3 NestAt = new(4f, 0f, 0f);
    private static readonly Vector3 AtNest = NestAt + new Vector3(0f, 0f, -1.2f);

    /// <summary>
    /// Panel and overlay are exact opposites. The nest button counts as overlay, so a caller
    /// expecting true needs the duck at a finished nest.
    /// </summary>
    private static void AssertOverlayShown(NestPond level, bool shown)
    {
        Assert.Equal(!shown, level.Menu.Panel.ActiveSelf);
        Assert.Equal(shown, level.Hud.Canvas.ActiveSelf);
        Assert.Equal(shown, level.Controls.ActiveSelf);
        Assert.Equal(shown, level.Hud.NestButton.ActiveSelf);
    }

    // how the menu is closed: its button, or Escape let go
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_open_menu_stops_game_time_and_hides_the_overlay_until_it_is_closed_which_runs_time_at_full_speed(bool escape)
    {
        using var game = new GameHarness();
        NestPond level = NestPond.Open(game, [NestAt], [NestPond.Finished(eggs: 1)], duckAt: AtNest);
        game.Step();
        // Half speed beforehand tells a close that sets full speed from one that restores the
        // earlier scale: the last assert wants 1, not 0.5.
        game.Engine.Time.TimeScale = 0.5f;
        AssertOverlayShown(level, true);

        level.OpenMenu();
        double gameTime = game.Engine.Time.GameTime;
        game.Step(30);
        Assert.True(level.Paused);
        Assert.Equal(gameTime, game.Engine.Time.GameTime);
        AssertOverlayShown(level, false);

        // Frame ticks go on inside: a hatch shows at once in the egg text.
        level.Energy.energy = 10f;
        game.Step();
        // The nest began with one egg and room for three, so hatching must leave 0 / 3.
        game.Host.Click(NestMenu.HatchButtonName);
        game.Step();
        Assert.StartsWith("You have 0 / 3 eggs", level.InfoText, StringComparison.Ordinal);

        if (escape)
        {
            // The key gets a step to be read, whereas the click must have closed the menu by the
            // time it returns.
            game.Host.Press(NestMenu.CloseKey);
            game.Step();
        }
        else
        {
            game.Host.Click(NestMenu.CloseButtonName);
        }

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        AssertOverlayShown(level, true);
    }

    [Fact]
    public void The_nest_key_opens_the_menu_only_while_the_nest_button_is_on_screen()
    {
        using var game = new GameHarness();
        var record = new NestData { numberOfSticks = 2 };
        NestPond level = NestPond.Open(game, [NestAt], [record], duckAt: AtNest);
        game.Step();

        game.Host.Press(NestButton.OpenKey);
        game.Step();
        Assert.False(level.Menu.Panel.ActiveSelf);
        Assert.False(level.Paused);

        // The test finishes the nest by changing the record in place, so the level must be reading
        // this very object. The step before the key press lets the nest button come up.
        record.numberOfSticks = NestPond.Needed;
        record.nestIsFinished = true;
        game.Step();
        game.Host.Press(NestButton.OpenKey);
        game.Step();
        Assert.True(level.Menu.Panel.ActiveSelf);
        Assert.True(level.Paused);
    }

    // stick progress kept on screen → shown after the duck left the unfinished nest
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_an_unfinished_nest_the_duck_brings_up_the_stick_progress_and_takes_it_away_unless_it_stays(bool stayVisible)
    {
        using var game = new GameHarness();
        NestPond level = NestPond.Open(game, [NestAt], [new NestData { numberOfSticks = 1 }]);
        level.StickBar.stayVisible = stayVisible;
        // Hidden by hand so that seeing it active later proves the duck's arrival turned it on;
        // the duck starts outside the nest.
        level.Hud.StickStatistic.SetActive(false);

        level.PlaceDuck(AtNest);
        game.Step(3);
        Assert.True(level.Hud.StickStatistic.ActiveSelf);
        Assert.False(level.Hud.NestButton.ActiveSelf);

        level.PlaceDuck(new Vector3(-6f, 0f, -6f));
        game.Step(3);
        Assert.Equal(stayVisible, level.Hud.StickStatistic.ActiveSelf);
    }

    [Fact]
    public void What_else_enters_a_nest_leaves_the_overlay_alone()
    {
        using var game = new GameHarness();
        NestPond level = NestPond.Open(game, [NestAt], [new NestData { numberOfSticks = 1 }]);
        level.StickBar.stayVisible = false;
        level.Hud.StickStatistic.SetActive(false);
        var beaver = new SceneObject(game.Engine, "Beaver") { Tag = "Beaver" };
        beaver.Transform.Position = new Vector3(-8f, 0f, 0f);
        beaver.AddComponent(new SphereCollider { Radius = 0.4f });
        beaver.AddComponent<RigidBody>();
        level.AddStick(new Vector3(-8f, 0f, 3f));

        // Moved in from far off, so the beaver really enters the nest after it was built
        // elsewhere.
        beaver.Transform.Position = AtNest;
        level.AddStick(NestAt + new Vector3(0.6f, 0f, 0f));
        game.Step(3);

        Assert.False(level.Hud.StickStatistic.ActiveSelf);
        Assert.False(level.Hud.NestButton.ActiveSelf);
    }

    [Fact]
    public void The_egg_text_shows_the_capacity_the_nest_has_now()
    {
        using var game = new GameHarness();
        NestPond level = NestPond.Open(game, [NestAt], [NestPond.Finished(eggs: 2)], duckAt: AtNest);
        // One duckling pays the first nest step, which lifts the capacity from 3 to 4 while both
        // eggs stay.
        level.Ducklings.ducklingCount = 1;
        level.OpenMenu();
        game.Step();
        Assert.Equal(NestInfoText.Line(2, 3), level.InfoText);

        game.Host.Click(NestMenu.NestButtonName);
        game.Step();

        Assert.Equal(NestInfoText.Line(2, 4), level.InfoText);
    }
}
