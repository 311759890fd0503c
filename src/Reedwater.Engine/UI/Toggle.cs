using System.Numerics;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>What a toggle does when its value changes: a list of calls given the new value, run in the order they were added.</summary>
public sealed class ToggleValueChangedEvent
{
    private readonly List<Action<bool>> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; one added while they run waits for the next change.</summary>
    public void Invoke(bool value)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i](value);
        }
    }
}

/// <summary>How a toggle is drawn.</summary>
public enum ToggleLook
{
    /// <summary>A track with a knob that slides to the right while on.</summary>
    Switch,

    /// <summary>A box in <see cref="Graphic.Color"/> with a mark in <see cref="Toggle.OnColor"/> inside it while on: a step marker or check box.</summary>
    Box,
}

/// <summary>
/// An on/off switch: a rounded track with a knob that sits right and takes <see cref="OnColor"/> while on,
/// left in <see cref="Graphic.Color"/> while off. A click (down and up over it, as a button) flips it;
/// setting <see cref="IsOn"/> to a new value raises <see cref="OnValueChanged"/>, setting the value it
/// already has raises nothing. Children draw over the track (a caption beside it, say).
/// </summary>
public sealed class Toggle : Graphic
{
    private bool _isOn = true;
    private bool _pointerDown;

    public Toggle()
    {
        BlocksPointer = true;
        Color = new Color(0.62f, 0.66f, 0.68f);
    }

    /// <summary>On or off; a change raises <see cref="OnValueChanged"/> with the new value.</summary>
    public bool IsOn
    {
        get => Shows?.Invoke() ?? _isOn;
        set
        {
            if (IsOn == value)
            {
                return;
            }

            if (Shows is null)
            {
                _isOn = value;
            }

            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// When set, the switch only shows a choice kept elsewhere, outside play (how the window draws, say): its
    /// value is read from there and a flip goes there through <see cref="OnValueChanged"/>, so the scene
    /// keeps nothing of it and play's fingerprint is the same whichever way it stands.
    /// </summary>
    [field: NotState]
    public Func<bool>? Shows { get; set; }

    /// <summary>A toggle that is not interactable is drawn faded and does not flip when clicked.</summary>
    public bool Interactable { get; set; } = true;

    public ToggleValueChangedEvent OnValueChanged { get; } = new();

    /// <summary>The track's colour while on.</summary>
    public Color OnColor { get; set; } = new(0.36f, 0.74f, 0.46f);

    public Color KnobColor { get; set; } = Color.White;

    public ToggleLook Look { get; set; }

    /// <summary>A box's corner radius in reference pixels; its mark's corners follow it.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The pointer is over the toggle (as last laid out) and nothing in front of it stops the pointer.</summary>
    public bool IsHovered { get; internal set; }

    internal override bool TakesPointer => true;

    /// <summary>Sets the value without raising the event (for showing a value read from elsewhere).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        if (Shows is null)
        {
            _isOn = value;
        }
    }

    protected internal override void Emit(UiSystem ui, List<GuiCommand> commands)
    {
        Rect r = ScreenRect;
        Color tint = Tint;
        if (Look == ToggleLook.Box)
        {
            EmitBox(commands, r, tint);
            return;
        }

        if (!Interactable)
        {
            tint = tint.WithAlpha(tint.A * 0.5f);
        }

        bool on = IsOn;
        Color track = Multiply(on ? OnColor : Color, tint);
        if (IsHovered && Interactable)
        {
            track = Color.Lerp(track, Color.White.WithAlpha(track.A), 0.12f);
        }

        float radius = r.Height / 2f;
        commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = r, Color = track, Size = radius });

        float pad = MathF.Max(2f, r.Height * 0.12f);
        float knob = r.Height - 2f * pad;
        float x = on ? r.X + r.Width - pad - knob : r.X + pad;
        var knobRect = new Rect(x, r.Y + pad, knob, knob);
        commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = knobRect, Color = Multiply(KnobColor, tint) });
    }

    // A box often only shows a state (a step bought): it is drawn the same whether it can be clicked or not.
    private void EmitBox(List<GuiCommand> commands, Rect r, Color tint)
    {
        float radius = CornerRadius * Scale;
        commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = r, Color = Multiply(Color, tint), Size = radius });
        if (!IsOn)
        {
            return;
        }

        float inset = MathF.Min(r.Width, r.Height) * 0.18f;
        var mark = new Rect(r.X + inset, r.Y + inset, MathF.Max(0f, r.Width - 2f * inset), MathF.Max(0f, r.Height - 2f * inset));
        commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = mark, Color = Multiply(OnColor, tint), Size = MathF.Max(0f, radius - inset) });
    }

    internal override void PointerDown(Vector2 point) => _pointerDown = Interactable;

    internal override void PointerUp(Vector2 point, bool over)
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
