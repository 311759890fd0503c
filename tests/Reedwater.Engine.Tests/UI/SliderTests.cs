/*
 * Drives a Slider by pointer, code, arrow steps and input script, and checks both the value it
 * ends on and the list of values it reported. Most tests start from Open, which places one slider
 * on a Screen and records its change events. With the full track, a pointer at x means (x - 110) /
 * 200, clamped to 0..1 and rounded to steps of 0.05. The slider starts at 1, which is why an
 * ignored press leaves that value.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class SliderTests
{
    // A track 220 wide and 20 high at (100, 100): the knob's centre runs from x = 110 to x = 310.
    private static (Screen Screen, Slider Slider, List<float> Changes) Open(bool interactable = true, string? script = null)
    {
        var screen = new Screen();
        Slider slider = null!;
        screen.Open(e => slider = new SceneObject(e, "Volume").AddComponent(new Slider { Offset = new Vector2(100, 100), Size = new Vector2(220, 20), Interactable = interactable }));
        var changes = new List<float>();
        // Listening starts once the slider is in the scene, so the list holds only what a test
        // itself causes.
        slider.OnValueChanged.AddListener(changes.Add);
        return (screen, slider, changes);
    }

    /// <summary>
    /// y = 110 is the middle of the track's height, 100 to 120, so only x decides whether a press
    /// lands on it.
    /// </summary>
    private static Vector2 At(float x) => new(x, 110);

    // Frames as "x+" (pointer at x, held) or "x-" (at x, let go) → the value after them and every value
    // the slider reported: a press moves the knob there, a drag carries it (past the ends it stops at 0 or
    // 1), a release keeps it, and a press that started elsewhere moves nothing.
    [Theory]
    [InlineData("210+ 210-", 0.5f, new[] { 0.5f })]
    [InlineData("150+ 230+ 290+ 290-", 0.9f, new[] { 0.2f, 0.6f, 0.9f })]
    [InlineData("200+ 500+ 500-", 1f, new[] { 0.45f, 1f })]
    [InlineData("200+ 0+ 0-", 0f, new[] { 0.45f, 0f })]
    [InlineData("212+ 213+ 213-", 0.5f, new[] { 0.5f })]
    [InlineData("600+ 200+ 200-", 1f, new float[0])]
    public void The_pointer_moves_the_knob_in_whole_steps_and_each_new_value_is_reported_once(string frames, float value, float[] reported)
    {
        (Screen screen, Slider slider, List<float> changes) = Open();
        foreach (string frame in frames.Split(' '))
        {
            // The last character is the button state and the rest is x. For "213+" the value is
            // 103 / 200 = 0.515, which rounds to 0.5 as 212 did, so nothing new is reported.
            screen.Pointer(At(float.Parse(frame[..^1], System.Globalization.CultureInfo.InvariantCulture)), frame[^1] == '+');
        }

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(reported, changes.ToArray(), new FloatNear());
        // Each row ends with a release, so no drag may outlive it.
        Assert.False(slider.IsDragging);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_keeps_its_value_under_the_pointer_and_the_arrows()
    {
        (Screen screen, Slider slider, List<float> changes) = Open(interactable: false);
        screen.Pointer(At(150), true);
        screen.Pointer(At(250), false);
        // If it were obeyed, three steps down from 1 would give 0.85.
        slider.Nudge(-3);

        Assert.Equal(1f, slider.Value);
        Assert.Empty(changes);
    }

    // value set (from 0.5) → value kept: clamped to 0..1, rounded to the step, not-a-number as 0
    [Theory]
    [InlineData(0.42f, 0.4f)]
    [InlineData(0.43f, 0.45f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_value_set_from_code_lands_on_a_step_inside_the_track(float set, float kept)
    {
        (_, Slider slider, List<float> changes) = Open();
        // A quiet start at 0.5 keeps the list empty, and no row ends on 0.5, so the first set
        // below must report.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = set;
        // The repeat lands on the value already held, so the list must still have one entry. For
        // 0.43 that is 0.43 / 0.05 = 8.6, rounded to 9 steps, or 0.45.
        slider.Value = set;

        Assert.Equal(kept, slider.Value, 4);
        Assert.Single(changes);
    }

    [Fact]
    public void Arrow_steps_stop_at_the_ends_and_a_quiet_set_reports_nothing()
    {
        (_, Slider slider, List<float> changes) = Open();
        slider.SetValueWithoutNotify(0.1f);
        slider.Nudge(-1);
        slider.Nudge(-1);
        // Already at 0 after 0.05 and 0, so this step changes nothing and adds no report; the five
        // steps up then reach 0.25.
        slider.Nudge(-1);
        slider.Nudge(5);

        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal([0.05f, 0f, 0.25f], changes.ToArray(), new FloatNear());
    }

    [Fact]
    public void A_slide_line_presses_the_track_where_its_value_lies_and_a_missing_slider_stops_the_run()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true }, InputScript.Parse("0.05 slide Volume 0.35\n0.5 slide Nobody 0.5").Script!);
        Slider slider = null!;
        host.Engine.Scenes.Open("Test", e => slider = new SceneObject(e, "Volume").AddComponent(new Slider { Offset = new Vector2(100, 100), Size = new Vector2(220, 20) }));
        // Enough steps to pass the first line's time. A value of 0.35 lies at x = 110 + 0.35 × 200
        // = 180.
        host.Step(10);
        Assert.Equal(0.35f, slider.Value, 4);

        host.Step(60);
        Assert.True(host.Ended);
        // The failure is kept on the script, not thrown out of Step even with RethrowExceptions
        // on. It counts lines from 1 and quotes the one that failed.
        Assert.Equal("Input script line 2: 'Nobody' is not an active slider: \"0.5 slide Nobody 0.5\"", host.Script!.Error!.ToString());
    }

    [Fact]
    public void A_slider_with_room_for_its_value_writes_it_at_its_end_and_keeps_the_track_short_of_it()
    {
        // 60 px kept of 220: the knob's centre runs from x = 110 to x = 250.
        (Screen screen, Slider slider, _) = Open();
        slider.ValueRoom = 60f;
        // On the full track x = 250 would be 0.7; with the room kept it is the far end, so it
        // gives 1.
        screen.Pointer(At(250), true);
        screen.Pointer(At(250), false);
        Assert.Equal(1f, slider.Value, 4);

        // 70 of the 140 px left to the knob, so 0.5, where the full track would give 0.35.
        screen.Pointer(At(180), true);
        screen.Pointer(At(180), false);
        screen.Host.StepOne();
        Assert.Equal(0.5f, slider.Value, 4);
        GuiCommand number = Assert.Single(screen.Engine.UI.Commands, c => c.Kind == GuiCommandKind.Text);
        Assert.Equal("50 %", number.Text);
        // The track now ends at 100 + 220 - 60 = 260, the border between the number and all else
        // drawn.
        Assert.True(number.Rect.X >= 260f, "the number overlaps the track");
        Assert.All(screen.Engine.UI.Commands.Where(c => c.Kind != GuiCommandKind.Text), c => Assert.True(c.Rect.X + c.Rect.Width <= 260f + 0.01f));

        slider.ValueRoom = 0f;
        screen.Host.StepOne();
        Assert.DoesNotContain(screen.Engine.UI.Commands, c => c.Kind == GuiCommandKind.Text);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        /// <summary>
        /// Steps of 0.05 are not exact in a float, so values match within a tolerance far smaller
        /// than one step.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
