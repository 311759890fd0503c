using System.Numerics;

namespace Reedwater.Engine.Input;

/// <summary>One frame's input as plain data, filled from the devices on the desktop or from a script.</summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[KeyNames.KeyCount];
    private readonly bool[] _buttons = new bool[18];

    // Went down and came up again within the frame (a touchpad's tap, an instant key tap): no longer down at its end.
    private readonly bool[] _keysTapped = new bool[KeyNames.KeyCount];

    public Vector2 MousePosition { get; set; }

    public bool MouseLeft { get; set; }

    /// <summary>The left button went down and came up again within this frame, so it is not down at its end.</summary>
    public bool MouseLeftTapped { get; set; }

    public bool HasGamepad { get; set; }

    /// <summary>Left stick, x to the right and y up, dead zone already applied.</summary>
    public Vector2 GamepadStick { get; set; }

    public bool IsDown(Key key) => (uint)key < KeyNames.KeyCount && _keys[(int)key];

    public void Set(Key key, bool down)
    {
        if ((uint)key < KeyNames.KeyCount)
        {
            _keys[(int)key] = down;
        }
    }

    /// <summary>The key went down and came up again within this frame.</summary>
    public bool WasTapped(Key key) => (uint)key < KeyNames.KeyCount && _keysTapped[(int)key];

    public void SetTapped(Key key, bool tapped)
    {
        if ((uint)key < KeyNames.KeyCount)
        {
            _keysTapped[(int)key] = tapped;
        }
    }

    public bool IsDown(GamepadButton button) => (uint)button < _buttons.Length && _buttons[(int)button];

    public void Set(GamepadButton button, bool down)
    {
        if ((uint)button < _buttons.Length)
        {
            _buttons[(int)button] = down;
        }
    }

    public void CopyTo(InputState other)
    {
        Array.Copy(_keys, other._keys, _keys.Length);
        Array.Copy(_buttons, other._buttons, _buttons.Length);
        Array.Copy(_keysTapped, other._keysTapped, _keysTapped.Length);
        other.MousePosition = MousePosition;
        other.MouseLeft = MouseLeft;
        other.MouseLeftTapped = MouseLeftTapped;
        other.HasGamepad = HasGamepad;
        other.GamepadStick = GamepadStick;
    }

    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_keysTapped);
        MouseLeft = false;
        MouseLeftTapped = false;
        GamepadStick = Vector2.Zero;
    }
}
