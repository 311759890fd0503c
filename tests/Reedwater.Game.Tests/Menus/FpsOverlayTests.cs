/*
 * Covers the frame-rate overlay from its arithmetic to its drawing and its key. The theories check
 * the static sizing and formatting helpers without a game. The facts run a GameHarness: one reads
 * the smoothed time and the draw commands at 1920 × 1080, the other presses the key and then opens
 * a level to see that the choice holds.
 */
using System.Numerics;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Levels;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class FpsOverlayTests
{
    // screen height → label height, font size
    [Theory]
    [InlineData(720, 14, 70)]
    [InlineData(1080, 21, 105)]
    [InlineData(100, 2, 10)]
    public void The_label_grows_with_the_screen_height(int height, int label, int font)
    {
        // The rows fit two percent of the height with the fraction dropped (1080 gives 21.6, so
        // 21), and a font five times that whole number: 105, not 108.
        Assert.Equal(label, fps_showing.LabelHeight(height));
        Assert.Equal(font, fps_showing.FontSize(height));
    }

    // smoothed frame time → line
    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.05f, "50.0 ms (20 fps)")]
    [InlineData(0f, "0.0 ms")]
    public void The_line_shows_time_and_rate_once_measured(float deltaTime, string expected) =>
        Assert.Equal(expected, fps_showing.Format(deltaTime));

    [Fact]
    public void The_overlay_settles_on_the_frame_rate_while_paused_and_draws_at_the_top_left()
    {
        using var game = new GameHarness();
        game.Host.ScreenSize = new Vector2(1920, 1080);
        FpsOverlaySettings.Of(game.Engine).Shown = true;
        TestLevel.Open(game);
        var overlay = game.Engine.FindObjectOfType<fps_showing>()!;

        // With game time stopped the line can only settle if it is fed by real frame time; 200
        // steps leave a tenth-per-frame smoothing practically no remainder.
        game.Engine.Time.TimeScale = 0f;
        game.Step(200);
        Assert.Equal("16.7 ms (60 fps)", overlay.Text);

        // Along the top edge, full size, between the counters (to x 344 × 1.5) and the pause button (from 1920 − 92 × 1.5).
        List<GuiCommand> commands = [.. game.Engine.Gui.Commands];
        // The plate is looked up as the command just before the text, so the two must stay
        // adjacent in drawing order.
        int at = commands.FindIndex(c => c.Text == overlay.Text);
        GuiCommand line = commands[at];
        Assert.Equal(0f, line.Rect.Y);
        Assert.Equal(105f, line.Size);
        Assert.Equal(fps_showing.Ink, line.Color);
        GuiCommand plate = commands[at - 1];
        Assert.Equal(GuiCommandKind.RoundedRect, plate.Kind);
        Assert.True(plate.Rect.X >= 516f && plate.Rect.X + plate.Rect.Width <= 1782f, $"the line's plate at {plate.Rect} covers a counter or the pause button");

        // A slower frame moves the smoothed time a tenth of the way.
        float before = overlay.deltaTime;
        // From about 0.0167 s, one frame of 0.05 s gives 0.0167 + 0.0333 × 0.1, about 0.02 s.
        game.FrameTime = 0.05f;
        game.Step();
        Assert.Equal(before + (0.05f - before) * 0.1f, overlay.deltaTime, 1e-6f);
    }

    [Fact]
    public void Its_key_switches_it_and_the_choice_lasts_into_the_next_scene()
    {
        using var game = new GameHarness();
        game.Step();
        var holder = game.Find(FpsOverlayToggle.ObjectName);
        var shown = holder.Transform.Find(FpsOverlayToggle.OverlayName)!.SceneObject;
        Assert.False(shown.ActiveSelf);

        game.Hold(Key.F3);
        game.Step();
        game.Release();
        game.Step();
        Assert.True(shown.ActiveSelf);

        TestLevel.Open(game);
        Assert.True(game.Find(FpsOverlayToggle.ObjectName).Transform.Find(FpsOverlayToggle.OverlayName)!.SceneObject.ActiveSelf);
    }
}
