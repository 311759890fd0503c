/*
 * Checks the script's click action from end to end: a parsed script drives a headless host, and
 * button listeners record which button was clicked on which frame. A click takes two frames, a
 * press and then a release, and the button is looked up by name when its line comes due. The press
 * follows the pointer's normal route, so a covering panel can take it without an error, whereas a
 * name with no active button ends the run. Frames last 1/60 s, so a line at time t falls on frame
 * t * 60 + 1.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.Scripting;

public class ClickScriptTests
{
    /// <summary>
    /// Entries read name@frame, so a single comparison checks both the target and the release
    /// frame.
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Keeps references to the scene's objects so that tests can show or hide them between frames.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objects = new();

    /// <summary>A host on a scene with the button "Dash", the hidden button "Lay", the panel "Sign" and a screen that covers "Dash" when shown.</summary>
    private HeadlessHost Host(string script)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true }, InputScript.Parse(script).Script!);
        host.Engine.Log.AddSink(l => _log.Add(l.ToString()));
        host.Engine.Scenes.Open("Test", e =>
        {
            foreach ((string name, float x) in new[] { ("Dash", 100f), ("Lay", 400f) })
            {
                _objects[name] = new SceneObject(e, name);
                Button button = _objects[name].AddComponent(new Button { Offset = new Vector2(x, 500), Size = new Vector2(120, 120) });
                button.OnClick.AddListener(() => _clicks.Add($"{name}@{e.Time.FrameCount}"));
            }

            _objects["Lay"].SetActive(false);
            new SceneObject(e, "Sign").AddComponent(new Panel { Offset = new Vector2(700, 100), Size = new Vector2(50, 50) });
            // Spans 50 to 350 by 450 to 750, which contains "Dash" (100 to 220 by 500 to 620) but
            // not "Lay", which starts at x 400.
            SceneObject cover = _objects["Cover"] = new SceneObject(e, "Cover");
            cover.AddComponent(new Panel { Offset = new Vector2(50, 450), Size = new Vector2(300, 300), BlocksPointer = true, SortOrder = 1, Color = Color.Black });
            cover.SetActive(false);
        });
        return host;
    }

    [Fact]
    public void A_click_presses_the_button_one_frame_and_releases_it_the_next_and_a_second_one_waits_its_turn()
    {
        // 0.05 s is the 4th frame at 1/60 s.
        HeadlessHost host = Host("0.05 click Dash\n0.05 click Dash");
        var pressed = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            host.StepOne();
            if (host.Engine.Find("Dash")!.GetComponent<Button>()!.State == ButtonState.Pressed)
            {
                pressed.Add(host.Engine.Time.FrameCount);
            }
        }

        // The second click is due on frame 4 as well, but waits for the first release on frame 5,
        // so it presses on 6 and releases on 7.
        Assert.Equal([4, 6], pressed);
        Assert.Equal(["Dash@5", "Dash@7"], _clicks);
        Assert.True(host.Script!.Finished);
    }

    [Fact]
    public void The_button_is_looked_up_when_the_line_comes_due_and_the_press_goes_where_the_mouse_would()
    {
        HeadlessHost host = Host("0.5 click Lay\n1 click Dash\n1.5 click Dash");
        host.Engine.Time.TimeScale = 0f;
        host.Step(20);
        // "Lay" is shown after frame 20, ahead of its line at 0.5 s: pressed on frame 31, clicked
        // on 32. A lookup at the start would have met a hidden button.
        _objects["Lay"].SetActive(true);
        host.Step(30);
        Assert.Equal(["Lay@32"], _clicks);

        // A screen over the button takes the press: no click, and no error either.
        _objects["Cover"].SetActive(true);
        // Runs frames 51 to 110, which take in both "Dash" lines, due on frames 61 and 91.
        host.Step(60);
        Assert.Equal(["Lay@32"], _clicks);
        Assert.False(host.Script!.Failed);
        Assert.True(host.Script.Finished);
    }

    // The name on line 3, and an object hidden on the 20th frame, before the line comes due.
    [Theory]
    [InlineData("Nobody", null)]
    [InlineData("Lay", null)]
    [InlineData("Sign", null)]
    [InlineData("Dash", "Dash")]
    public void A_name_that_is_not_an_active_button_stops_the_run_naming_the_line(string name, string? hide)
    {
        HeadlessHost host = Host($"0.1 click Dash\n\n0.5 click {name}\n1 click Dash");
        host.Step(20);
        if (hide is not null)
        {
            _objects[hide].SetActive(false);
        }

        int ran = host.Step(100);

        Assert.Equal(10, ran);
        Assert.True(host.Ended);
        InputScriptError error = host.Script!.Error!;
        Assert.Equal(3, error.LineNumber);
        Assert.Equal($"0.5 click {name}", error.Text);
        string message = $"Input script line 3: '{name}' is not an active button: \"0.5 click {name}\"";
        Assert.Equal(message, error.ToString());
        Assert.Equal(message, host.Engine.Lifetime().Failure);
        Assert.Contains(message, _log);
        // The first line presses on frame 7 and releases on 8, so a later failure does not undo
        // clicks already made.
        Assert.Equal(["Dash@8"], _clicks);
    }
}
