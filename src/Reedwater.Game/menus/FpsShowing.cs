using System.Globalization;
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The smoothed frame time and frame rate along the top edge of the screen, between the counters at the top
/// left and the pause button at the top right, in the menus' cream ink on their dark teal.
/// </summary>
public sealed class fps_showing : Behaviour
{
    /// <summary>The menus' cream ink.</summary>
    public static readonly Color Ink = MenuKit.Ink;

    private static readonly Color Plate = Color.FromBytes(22, 58, 72, 210);

    /// <summary>Reference pixels the counters reach in from the left edge, and the pause button from the right.</summary>
    public const float CountersReach = 344f;
    public const float PauseReach = 92f;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    // The line is rebuilt only when the shown figures change, so a steady rate makes no garbage.
    private string _text = "";
    private int _shownTenthsOfMs = -1;
    private int _shownRate = -1;

    /// <summary>The line as the last GUI pass drew it.</summary>
    public string Text => _text;

    /// <summary>The label's height for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>The text's size for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int FontSize(int screenHeight) => 5 * LabelHeight(screenHeight);

    /// <summary>The overlay's line for a smoothed frame time; the rate waits for a first measurement.</summary>
    public static string Format(float deltaTime) => deltaTime > 0f
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime)
        : "0.0 ms";

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        GuiLayer gui = Engine.Gui;
        int h = (int)gui.ScreenSize.Y;
        int s = LabelHeight(h);

        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int rate = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : 0;
        if (tenths != _shownTenthsOfMs || rate != _shownRate)
        {
            _text = Format(deltaTime);
            _shownTenthsOfMs = tenths;
            _shownRate = rate;
        }

        Rect room = Room(gui.ScreenSize, Engine.UI.Scale);
        float font = FontSize(h);
        Vector2 size = gui.TextMeasure.Measure(_text, font);

        // Only a window too narrow for the full size gets smaller letters.
        if (size.X + s > room.Width && size.X > 0f)
        {
            font *= MathF.Max(room.Width - s, 1f) / size.X;
            size = gui.TextMeasure.Measure(_text, font);
        }

        float x = room.X + (room.Width - size.X - s) / 2f;
        gui.RoundedBox(new Rect(x, 0f, size.X + s, size.Y), Plate, MathF.Min(s, size.Y / 2f));
        gui.Text(_text, new Vector2(x + s * 0.5f, 0f), font, Ink);
    }

    /// <summary>The stretch of the top edge the line may take: clear of the counters and of the pause button.</summary>
    public static Rect Room(Vector2 screen, float uiScale)
    {
        float left = CountersReach * uiScale;
        float right = screen.X - PauseReach * uiScale;
        return new Rect(left, 0f, MathF.Max(right - left, 0f), screen.Y);
    }
}

/// <summary>Whether the frame-rate overlay is on; kept for the whole run, across scene loads.</summary>
public sealed class FpsOverlaySettings
{
    public bool Shown { get; set; }

    public static FpsOverlaySettings Of(GameEngine engine) => engine.Service<FpsOverlaySettings>();
}

/// <summary>Switches the scene's frame-rate overlay on and off with its key; the choice lasts across scenes.</summary>
public sealed class FpsOverlayToggle : Behaviour
{
    public const string ObjectName = "FpsOverlay";
    public const string OverlayName = "FpsShowing";
    public static readonly Key ToggleKey = Key.F3;

    public SceneObject overlay = null!;

    private FpsOverlaySettings _settings = null!;

    /// <summary>Adds the toggle and its overlay (off unless the run asked for it) to the scene being built.</summary>
    public static FpsOverlayToggle AddToScene(GameEngine engine)
    {
        var holder = new SceneObject(engine, ObjectName);
        SceneObject shown = holder.AddChild(OverlayName);
        shown.AddComponent<fps_showing>();
        FpsOverlayToggle toggle = holder.AddComponent<FpsOverlayToggle>();
        toggle.overlay = shown;
        shown.SetActive(FpsOverlaySettings.Of(engine).Shown);
        return toggle;
    }

    protected override void Awake() => _settings = FpsOverlaySettings.Of(Engine);

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            _settings.Shown = !_settings.Shown;
        }

        if (overlay.ActiveSelf != _settings.Shown)
        {
            overlay.SetActive(_settings.Shown);
        }
    }
}
