/*
 * Pins down how InputSystem turns one InputState per frame into axes, key and pointer presses and
 * releases, and the device last used, and how KeyNames parses key names. The tests fill an
 * InputState, hand it to BeginFrame and then query the system. Presses and releases come from
 * comparing a frame with the one before it, so the order and number of BeginFrame calls matter.
 * The on-screen joystick value is set on the system itself and outlives the frames.
 */
using System.Numerics;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Tests.Input;

public class InputSystemTests
{
    // Columns: keys held, on-screen joystick value, gamepad stick x, expected "Horizontal".
    [Theory]
    [InlineData(new Key[0], 0f, 0f, 0f)]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f)]
    [InlineData(new[] { Key.Left }, 0f, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 0f, 0f, 1f)] // two keys of one side count once
    [InlineData(new[] { Key.D }, 1f, 0f, 2f)] // keyboard and joystick add up
    [InlineData(new Key[0], -0.4f, 0.25f, -0.15f)]
    public void The_horizontal_axis_is_keyboard_plus_joystick_plus_gamepad(Key[] held, float joystick, float stick, float expected)
    {
        var input = new InputSystem();
        // The stick is set without HasGamepad, and the last row still expects it to count: -0.4 +
        // 0.25 = -0.15.
        var state = new InputState { GamepadStick = new Vector2(stick, 0f) };
        foreach (Key k in held)
        {
            state.Set(k, true);
        }

        input.SetVirtualAxis(InputSystem.Horizontal, joystick);
        input.BeginFrame(state);

        // The sum is not clamped: D held with the joystick at 1 gives 2. A and D cancel out, while
        // D and Right are one side and give 1.
        Assert.Equal(expected, input.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, input.GetAxis("Vertical"), 5);
        // A name that is no axis reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("Jump"));
    }

    // Columns: pad buttons held, stick y, whether the swim controls are rebound (ahead on the pad's Y), expected "Vertical".
    [Theory]
    [InlineData(new[] { GamepadButton.LeftFaceUp }, 0f, false, 1f)]
    [InlineData(new[] { GamepadButton.LeftFaceUp }, -0.5f, false, -0.5f)] // the stick wins over the d-pad
    [InlineData(new[] { GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown }, 0f, false, 0f)]
    [InlineData(new[] { GamepadButton.LeftFaceUp }, 0f, true, 0f)]
    [InlineData(new[] { GamepadButton.RightFaceUp }, 0f, true, 1f)]
    public void The_pad_swims_by_its_stick_or_else_by_its_swim_buttons(GamepadButton[] held, float stick, bool rebound, float expected)
    {
        var input = new InputSystem();
        if (rebound)
        {
            // After this the d-pad's up button no longer swims ahead and gives 0, while
            // RightFaceUp gives 1. The bindings are passed in the order right, left, ahead, back.
            input.BindAxes(new KeyBinding("Right", [Key.D], [GamepadButton.LeftFaceRight]), new KeyBinding("Left", [Key.A], [GamepadButton.LeftFaceLeft]),
                new KeyBinding("Ahead", [Key.I], [GamepadButton.RightFaceUp]), new KeyBinding("Back", [Key.S], [GamepadButton.LeftFaceDown]));
        }

        var state = new InputState { GamepadStick = new Vector2(0f, stick), HasGamepad = true };
        foreach (GamepadButton b in held)
        {
            state.Set(b, true);
        }

        input.BeginFrame(state);
        // Stick and buttons are not added: up on the d-pad with the stick at -0.5 gives -0.5, not
        // 0.5. The buttons count when the stick's y is 0, and opposite ones cancel.
        Assert.Equal(expected, input.GetAxis(InputSystem.Vertical), 5);
    }

    // Frames, one word each: "key" a key goes down, "pad" a pad button goes down, "stick" the stick is tilted,
    // "mouse" the pointer moves, "-" nothing new; then the device last used after each.
    [Theory]
    [InlineData("- pad - key -", "Keyboard Gamepad Gamepad Keyboard Keyboard")]
    [InlineData("stick mouse stick", "Gamepad Keyboard Gamepad")]
    public void The_device_last_used_follows_the_hands(string frames, string expected)
    {
        var input = new InputSystem();
        var seen = new List<string>();
        // Kept across frames so that the pointer stays where the last "mouse" left it. Going back
        // to 0 would look like another movement in the "stick" frame that follows.
        float x = 0f;
        foreach (string frame in frames.Split(' '))
        {
            // A fresh state each time lets go of whatever the frame before held. The "-" after
            // "pad" thus contains a button release, and the device is still expected to stay
            // Gamepad.
            var state = new InputState { HasGamepad = true, MousePosition = new Vector2(x, 0f) };
            switch (frame)
            {
                case "key":
                    state.Set(Key.Q, true);
                    break;
                case "pad":
                    state.Set(GamepadButton.RightFaceDown, true);
                    break;
                case "stick":
                    state.GamepadStick = new Vector2(0.5f, 0f);
                    break;
                case "mouse":
                    state.MousePosition = new Vector2(x += 10f, 0f);
                    break;
            }

            input.BeginFrame(state);
            // Read after BeginFrame, which settles the device. With nothing touched yet the first
            // answer is Keyboard, and a moved pointer counts as Keyboard too.
            seen.Add(input.LastDevice.ToString());
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_joystick_value_stays_until_written_again()
    {
        var input = new InputSystem();
        var state = new InputState();
        state.Set(Key.W, true);

        input.SetVirtualAxis(InputSystem.Vertical, 0.5f);
        input.BeginFrame(state);
        // The second frame shows that the joystick's 0.5 is neither cleared nor added again: W
        // gives 1, together 1.5.
        input.BeginFrame(state);
        Assert.Equal(1.5f, input.GetAxis(InputSystem.Vertical), 5);

        // No BeginFrame follows, so the new value has to show in the very next GetAxis.
        input.SetVirtualAxis(InputSystem.Vertical, 0f);
        Assert.Equal(1f, input.GetAxis(InputSystem.Vertical), 5);
    }

    [Fact]
    public void A_key_is_down_in_the_frame_it_is_pressed_and_up_in_the_frame_it_is_released()
    {
        var input = new InputSystem();
        var state = new InputState();
        var seen = new List<string>();

        foreach (bool held in new[] { false, true, true, false, false })
        {
            // The same state object is changed and passed again, so presses and releases can be
            // seen only if the system remembers the earlier frame's keys apart from it.
            state.Set(Key.Space, held);
            input.BeginFrame(state);
            seen.Add($"{(input.GetKey(Key.Space) ? "held" : "-")}{(input.GetKeyDown(Key.Space) ? " down" : "")}{(input.GetKeyUp(Key.Space) ? " up" : "")}");
        }

        Assert.Equal(["-", "held down", "held", "- up", "-"], seen);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_pressed_that_frame_and_released_the_next()
    {
        var input = new InputSystem();
        var state = new InputState();
        var seen = new List<string>();

        // Columns of each frame: held at the frame's end, tapped within it.
        foreach ((bool held, bool tapped) in new[] { (false, true), (false, false), (false, true), (false, true), (true, false) })
        {
            state.Set(Key.Space, held);
            state.SetTapped(Key.Space, tapped);
            // A tap counts as held for its frame, and a press is reported when the frame before
            // was not held. The fourth frame is thus plain "held", and the fifth, really held,
            // carries on without a new press.
            input.BeginFrame(state);
            seen.Add($"{(input.GetKey(Key.Space) ? "held" : "-")}{(input.GetKeyDown(Key.Space) ? " down" : "")}{(input.GetKeyUp(Key.Space) ? " up" : "")}");
        }

        // Two taps in two frames running read as one long press: no frame is left between them to let go in.
        Assert.Equal(["held down", "- up", "held down", "held", "held"], seen);
        // A key that was never touched must not pick up the press of another.
        Assert.False(input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_pointer_tap_is_a_press_then_a_release()
    {
        var input = new InputSystem();
        input.BeginFrame(new InputState { MouseLeftTapped = true });
        Assert.True(input.MouseDown && input.MouseHeld);

        // The empty state has neither the button held nor a tap, so the press of the frame before
        // turns into a release here.
        input.BeginFrame(new InputState());
        Assert.True(input.MouseUp);
        Assert.False(input.MouseHeld);
    }

    // Columns: text, key expected (Null when it does not parse).
    [Theory]
    [InlineData("Space", Key.Space)]
    [InlineData("q", Key.Q)]
    [InlineData("KEY_LEFT_SHIFT", Key.LeftShift)]
    [InlineData("3", Key.Three)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("NoSuchKey", Key.Null)]
    [InlineData("65", Key.Null)]
    [InlineData("A,B", Key.Null)]
    [InlineData("Escape,Enter", Key.Null)]
    [InlineData("Enter,", Key.Null)]
    public void Key_names_parse_as_the_platform_spells_them(string text, Key expected)
    {
        // Case, the KEY_ prefix and underscores do not matter, and "3" means the digit key. "65"
        // and the comma lists must fail, although Enum.TryParse on its own would take a number or
        // combine listed names.
        bool ok = KeyNames.TryParse(text, out Key key);

        Assert.Equal(expected != Key.Null, ok);
        // A failed parse has to leave Null in key as well as return false.
        Assert.Equal(expected, key);
    }
}
