/*
 * Drives buttons and panels through a headless window and checks who gets a click and which tint
 * is drawn. The Screen helper sets the device's pointer and steps the host, so widgets see input
 * as they would from a real mouse. A click needs a press and a release on the same interactable
 * button, and its listeners run on the release frame ahead of behaviours. The colour tests count
 * frames of 1/60 s, so a fade of 0.5 s takes 30 steps and is halfway after 15.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Tests.Core;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

/// <summary>A 1280×720 window run by the headless host, so the pointer comes in as the devices give it.</summary>
internal sealed class Screen
{
    /// <summary>
    /// Clear of the buttons built here, though a panel that fills the window still covers it.
    /// </summary>
    public static readonly Vector2 Outside = new(1200, 700);

    /// <summary>
    /// With rethrow off, a listener's exception is left to the engine to log and count instead of
    /// reaching the test.
    /// </summary>
    public Screen(bool rethrow = true)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 3, RethrowExceptions = rethrow, DataDirectory = Path.GetTempPath() });
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>
    /// Runs one frame after the load, so the widgets have been through a first update and draw
    /// before the pointer is used.
    /// </summary>
    public void Open(Action<GameEngine> build)
    {
        Engine.Scenes.Open("Test", build);
        Host.StepOne();
    }

    /// <summary>One frame with the pointer at <paramref name="at"/>, held or not.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        // The devices keep these values until they are written again, so a held button stays held
        // through later steps.
        Host.Devices.MousePosition = at;
        Host.Devices.MouseLeft = held;
        Host.StepOne();
    }

    /// <summary>One frame in which the pointer goes down at <paramref name="at"/> and comes up again, then one with it up there.</summary>
    public void Tap(Vector2 at)
    {
        // An earlier held frame may have left the button down, and the tap has to begin with it
        // up.
        Host.Devices.MouseLeft = false;
        Host.Tap(at);
    }

    /// <summary>A button at (100, 100) of 200 × 80 whose clicks are counted.</summary>
    public static Button CountingButton(GameEngine e, string name, List<string> clicks, Vector2? offset = null)
    {
        Button button = new SceneObject(e, name).AddComponent(new Button { Offset = offset ?? new Vector2(100, 100), Size = new Vector2(200, 80) });
        // Records the name and not a number, so tests sharing one list can also check which button
        // was clicked and in what order.
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}

public class ButtonClickTests
{
    /// <summary>
    /// The centre of a button that spans 100 to 300 by 100 to 180; AlsoIn lies near its corner, for
    /// moves that stay inside.
    /// </summary>
    private static readonly Vector2 In = new(200, 140);
    private static readonly Vector2 AlsoIn = new(110, 110);

    // Frames, one word each: "in+" pointer over the button and held, "in-" over it and let go, "out+"/"out-"
    // elsewhere, "in*"/"out*" pressed and let go within one frame (a touchpad's tap), then a frame let go there; "lock" makes the button not interactable, "unlock" interactable again, "hide" hides it,
    // "show" shows it, between frames.
    [Theory]
    [InlineData("in+ in-", 1)]
    [InlineData("in+ in+ in+ in-", 1)]
    [InlineData("in+ also+ also-", 1)]
    [InlineData("in+ out-", 0)]
    [InlineData("in+ out+ in+ in-", 1)]
    [InlineData("out+ in+ in-", 0)]
    [InlineData("in- in- in-", 0)]
    [InlineData("lock in+ in-", 0)]
    [InlineData("in+ lock in-", 0)]
    [InlineData("lock in+ unlock in-", 0)]
    [InlineData("in+ hide show in-", 0)]
    [InlineData("in+ in- in+ in-", 2)]
    [InlineData("in*", 1)]
    [InlineData("in* in*", 2)]
    [InlineData("in* in- in*", 2)]
    [InlineData("out* in-", 0)]
    [InlineData("lock in*", 0)]
    public void A_click_is_a_press_and_a_release_over_the_same_interactable_button(string gesture, int expected)
    {
        var screen = new Screen();
        var clicks = new List<string>();
        Button button = null!;
        screen.Open(e => button = Screen.CountingButton(e, "Button", clicks));

        foreach (string step in gesture.Split(' '))
        {
            switch (step)
            {
                case "lock":
                    // Runs no frame of its own, so the change meets the pointer in the next step:
                    // in "in+ lock in-" it comes between press and release and cancels the click.
                    button.Interactable = false;
                    break;
                case "unlock":
                    button.Interactable = true;
                    break;
                case "hide":
                    button.SceneObject.SetActive(false);
                    // The pointer stays held while the button is hidden and when it comes back.
                    // The expected 0 clicks show that hiding drops the press and that reappearing
                    // under a held pointer does not start a new one.
                    screen.Pointer(In, held: true);
                    break;
                case "show":
                    button.SceneObject.SetActive(true);
                    screen.Pointer(In, held: true);
                    break;
                default:
                    // The start of the word picks the position and its last character the action:
                    // "also-" is AlsoIn let go, "out*" is a tap outside.
                    Vector2 at = step.StartsWith("in", StringComparison.Ordinal) ? In : step.StartsWith("also", StringComparison.Ordinal) ? AlsoIn : Screen.Outside;
                    if (step.EndsWith('*'))
                    {
                        screen.Tap(at);
                    }
                    else
                    {
                        screen.Pointer(at, held: step.EndsWith('+'));
                    }

                    break;
            }
        }

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void The_click_runs_on_the_release_frame_before_any_behaviour_and_while_paused()
    {
        var screen = new Screen();
        var seen = new List<string>();
        screen.Open(e =>
        {
            Screen.CountingButton(e, "Button", seen);
            new SceneObject(e, "Probe").AddComponent(new Probe { Label = "probe", Calls = seen });
        });
        // Stopping game time shows that clicks do not depend on it.
        screen.Engine.Time.TimeScale = 0f;
        seen.Clear();

        screen.Pointer(In, held: true);
        // Drops the press frame's Update and OnGUI entries, so the list below holds the release
        // frame alone.
        seen.Clear();
        screen.Pointer(In, held: false);

        Assert.Equal(["Button", "probe.Update", "probe.OnGUI"], seen);
    }

    [Fact]
    public void The_topmost_widget_that_stops_the_pointer_takes_the_press()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        SceneObject cover = null!;
        Panel coverPanel = null!;
        screen.Open(e =>
        {
            Screen.CountingButton(e, "Behind", clicks);

            // Drawn later over the same spot; its label and its gauge pass the press to it.
            Button front = Screen.CountingButton(e, "Front", clicks, new Vector2(150, 120));
            front.AddLabel("Go");
            front.SceneObject.AddChild("Gauge").AddComponent(new Image { FillParent = true, BlocksPointer = true });

            cover = new SceneObject(e, "Screen");
            coverPanel = cover.AddComponent(new Panel { FillParent = true, SortOrder = 5, BlocksPointer = true, Color = Color.Black.WithAlpha(0.5f) });
            cover.SetActive(false);
        });

        void Click(Vector2 at)
        {
            screen.Pointer(at, held: true);
            screen.Pointer(at, held: false);
        }

        // Front spans 150 to 350 by 120 to 200 and overlaps Behind. (250, 150) lies in both and
        // goes to Front, drawn later; (120, 110) lies in Behind alone.
        Click(new Vector2(250, 150));
        Click(new Vector2(120, 110));
        Assert.Equal(["Front", "Behind"], clicks);

        cover.SetActive(true);
        // Gives the cover a frame on screen before the next press.
        screen.Pointer(Screen.Outside, held: false);
        Click(new Vector2(250, 150));
        Click(new Vector2(120, 110));
        // The cover takes both presses although it is half transparent: BlocksPointer decides
        // this, not what shows through.
        Assert.Equal(2, clicks.Count);

        coverPanel.BlocksPointer = false;
        // The panel is still drawn on top, but with blocking off the press reaches the button
        // behind it.
        Click(new Vector2(120, 110));
        Assert.Equal(["Front", "Behind", "Behind"], clicks);

        // A button that is not interactable still stops the press: it does not fall through to what is behind.
        coverPanel.BlocksPointer = true;
        cover.SetActive(false);
        screen.Engine.Find("Front")!.GetComponent<Button>()!.Interactable = false;
        Click(new Vector2(250, 150));
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_counted_and_the_frame_goes_on()
    {
        var screen = new Screen(rethrow: false);
        var lines = new List<string>();
        screen.Engine.Log.AddSink(l => lines.Add(l.ToString()));
        var clicks = new List<string>();
        screen.Open(e =>
        {
            Button button = Screen.CountingButton(e, "Broken", clicks);
            button.OnClick.AddListener(() => throw new InvalidOperationException("no nest here"));
            // Added after the listener that throws, so its missing entry shows that the exception
            // ends the remaining listeners of that click.
            button.OnClick.AddListener(() => clicks.Add("after"));
        });

        screen.Pointer(In, held: true);
        screen.Pointer(In, held: false);
        // A further frame shows that the host keeps running and that the failure is counted once.
        screen.Pointer(In, held: false);

        Assert.Equal(["Broken"], clicks);
        Assert.Equal(1, screen.Engine.ExceptionCount);
        Assert.Contains(lines, l => l.Contains("no nest here", StringComparison.Ordinal) && l.Contains("'Broken'", StringComparison.Ordinal));
    }
}

public class ButtonColourTests
{
    private static readonly Color Face = new(1f, 0.5f, 0f, 1f);
    private static readonly Color Greyed = new(0.5f, 0.5f, 0.5f, 0.2f);

    /// <summary>
    /// The 0.5 s fade and the distinct colour per state let the tests tell a finished fade from a
    /// partial one; Greyed also changes alpha, so that channel is covered.
    /// </summary>
    private static Button Faded(GameEngine e) => new SceneObject(e, "Button").AddComponent(new Button
    {
        Offset = new Vector2(100, 100),
        Size = new Vector2(200, 80),
        Color = Face,
        Shape = ImageShape.Rectangle,
        FadeDuration = 0.5f,
        HighlightedColor = new Color(0.9f, 0.9f, 0.9f),
        PressedColor = new Color(0.6f, 0.6f, 0.6f),
        DisabledColor = Greyed,
    });

    /// <summary>
    /// Compares to three decimals, because fade progress built up from frame times is not exact in
    /// floating point.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void States_fade_in_over_real_time_while_paused_alpha_included_and_multiply_the_face()
    {
        var screen = new Screen();
        Button button = null!;
        screen.Open(e => button = Faded(e));
        screen.Engine.Time.TimeScale = 0f;
        double paused = screen.Engine.Time.GameTime;
        AssertColor(Color.White, button.Tint);

        button.Interactable = false;
        screen.Host.Step(15);
        // 15 frames are 0.25 s, half the fade: white and Greyed meet at (0.75, 0.75, 0.75, 0.6).
        AssertColor(Color.Lerp(Color.White, Greyed, 0.5f), button.Tint);
        // The drawn colour is face times tint by channel: red 1 * 0.75, green 0.5 * 0.75, blue 0
        // and alpha 1 * 0.6.
        AssertColor(new Color(0.75f, 0.375f, 0f, 0.6f), screen.Engine.UI.Commands[0].Color);

        screen.Host.Step(15);
        Assert.Equal(ButtonState.Disabled, button.State);
        AssertColor(Greyed, button.Tint);
        AssertColor(new Color(0.5f, 0.25f, 0f, 0.2f), screen.Engine.UI.Commands[0].Color);
        Assert.False(button.IsFading);
        Assert.Equal(paused, screen.Engine.Time.GameTime);

        // Back to normal through hover and press: each change starts from where the tint is.
        button.Interactable = true;
        // This frame already counts towards the fade, so 29 more complete the 30 that 0.5 s needs.
        screen.Pointer(new Vector2(150, 150), held: false);
        screen.Host.Step(29);
        Assert.Equal(ButtonState.Highlighted, button.State);
        AssertColor(button.HighlightedColor, button.Tint);
        screen.Pointer(new Vector2(150, 150), held: true);
        screen.Host.Step(29);
        Assert.Equal(ButtonState.Pressed, button.State);
        AssertColor(button.PressedColor, button.Tint);
    }

    [Fact]
    public void A_button_takes_its_state_colour_at_once_when_first_shown_and_when_shown_again()
    {
        var screen = new Screen();
        Button button = null!;
        screen.Open(e =>
        {
            button = Faded(e);
            button.Interactable = false;
        });
        // One frame has run, which would be a thirtieth of a fade, yet the tint is already Greyed.
        AssertColor(Greyed, button.Tint);

        button.SceneObject.SetActive(false);
        button.Interactable = true;
        screen.Host.StepOne();
        // Hidden, the button keeps its old tint although its state has changed; the new colour is
        // taken when it is shown again.
        AssertColor(Greyed, button.Tint);

        button.SceneObject.SetActive(true);
        screen.Host.StepOne();
        // The full white after a single frame rules out a fade from Greyed.
        AssertColor(Color.White, button.Tint);
    }

    // The press feedback a key gives goes through the same fade: in real time or game time, with or without alpha.
    [Theory]
    [InlineData(true, true, 0.5f, 0.5f)]
    [InlineData(true, false, 0.5f, 1f)]
    [InlineData(false, true, 0f, 1f)]
    public void A_cross_fade_runs_on_the_clock_it_was_given(bool ignoreTimeScale, bool useAlpha, float progress, float alpha)
    {
        var screen = new Screen();
        Panel panel = null!;
        screen.Open(e => panel = new SceneObject(e, "Panel").AddComponent(new Panel { Size = new Vector2(10, 10), Color = Color.White }));
        screen.Engine.Time.TimeScale = 0f;

        // Fades from white to transparent black. The 15 frames below are 0.25 s of real time, or
        // half the fade, but no game time at all, which is why the third case keeps progress 0.
        panel.CrossFadeColor(new Color(0f, 0f, 0f, 0f), 0.5f, ignoreTimeScale, useAlpha);
        screen.Host.Step(15);

        // Colour channels fall from 1 to 0, so they stand at 1 - progress; alpha follows them only
        // when useAlpha is set, and otherwise stays at 1.
        AssertColor(new Color(1f - progress, 1f - progress, 1f - progress, alpha), panel.Tint);
    }
}
