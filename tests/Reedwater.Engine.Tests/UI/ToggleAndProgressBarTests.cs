/*
 * Checks the toggle and the progress bar through the engine's own input, stepping and drawing. The
 * toggle tests attach a listener while the scene opens, then play clicks and code changes and
 * compare the collected events with the final value. One test sends its click through an input
 * script that names the object. The bar test sets a value, steps once so that draw commands exist,
 * and reads both the stored value and those commands.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Lies inside the toggle opened below, which covers x 100 to 200 and y 100 to 140; moving
    /// either one alone makes the clicks miss.
    /// </summary>
    private static readonly Vector2 In = new(150, 120);

    // Steps, one word each: "click" a click over it, "lock"/"unlock" its interactable flag, "set-on"/"set-off"
    // a value set by code, "quiet-off" a value set without the event; then the events seen and the value.
    [Theory]
    [InlineData("click", "False", false)]
    [InlineData("click click", "False True", true)]
    [InlineData("set-on", "", true)]
    [InlineData("set-off set-off", "False", false)]
    [InlineData("lock click", "", true)]
    [InlineData("lock click unlock click", "False", false)]
    [InlineData("quiet-off click", "True", true)]
    public void A_click_or_a_new_value_flips_it_and_raises_the_event_once_with_the_new_value(string steps, string events, bool isOn)
    {
        var screen = new Screen();
        Toggle toggle = null!;
        var seen = new List<bool>();
        screen.Open(e =>
        {
            toggle = new SceneObject(e, "Music").AddComponent(new Toggle { Offset = new Vector2(100, 100), Size = new Vector2(100, 40) });
            toggle.OnValueChanged.AddListener(seen.Add);
        });

        // The toggle starts on, which is why "set-on" raises nothing. In "lock click unlock click"
        // the first click is ignored and the second turns it off, giving the single event "False".
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "click":
                    screen.Host.Click(In);
                    break;
                case "lock":
                    toggle.Interactable = false;
                    break;
                case "unlock":
                    toggle.Interactable = true;
                    break;
                case "set-on":
                    toggle.IsOn = true;
                    break;
                case "set-off":
                    toggle.IsOn = false;
                    break;
                case "quiet-off":
                    // Leaves no entry in the list, so in "quiet-off click" only the click's flip
                    // back to true is seen.
                    toggle.SetIsOnWithoutNotify(false);
                    break;
            }
        }

        Assert.Equal(events, string.Join(' ', seen));
        Assert.Equal(isOn, toggle.IsOn);
    }

    [Fact]
    public void A_script_click_line_reaches_a_toggle_by_its_name()
    {
        // Parse gives a null Script when there is none to return, so the "!" relies on this line
        // being valid.
        var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true }, InputScript.Parse("0.1 click Sound").Script!);
        Toggle toggle = null!;
        host.Engine.Scenes.Open("Test", e => toggle = new SceneObject(e, "Sound").AddComponent(new Toggle { Offset = new Vector2(600, 300), Size = new Vector2(90, 44) }));

        host.Step(20);

        // A script that ran without failing does not yet prove that the click landed; the toggle
        // going from its starting true to false does.
        Assert.False(host.Script!.Failed);
        Assert.False(toggle.IsOn);
    }
}

public class ProgressBarTests
{
    // value set → value kept and the width of the fill shown in a 400-pixel bar (none at 0)
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 50f, 200f)]
    [InlineData(2f, 2f, 8f)]
    [InlineData(100f, 100f, 400f)]
    [InlineData(250f, 100f, 400f)]
    [InlineData(-10f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_value_is_kept_between_0_and_100_and_fills_that_part_of_the_bar(float set, float kept, float fillWidth)
    {
        var screen = new Screen();
        ProgressBar bar = null!;
        screen.Open(e => bar = new SceneObject(e, "Bar").AddComponent(new ProgressBar { Offset = new Vector2(100, 100), Size = new Vector2(400, 20) }));

        bar.Value = set;
        screen.Host.StepOne();

        Assert.Equal(kept, bar.Value);
        // The first command is the whole bar and the second its fill. The fill is measured by its
        // clip, so 2 of 100 in a 400-pixel bar must give a clip 8 wide.
        GuiCommand[] drawn = [.. screen.Engine.UI.Commands];
        Assert.Equal(new Rect(100, 100, 400, 20), drawn[0].Rect);
        if (fillWidth == 0f)
        {
            Assert.Single(drawn);
        }
        else
        {
            Assert.Equal(fillWidth, drawn[1].Clip.Width, 1e-3f);
        }
    }
}
