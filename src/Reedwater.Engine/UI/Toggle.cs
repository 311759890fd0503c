using Reedwater.Engine.Gui;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>
/// A box that is on or off. Its face is drawn in <see cref="Graphic.Color"/>; while on, a mark in
/// <see cref="CheckColor"/> fills it a little inside the edge. A click (pointer down and up over it) flips it
/// while it is interactable; setting <see cref="IsOn"/> in code flips it too. Either way
/// <see cref="OnValueChanged"/> hears of every change.
/// </summary>
public sealed class Toggle : Graphic
{
    private readonly List<Action<bool>> _listeners = new(1);
    private bool _isOn;
    private bool _pointerDown;

    public Toggle()
    {
        BlocksPointer = true;
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            for (int i = 0; i < _listeners.Count; i++)
            {
                _listeners[i](value);
            }
        }
    }

    /// <summary>A toggle that is not interactable still shows its state and stops the pointer, but does not flip.</summary>
    public bool Interactable { get; set; } = true;

    public Color CheckColor { get; set; } = Color.Black;

    /// <summary>Corner radius of the face in reference pixels; the mark's corners follow it.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Share of the face's shorter side kept free round the mark.</summary>
    public float CheckInset { get; set; } = 0.18f;

    /// <summary>Calls made with the new state whenever it changes.</summary>
    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    internal override bool TakesPointer => true;

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect r = ScreenRect;
        Color face = DrawnColor;
        if (face.A > 0f)
        {
            Shapes.Add(commands, ImageShape.Rounded, r, face, CornerRadius * Scale, default);
        }

        Color check = Multiply(CheckColor, Tint);
        if (_isOn && check.A > 0f)
        {
            float inset = MathF.Min(r.Width, r.Height) * CheckInset;
            var inner = new Rect(r.X + inset, r.Y + inset, MathF.Max(0f, r.Width - 2f * inset), MathF.Max(0f, r.Height - 2f * inset));
            Shapes.Add(commands, ImageShape.Rounded, inner, check, MathF.Max(0f, CornerRadius * Scale - inset), default);
        }
    }

    internal override void PointerDown(System.Numerics.Vector2 point) => _pointerDown = Interactable;

    internal override void PointerUp(System.Numerics.Vector2 point, bool over)
    {
        bool click = _pointerDown && over && Interactable;
        _pointerDown = false;
        if (click)
        {
            IsOn = !IsOn;
        }
    }

    internal override void PointerCancel() => _pointerDown = false;
}
