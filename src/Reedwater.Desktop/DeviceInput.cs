using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using GamepadButton = Reedwater.Engine.Input.GamepadButton;

namespace Reedwater.Desktop;

/// <summary>Reads the keyboard, the mouse and the first gamepad into one frame's <see cref="InputState"/>.</summary>
internal sealed class DeviceInput : IInputDevices
{
    /// <summary>Stick travel, as a fraction of full, that counts as resting.</summary>
    public const float DeadZone = 0.2f;

    private const int Gamepad = 0;

    // Made with the devices (which the desktop does while its window opens), not on the first frame.
    private readonly Key[] _keys = Enum.GetValues<Key>().Where(k => k != Key.Null).ToArray();
    private readonly GamepadButton[] _buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    public void Poll(InputState state)
    {
        state.Clear();
        foreach (Key key in _keys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
            {
                state.Set(key, true);
            }
        }

        // A key that went down and up again since the last frame is not down now, but it is in the queue of presses.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (!Raylib.IsKeyDown((KeyboardKey)pressed))
            {
                state.SetTapped((Key)pressed, true);
            }
        }

        // A notch of the wheel comes as a tap of its own key, so scripts and recordings carry it like any key.
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            state.SetTapped(wheel > 0f ? Key.WheelUp : Key.WheelDown, true);
        }

        state.MousePosition = Raylib.GetMousePosition();
        state.MouseLeft = Raylib.IsMouseButtonDown(MouseButton.Left);
        int presses = PointerPresses.Take();
        state.MouseLeftTapped = !state.MouseLeft && (presses > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left));

        state.HasGamepad = Raylib.IsGamepadAvailable(Gamepad);
        if (!state.HasGamepad)
        {
            return;
        }

        foreach (GamepadButton button in _buttons)
        {
            if (Raylib.IsGamepadButtonDown(Gamepad, (Raylib_cs.GamepadButton)(int)button))
            {
                state.Set(button, true);
            }
        }

        // The platform reports the stick with y pointing down; the game wants up positive.
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));

        // The d-pad (or whatever the player bound to swimming) steers in the engine while the stick rests.
        state.GamepadStick = ApplyDeadZone(stick);
    }

    /// <summary>Inside the dead zone the stick rests; outside it the travel is rescaled so that it still reaches 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min((length - DeadZone) / (1f - DeadZone), 1f);
        return stick / length * scaled;
    }
}
