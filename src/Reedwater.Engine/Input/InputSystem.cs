using System.Numerics;

namespace Reedwater.Engine.Input;

/// <summary>Which hands the player last used: the keyboard (and mouse) or the gamepad.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>What behaviours read: keys held, gone down or up this frame, the movement axes and the pointer.</summary>
public sealed class InputSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly InputState _current = new();
    private readonly InputState _previous = new();
    private float _virtualHorizontal;
    private float _virtualVertical;

    // The swim controls read for the axes; unset, W A S D and the d-pad.
    private KeyBinding? _right;
    private KeyBinding? _left;
    private KeyBinding? _up;
    private KeyBinding? _down;

    /// <summary>The device the player touched last: a key, a click or a pointer move against a pad button or a tilted stick.</summary>
    public InputDevice LastDevice { get; private set; }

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

        bool keyboard = MouseDown || _current.MousePosition != _previous.MousePosition;
        for (int k = 0; k < KeyNames.KeyCount; k++)
        {
            if (_current.WasTapped((Key)k))
            {
                _current.Set((Key)k, true);
            }

            keyboard |= _current.IsDown((Key)k) && !_previous.IsDown((Key)k);
        }

        if (keyboard)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (_current.GamepadStick != Vector2.Zero || FirstButtonDown() != GamepadButton.Unknown)
        {
            LastDevice = InputDevice.Gamepad;
        }
    }

    /// <summary>The lowest-numbered key that went down this frame; <see cref="Key.Null"/> when none did.</summary>
    public Key FirstKeyDown()
    {
        for (int k = 1; k < KeyNames.KeyCount; k++)
        {
            if (GetKeyDown((Key)k))
            {
                return (Key)k;
            }
        }

        return Key.Null;
    }

    /// <summary>The lowest-numbered gamepad button that went down this frame; <see cref="GamepadButton.Unknown"/> when none did.</summary>
    public GamepadButton FirstButtonDown()
    {
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
        {
            if (GetButtonDown(b))
            {
                return b;
            }
        }

        return GamepadButton.Unknown;
    }

    /// <summary>
    /// The swim controls behind the two axes: any of their keys (WASD and the arrows, unless rebound), their
    /// pad buttons while the stick rests (the d-pad, unless rebound).
    /// </summary>
    public void BindAxes(KeyBinding right, KeyBinding left, KeyBinding up, KeyBinding down)
    {
        _right = right;
        _left = left;
        _up = up;
        _down = down;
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

    /// <summary>
    /// Keyboard axis plus what the on-screen joystick last wrote plus the gamepad's left stick (or, while the
    /// stick rests, its swim buttons).
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => KeyboardAxis(_right, Key.D, Key.Right, _left, Key.A, Key.Left) + _virtualHorizontal + PadAxis(_current.GamepadStick.X, _right, GamepadButton.LeftFaceRight, _left, GamepadButton.LeftFaceLeft),
        Vertical => KeyboardAxis(_up, Key.W, Key.Up, _down, Key.S, Key.Down) + _virtualVertical + PadAxis(_current.GamepadStick.Y, _up, GamepadButton.LeftFaceUp, _down, GamepadButton.LeftFaceDown),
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

    private float KeyboardAxis(KeyBinding? positive, Key positiveKey, Key positiveAlt, KeyBinding? negative, Key negativeKey, Key negativeAlt)
    {
        float value = 0f;
        if (positive is null ? _current.IsDown(positiveKey) || _current.IsDown(positiveAlt) : AnyDown(positive))
        {
            value += 1f;
        }

        if (negative is null ? _current.IsDown(negativeKey) || _current.IsDown(negativeAlt) : AnyDown(negative))
        {
            value -= 1f;
        }

        return value;
    }

    // A bound swim direction is held while either of its keys is.
    private bool AnyDown(KeyBinding binding)
    {
        IReadOnlyList<Key> keys = binding.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (_current.IsDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    // The stick wins; resting, the swim buttons steer at full tilt.
    private float PadAxis(float stick, KeyBinding? positive, GamepadButton positiveButton, KeyBinding? negative, GamepadButton negativeButton)
    {
        if (_current.GamepadStick != Vector2.Zero)
        {
            return stick;
        }

        float value = 0f;
        if (_current.IsDown(positive is null ? positiveButton : positive.Button))
        {
            value += 1f;
        }

        if (_current.IsDown(negative is null ? negativeButton : negative.Button))
        {
            value -= 1f;
        }

        return value;
    }
}
