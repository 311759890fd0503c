using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The pond's name and how to swim, shown at the start of a level and faded out once the player is under way.</summary>
public sealed class LevelHint : Behaviour
{
    /// <summary>The hint with the controls as the game starts them.</summary>
    public const string SwimHint = "WASD / arrows to swim  ·  Shift to dash  ·  Space to quack";

    // The hint as the player's own controls and hands make it; written again only when one of them changes.
    [NotState]
    private string _hint = SwimHint;
    [NotState]
    private int _hintFor = -1;
    [NotState]
    private GameControls? _controls;

    public string title = "";

    /// <summary>Game seconds the hint stays fully shown, then the seconds it takes to fade.</summary>
    public float showFor = 8f;

    public float fadeFor = 2f;

    private double _shownAt;

    protected override void Start() => _shownAt = Time.GameTime;

    /// <summary>The hint for <paramref name="device"/>, naming the keys (or pad buttons) bound now.</summary>
    public static string HintFor(GameControls controls, InputDevice device)
    {
        string Named(string action) => controls[action].LabelFor(device);
        if (device == InputDevice.Gamepad)
        {
            return "Stick to swim  ·  " + Named(GameControls.Dash) + " to dash  ·  " + Named(GameControls.Quack) + " to quack";
        }

        // One letter each reads as a word (WASD); longer names are spaced out.
        string[] swim = [Named(GameControls.SwimAhead), Named(GameControls.SwimLeft), Named(GameControls.SwimBack), Named(GameControls.SwimRight)];
        string keys = swim.All(k => k.Length == 1) ? string.Concat(swim) : string.Join(" ", swim);
        // "arrows" only while all four still swim.
        bool arrows = controls[GameControls.SwimAhead].SecondKey == Key.Up && controls[GameControls.SwimLeft].SecondKey == Key.Left
            && controls[GameControls.SwimBack].SecondKey == Key.Down && controls[GameControls.SwimRight].SecondKey == Key.Right;
        return keys + (arrows ? " / arrows" : "") + " to swim  ·  " + Named(GameControls.Dash) + " to dash  ·  " + Named(GameControls.Quack) + " to quack";
    }

    private string Hint()
    {
        _controls ??= GameControls.For(Engine);
        int key = Input.LastDevice == InputDevice.Gamepad ? 1 : 0;
        for (int i = 0; i < GameControls.Actions.Count; i++)
        {
            key = key * 31 + _controls[GameControls.Actions[i].Name].Version;
        }

        if (key != _hintFor)
        {
            _hintFor = key;
            _hint = HintFor(_controls, Input.LastDevice);
        }

        return _hint;
    }

    protected override void OnGUI()
    {
        // Paused means a screen of its own is up (death, menus): the hint would sit on top of it.
        if (Time.TimeScale == 0f)
        {
            return;
        }

        float alpha = 1f - MathX.Clamp01((float)((Time.GameTime - _shownAt - showFor) / fadeFor));
        if (alpha <= 0f)
        {
            return;
        }

        GuiLayer gui = Engine.Gui;
        string hint = Hint();

        // Sized as the on-screen controls are, so in a narrow window the bar still fits between them.
        float s = Engine.UI.Scale;
        Vector2 screen = gui.ScreenSize;
        var ink = new Color(1f, 1f, 1f, alpha);
        var shade = new Color(0.08f, 0.16f, 0.22f, 0.45f * alpha);

        if (title.Length > 0)
        {
            // Under the frame-rate line when that is shown along the top edge.
            float titleY = FpsOverlaySettings.Of(Engine).Shown ? gui.TextMeasure.Measure(hint, fps_showing.FontSize((int)screen.Y)).Y + 28f * s : 56f * s;
            Shadowed(gui, title, new Vector2(screen.X / 2f, titleY), 40f * s, ink, shade);
        }

        // The bar sits between the joystick and the dash button; a font that writes wider gets smaller letters.
        // An advice takes that place while it is up, and the bar steps up over it, between the quack button
        // and the joystick.
        bool adviceBelow = Engine.FindObjectOfType<AdviceDock>() is { Place: AdvicePlace.Play };
        float size = 26f * s;
        float pad = 48f * s;
        float reach = adviceBelow ? ControlsPanel.QuackReach : ControlsPanel.CornerReach;
        float room = screen.X - 2f * (reach + 12f) * s;
        float textWidth = gui.TextMeasure.Measure(hint, size).X;
        if (textWidth + pad > room && textWidth > 0f)
        {
            size *= MathF.Max(room - pad, 0f) / textWidth;
            textWidth = gui.TextMeasure.Measure(hint, size).X;
        }

        float width = textWidth + pad;
        float top = adviceBelow ? screen.Y - (AdviceDock.PlayLift + AdviceDock.PlayHeight + 8f + 48f) * s : screen.Y - 84f * s;

        // Dark enough that white lilies and the bright shore under it do not eat the words.
        gui.Box(new Rect((screen.X - width) / 2f, top, width, 48f * s), new Color(0.08f, 0.17f, 0.22f, 0.78f * alpha), rounded: true);
        gui.TextCentered(hint, new Vector2(screen.X / 2f, top + 24f * s), size, ink);
    }

    internal static void Shadowed(GuiLayer gui, string text, Vector2 center, float size, Color ink, Color shade)
    {
        float drop = MathF.Max(1f, size * 0.05f);
        gui.TextCentered(text, center + new Vector2(drop, drop), size, shade);
        gui.TextCentered(text, center, size, ink);
    }
}
