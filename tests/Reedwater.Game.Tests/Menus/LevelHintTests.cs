/*
 * Plays level 1 in a window of a given size, then checks where the swim hint lands. The bar comes
 * from the GUI command list and the controls from the widgets drawn, so both are compared as
 * screen rectangles of the same frame.
 */
using System.Numerics;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class LevelHintTests
{
    // window width and height; the tall and the narrow ones are where the bar used to outgrow the screen
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(900, 1200)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    public void The_swim_hint_fits_the_window_clear_of_the_on_screen_controls(int width, int height)
    {
        using var game = new GameHarness();
        game.PlayLevel(1);
        game.Engine.Gui.ScreenSize = new Vector2(width, height);
        game.Step(2);

        IReadOnlyList<GuiCommand> commands = game.Engine.Gui.Commands;
        int text = commands.ToList().FindIndex(c => c.Text == LevelHint.SwimHint);
        // The bar is taken from the command just before the text, so index 0 must fail too, along
        // with the -1 FindIndex gives for no match.
        Assert.True(text > 0, "the swim hint is not drawn");
        Rect bar = commands[text - 1].Rect;

        Assert.True(bar.X >= 0f && bar.X + bar.Width <= width && bar.Y >= 0f && bar.Y + bar.Height <= height, $"bar {bar} outside {width}×{height}");
        foreach (string control in new[] { ControlsPanel.JoystickName, ControlsPanel.DashButtonName, ControlsPanel.QuackButtonName })
        {
            Rect r = game.Engine.UI.Drawn.First(w => w.SceneObject.Name == control).ScreenRect;
            // Being clear on one axis is enough, and edges that just touch count as apart.
            bool apart = bar.X + bar.Width <= r.X || r.X + r.Width <= bar.X || bar.Y + bar.Height <= r.Y || r.Y + r.Height <= bar.Y;
            Assert.True(apart, $"at {width}×{height} the bar {bar} runs under {control} {r}");
        }
    }
}
