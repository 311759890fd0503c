/*
 * Checks what the player sees while a death runs: the stick counter, the pause button and the
 * place of the death card. The theory calls the falling-count formula alone; the two facts load
 * scene 1 in a GameHarness and step it by frames. One starts a death through StartDeath and reads
 * the interface at chosen moments, while the other only switches the card on and measures it.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class DeathScreenLookTests
{
    // sticks in the nest, real seconds into the death screen → sticks the counters show
    [Theory]
    [InlineData(4, 0.0, 4)]
    [InlineData(4, 1.0, 2)]
    [InlineData(4, 1.9, 1)]
    [InlineData(4, 2.0, 0)]
    [InlineData(4, 2.9, 0)]
    [InlineData(1, 0.5, 1)]
    [InlineData(0, 0.0, 0)]
    public void The_nest_count_falls_over_the_death_screen_to_nothing_before_the_return(int sticks, double seconds, int shown) =>
        Assert.Equal(shown, DeathScreen.FallingSticks(sticks, seconds));

    /// <summary>
    /// Frames last about 1/60 s, so the checks after StartDeath fall at 2, 62, 127 and 197 frames,
    /// roughly 0.03, 1.0, 2.1 and 3.3 seconds.
    /// </summary>
    [Fact]
    public void During_a_death_the_counters_show_the_nest_falling_apart_and_the_pause_button_reads_off()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        game.Step();
        DeathBehaviour death = game.Find(EggsAndDeath.DeathBehaviourName).GetComponent<DeathBehaviour>()!;
        death.Nest.nestDataToSave.numberOfSticks = 4;
        game.Step();
        TextLabel count = game.Engine.FindObjectOfType<StickBar>()!.text;
        Button pause = game.Find(PauseMenuUi.PauseButtonName).GetComponent<Button>()!;
        Assert.Equal(("4 / 5", true), (count.Text, pause.Interactable));

        SceneObject alligator = game.Engine.FindWithTag(DeathBehaviour.KillerTagAlligator)!;
        death.StartDeath(death, 50f, alligator.GetComponentInChildren<Collider>()!);
        game.Step(2);
        Assert.Equal(("4 / 5", false), (count.Text, pause.Interactable));

        game.Step(60);
        Assert.Equal("2 / 5", count.Text);
        game.Step(65);
        Assert.Equal("0 / 5", count.Text);
        // Only the display has fallen so far: the nest still holds its 4 sticks while the label
        // reads 0, and loses them later in the death.
        Assert.Equal(4, death.Nest.GETNumberOfSticks());

        game.Step(70);
        Assert.Equal(0, death.Nest.GETNumberOfSticks());
        Assert.Equal(("0 / 5", true), (count.Text, pause.Interactable));
    }

    [Fact]
    public void The_death_card_stands_low_in_the_window_below_the_duck()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);
        SceneObject youDied = game.Engine.FindObjectOfType<DeathBehaviour>()!.youDied;
        youDied.SetActive(true);
        game.Step();
        Rect card = youDied.Transform.Find("Card")!.SceneObject.GetComponent<Panel>()!.ScreenRect;

        // The duck is drawn a little below the window's middle; the card keeps to the bottom quarter.
        Vector2 screen = game.Engine.Gui.ScreenSize;
        // Y grows downward, so the card's top edge must lie below 72 % of the height, which is
        // 518.4 in a window 720 high.
        Assert.True(card.Y > screen.Y * 0.72f, $"the card at {card} reaches up over the duck");
    }
}
