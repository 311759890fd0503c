using System.Numerics;

namespace Reedwater.Engine.Input;

/// <summary>What behaviours read: keys held, gone down or up this frame, the movement axes and the pointer.</summary>
public sealed class InputSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly InputState _current = new();
    private readonly InputState _previous = new();
    private float _virtualHorizontal;
    private float _virtualVertical;

    /// <summary>
    /// Takes this frame's device state; the last frame's is kept to tell presses from holds. A key or button that
    /// went down and up again within the device's frame counts as held for this frame and let go in the next,
    /// so a tap is a whole press and release like any other and nothing reading presses misses it.
    /// </summary>
    public void BeginFrame(InputState state)
    {
        _current.CopyTo(_previous);
        state.CopyTo(_current);
        if (_current.MouseLeftTapped)
        {
            _current.MouseLeft = true;
        }

        for (int k = 0; k < KeyNames.KeyCount; k++)
        {
            if (_current.WasTapped((Key)k))
            {
                _current.Set((Key)k, true);
            }
        }
    }

    public bool GetKey(Key key) => _current.IsDown(key);

    public bool GetKeyDown(Key key) => _current.IsDown(key) && !_previous.IsDown(key);

    public bool GetKeyUp(Key key) => !_current.IsDown(key) && _previous.IsDown(key);

    public bool GetButton(GamepadButton button) => _current.IsDown(button);

    public bool GetButtonDown(GamepadButton button) => _current.IsDown(button) && !_previous.IsDown(button);

    public bool GetButtonUp(GamepadButton button) => !_current.IsDown(button) && _previous.IsDown(button);

    public Vector2 MousePosition => _current.MousePosition;

    public bool MouseHeld => _current.MouseLeft;

    public bool MouseDown => _current.MouseLeft && !_previous.MouseLeft;

    public bool MouseUp => !_current.MouseLeft && _previous.MouseLeft;

    public bool HasGamepad => _current.HasGamepad;

    /// <summary>Keyboard axis plus what the on-screen joystick last wrote plus the gamepad's left stick.</summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => KeyboardAxis(Key.D, Key.Right, Key.A, Key.Left) + _virtualHorizontal + _current.GamepadStick.X,
        Vertical => KeyboardAxis(Key.W, Key.Up, Key.S, Key.Down) + _virtualVertical + _current.GamepadStick.Y,
        _ => 0f,
    };

    /// <summary>The on-screen joystick's value for an axis; it stays until written again.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (name == Horizontal)
        {
            _virtualHorizontal = value;
        }
        else if (name == Vertical)
        {
            _virtualVertical = value;
        }
    }

    public float GetVirtualAxis(string name) => name == Horizontal ? _virtualHorizontal : name == Vertical ? _virtualVertical : 0f;

    private float KeyboardAxis(Key positive, Key positiveAlt, Key negative, Key negativeAlt)
    {
        float value = 0f;
        if (_current.IsDown(positive) || _current.IsDown(positiveAlt))
        {
            value += 1f;
        }

        if (_current.IsDown(negative) || _current.IsDown(negativeAlt))
        {
            value -= 1f;
        }

        return value;
    }
}
