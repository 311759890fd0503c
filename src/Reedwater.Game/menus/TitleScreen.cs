/*
 * Draws the start menu anew on each OnGUI call and starts the level load from it. A click on the
 * button and the Enter keys both end in Play, which keeps the running load in _load. That field
 * alone decides what is drawn under the title: the button while it is null, the progress bar
 * afterwards. Sizes grow with the GUI scale, while the main vertical positions are fractions of
 * the screen height.
 */
using System.Globalization;
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Gui;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Scenes;

namespace UI;

/// <summary>The title over the start menu's pond: Play (or Enter) loads the first level, with its progress shown.</summary>
public sealed class TitleScreen : Behaviour
{
    public const string Title = "Reedwater";
    public const string Tagline = "Gather sticks, build nests, raise a family of ducklings.";
    public const string PlayLabel = "Play";
    public const string LoadingLabel = "Loading…";

    /// <summary>Build index of the level Play opens.</summary>
    public int firstLevel = 1;

    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color Shade = Color.FromBytes(24, 58, 74, 110);
    private static readonly Color Panel = Color.FromBytes(20, 52, 66, 90);
    private static readonly Color PlayFill = Color.FromBytes(250, 196, 84);
    private static readonly Color PlayText = Color.FromBytes(70, 46, 20);
    private static readonly Color BarBack = Color.FromBytes(255, 255, 255, 70);
    private static readonly Color BarFill = Color.FromBytes(140, 214, 150);

    private SceneLoad? _load;

    /// <summary>The load Play started, or null before that.</summary>
    public SceneLoad? Load => _load;

    /// <summary>Where the Play button is on the screen right now.</summary>
    public Rect PlayButton
    {
        get
        {
            float s = Engine.Gui.Scale;
            Vector2 screen = Engine.Gui.ScreenSize;
            float w = 240f * s, h = 68f * s;
            // Centred on 80% of the height: a 1280 by 720 screen at scale 1 gives x 520, y 542.
            return new Rect((screen.X - w) / 2f, screen.Y * 0.8f - h / 2f, w, h);
        }
    }

    public void Play()
    {
        // Update still listens for Enter during loading, so only the first call may start a load;
        // later ones keep it.
        _load ??= Engine.Scenes.LoadSceneAsync(firstLevel);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter))
        {
            Play();
        }
    }

    protected override void OnGUI()
    {
        GuiLayer gui = Engine.Gui;
        float s = gui.Scale;
        Vector2 screen = gui.ScreenSize;
        float cx = screen.X / 2f;

        // Leaves at least 20 scaled units on each side when the screen is narrower than 800 of
        // them.
        float panelW = MathF.Min(screen.X - 40f * s, 760f * s);
        gui.Box(new Rect(cx - panelW / 2f, screen.Y * 0.1f, panelW, screen.Y * 0.36f), Panel, rounded: true);

        LevelHint.Shadowed(gui, Title, new Vector2(cx, screen.Y * 0.24f), 112f * s, Ink, Shade);
        LevelHint.Shadowed(gui, Tagline, new Vector2(cx, screen.Y * 0.37f), 26f * s, Ink, Shade);

        Rect play = PlayButton;
        if (_load is null)
        {
            if (gui.Button(play, PlayLabel, 36f * s, PlayFill, PlayText))
            {
                Play();
            }

            gui.TextCentered("or press Enter", new Vector2(cx, play.Y + play.Height + 22f * s), 20f * s, Ink.WithAlpha(0.8f));
            // A click in this pass has already set _load, but the bar first appears in the next
            // one.
            return;
        }

        float progress = _load.IsDone ? 1f : _load.Progress;
        string percent = ((int)MathF.Round(progress * 100f)).ToString(CultureInfo.InvariantCulture);
        LevelHint.Shadowed(gui, LoadingLabel + " " + percent + "%", new Vector2(cx, play.Y + 14f * s), 30f * s, Ink, Shade);
        var bar = new Rect(play.X - 40f * s, play.Y + 44f * s, play.Width + 80f * s, 14f * s);
        gui.Box(bar, BarBack, rounded: true);
        // The fill is never narrower than it is high: at scale 1 the bar is 320 wide, so 2% draws
        // 14, not 6.4.
        gui.Box(bar with { Width = MathF.Max(bar.Height, bar.Width * progress) }, BarFill, rounded: true);
    }
}
