using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The on-screen controls as a level builds them.</summary>
/// <param name="Controls">the whole panel: hidden while the duck is dead or a menu is open</param>
/// <param name="Joystick">the stick, bottom left</param>
/// <param name="Dash">the dash button, bottom right</param>
/// <param name="Quack">the quack button, beside the dash button</param>
public sealed record ControlsObjects(SceneObject Controls, Joystick Joystick, DashButton Dash, QuackButton Quack);

/// <summary>
/// Builds the on-screen controls: the joystick in the bottom left corner, and in the bottom right the dash
/// button with its cooldown dial and the quack button with its heat gauge, each captioned with its key.
/// </summary>
public static class ControlsPanel
{
    public const string ControlsName = "Controls";
    public const string JoystickName = "Joystick";
    public const string DashButtonName = "DashButton";
    public const string QuackButtonName = "QuackButton";
    public const string DashGaugeName = "DashGauge";
    public const string HeatGaugeName = "HeatGauge";

    /// <summary>Names of the key bindings the buttons read.</summary>
    public const string DashBinding = GameControls.Dash;
    public const string QuackBinding = GameControls.Quack;

    public const string DashCaption = "Dash";
    public const string QuackCaption = "Quack";

    public static readonly Key DashKey = Key.LeftShift;
    public static readonly Key QuackKey = Key.Space;

    // Reference pixels of a 720-line window.
    private const float CaptionLift = -10f;
    private const float Margin = 48f;
    private const float JoystickSize = 200f;
    private const float DashSize = 148f;
    private const float QuackSize = 118f;
    private const float QuackLift = 58f;

    /// <summary>How far in from the right edge the quack button reaches, above the dash button.</summary>
    public const float QuackReach = Margin + DashSize + 22f + QuackSize;

    /// <summary>How far up from the window's bottom edge the quack button reaches.</summary>
    public const float QuackTop = Margin + QuackLift + QuackSize;

    /// <summary>How far in from either side of the window the controls at its bottom reach, in reference pixels.</summary>
    public const float CornerReach = Margin + JoystickSize > Margin + DashSize ? Margin + JoystickSize : Margin + DashSize;

    // Deep enough that the cream caption reads on it.
    public static readonly Color DashFace = Color.FromBytes(28, 112, 158, 235);
    public static readonly Color QuackFace = Color.FromBytes(250, 196, 84, 235);

    // The part of the cooldown still to run darkens the face, like a shadow sweeping off it.
    private static readonly Color CooldownShade = Color.FromBytes(12, 34, 48, 165);

    // Each gauge draws a line where its fill stops, so its level reads by shape for every eye, not by its
    // colour against the face: cream on the blue dash, dark brown on the yellow quack.
    public static readonly Color DashGaugeEdge = Color.FromBytes(255, 253, 244);
    public static readonly Color HeatGaugeEdge = Color.FromBytes(34, 18, 4);
    /// <summary>Round the quack's caption, where the heat line breaks off: the word's width at its size and a little air.</summary>
    public static readonly Vector2 QuackCaptionGap = new(96f, 30f);

    public static readonly Color HeatFill = new(1f, 0f, 0f, 0.75f);
    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color Shade = Color.FromBytes(10, 30, 40, 150);
    private static readonly Color ChipFill = Color.FromBytes(16, 40, 52, 170);

    // Cream ink is lost on the yellow face: the quack's name is written dark, as on the other yellow buttons.
    private static readonly Color QuackInk = Color.FromBytes(70, 46, 20);

    /// <summary>The panel for <paramref name="duck"/>, with the dash and quack key bindings set up on the engine.</summary>
    public static ControlsObjects AddToLevel(GameEngine engine, SceneObject duck)
    {
        GameControls bindings = GameControls.For(engine);
        KeyBinding dashKeys = bindings[DashBinding];
        KeyBinding quackKeys = bindings[QuackBinding];

        var controls = new SceneObject(engine, ControlsName);
        controls.AddComponent(new Panel { FillParent = true, Color = Color.Clear });

        SceneObject stick = controls.AddChild(JoystickName);
        Joystick joystick = stick.AddComponent(new Joystick { BaseColor = new Color(1f, 1f, 1f, 0.22f), KnobColor = new Color(1f, 1f, 1f, 0.85f) });
        joystick.Place(Anchors.BottomLeft, new Vector2(Margin, -Margin), new Vector2(JoystickSize));

        // The dash in the corner, the quack up and to its left, as thumbs reach them.
        Button dashFace = AddRoundButton(controls, DashButtonName, new Vector2(-Margin, -Margin), DashSize, DashFace);
        dashFace.SceneObject.AddChild(DashGaugeName).AddComponent(new Image
        {
            FillParent = true,
            Shape = ImageShape.Circle,
            FillMethod = FillMethod.Radial360,
            Color = CooldownShade,
            EdgeColor = DashGaugeEdge,
            EdgeWidth = 5f,
            FillAmount = 0f,
        });
        AddCaptions(dashFace.SceneObject, DashCaption, dashKeys, 32f, Ink);
        DashButton dash = dashFace.SceneObject.AddComponent(new DashButton { player = duck, key = DashKey, binding = dashKeys });
        dashFace.OnClick.AddListener(dash.Dash);

        Button quackFace = AddRoundButton(controls, QuackButtonName, new Vector2(-Margin - DashSize - 22f, -Margin - QuackLift), QuackSize, QuackFace);
        quackFace.SceneObject.AddChild(HeatGaugeName).AddComponent(new Image
        {
            FillParent = true,
            Shape = ImageShape.Circle,
            FillMethod = FillMethod.Vertical,
            Color = HeatFill,
            EdgeColor = HeatGaugeEdge,
            EdgeWidth = 4f,
            FillAmount = 0f,

            // The line breaks off round the dark caption rather than run through its letters.
            EdgeGap = QuackCaptionGap,
            EdgeGapOffset = new Vector2(0f, CaptionLift),
        });
        AddCaptions(quackFace.SceneObject, QuackCaption, quackKeys, 27f, QuackInk);
        QuackButton quack = quackFace.SceneObject.AddComponent(new QuackButton { player = duck, key = QuackKey, binding = quackKeys });
        quackFace.OnClick.AddListener(quack.Quack);

        return new ControlsObjects(controls, joystick, dash, quack);
    }

    // The gauge must stay the button's first child: the button behaviours take it from there.
    private static Button AddRoundButton(SceneObject parent, string name, Vector2 offset, float size, Color face)
    {
        SceneObject obj = parent.AddChild(name);
        Button button = obj.AddComponent(new Button
        {
            Shape = ImageShape.Circle,
            Color = face,
            NormalColor = Color.White,
            HighlightedColor = new Color(1f, 1f, 1f, 0.92f),
            PressedColor = new Color(0.72f, 0.72f, 0.72f),
            DisabledColor = new Color(0.62f, 0.62f, 0.62f, 0.55f),
            FadeDuration = 0.1f,
        });
        button.Place(Anchors.BottomRight, offset, new Vector2(size));
        return button;
    }

    // The action's name and, under it, the key (or the pad button) on a small chip.
    private static void AddCaptions(SceneObject button, string caption, KeyBinding binding, float fontSize, Color ink)
    {
        button.AddChild("Label").AddComponent(new TextLabel
        {
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            Offset = new Vector2(0f, CaptionLift),
            Size = new Vector2(140f, 36f),
            Text = caption,
            FontSize = fontSize,
            Color = ink,
            Align = TextAlign.Center,
            ShadowColor = Hud.IsDark(ink) ? Color.Clear : Shade,
        });

        SceneObject chip = button.AddChild("KeyCaption");
        chip.AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(0f, 24f), Size = new Vector2(64f, 24f), CornerRadius = 12f, Color = ChipFill });
        SceneObject text = chip.AddChild("KeyText");
        text.AddComponent(new TextLabel { FillParent = true, Text = binding.KeyLabel, FontSize = 16f, Color = Ink, Align = TextAlign.Center });
        text.AddComponent(new BindingCaption { binding = binding });
    }
}

/// <summary>A button's keyboard twin: the press shows on the button, the release clicks it.</summary>
internal static class ButtonKeys
{
    public static void Handle(InputSystem input, Key key, KeyBinding? binding, Button button, Graphic graphic)
    {
        bool down = binding?.GetDown(input) ?? input.GetKeyDown(key);
        bool up = binding?.GetUp(input) ?? input.GetKeyUp(key);
        if (down && button.Interactable)
        {
            graphic.CrossFadeColor(button.PressedColor, button.FadeDuration, ignoreTimeScale: true, useAlpha: true);
        }
        else if (up && button.Interactable)
        {
            button.OnClick.Invoke();
            graphic.CrossFadeColor(button.NormalColor, button.FadeDuration, ignoreTimeScale: true, useAlpha: true);
        }
    }
}
