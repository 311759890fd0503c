using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>What a button shows it is doing.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>What a button does when clicked: a list of calls, run in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; one added while they run waits for the next click.</summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}

/// <summary>
/// A face that can be clicked. A click is the pointer going down and coming up again over the same button,
/// with the button the topmost thing under the pointer that stops it and interactable both times. The face
/// is drawn in <see cref="Graphic.Color"/> in its <see cref="Shape"/>; the state's colour
/// (normal, highlighted under the pointer, pressed, disabled) is faded in as the tint of
/// <see cref="TargetGraphic"/> (the button itself unless set) over <see cref="FadeDuration"/> real seconds,
/// alpha included, so the face shows its colour times the state's colour and the fade runs while the game
/// is paused. A button that is shown again takes its state's colour at once. Children draw over the face:
/// a label, a gauge.
/// </summary>
public sealed class Button : Graphic
{
    private bool _pointerDown;
    private bool _snap = true;
    private ButtonState _shown;

    public Button()
    {
        BlocksPointer = true;
    }

    /// <summary>A button that is not interactable shows its disabled colour, still stops the pointer, and does not click.</summary>
    public bool Interactable { get; set; } = true;

    public ButtonClickedEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Real seconds a change of state takes to fade in.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The graphic tinted by the state's colour; null tints the button's own face.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rounded;

    /// <summary>Corner radius of a rounded face in reference pixels; 0 lets the platform choose.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The state as last shown (refreshed every frame before drawing).</summary>
    public ButtonState State => _shown;

    /// <summary>The pointer is over the button (as last laid out) and nothing in front of it stops the pointer.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on the button and is still held.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>The graphic the state's colour goes to.</summary>
    public Graphic Target => TargetGraphic ?? this;

    internal override bool TakesPointer => true;

    public Color ColorFor(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Adds a child object "Label" whose centred text fills the button.</summary>
    public TextLabel AddLabel(string text, float fontSize = 24f, Color? color = null)
    {
        SceneObject label = SceneObject.AddChild("Label");
        return label.AddComponent(new TextLabel
        {
            FillParent = true,
            Text = text,
            FontSize = fontSize,
            Color = color ?? Color.Black,
            Align = TextAlign.Center,
        });
    }

    public override bool HitTest(Vector2 point) =>
        Shape == ImageShape.Circle ? Visible && Shapes.InCircle(ScreenRect, point) : base.HitTest(point);

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Color color = DrawnColor;
        if (color.A > 0f)
        {
            Shapes.Add(commands, Shape, ScreenRect, color, CornerRadius * Scale, default);
        }
    }

    protected internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        if (active)
        {
            _snap = true;
        }
    }

    /// <summary>Works out the state and fades to its colour when it changed.</summary>
    internal void Refresh()
    {
        ButtonState state = !Interactable ? ButtonState.Disabled
            : _pointerDown && IsHovered ? ButtonState.Pressed
            : IsHovered && !Engine.UI.PointerTaken(this) ? ButtonState.Highlighted
            : ButtonState.Normal;
        if (state == _shown && !_snap)
        {
            return;
        }

        _shown = state;
        Target.CrossFadeColor(ColorFor(state), _snap ? 0f : FadeDuration);
        _snap = false;
    }

    internal override void PointerDown(Vector2 point) => _pointerDown = Interactable;

    internal override void PointerUp(Vector2 point, bool over)
    {
        bool click = _pointerDown && over && Interactable;
        _pointerDown = false;
        if (click)
        {
            OnClick.Invoke();
        }
    }

    internal override void PointerCancel() => _pointerDown = false;
}
