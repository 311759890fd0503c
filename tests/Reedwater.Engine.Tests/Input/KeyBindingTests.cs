/*
 * Checks that a KeyBinding merges several keys and gamepad buttons into one logical button, and
 * that an engine keeps its bindings by name and can describe them. The first test turns a string
 * of frame words into InputStates, feeds them to an InputSystem and asks the binding what it sees
 * after each one. The second goes through GameEngine.KeyBindings() and needs no frames.
 */
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Tests.Input;

public class KeyBindingTests
{
    /// <summary>
    /// Shared by the cases, each of which makes its own InputSystem and passes it to every query.
    /// </summary>
    private static readonly KeyBinding Dash = new("Dash", [Key.LeftShift, Key.J], [GamepadButton.RightFaceDown]);

    // Frames, one word each: what is held that frame ("shift", "j", "pad", joined by "+"; "-" nothing),
    // then what the binding reports for each frame.
    [Theory]
    [InlineData("shift shift -", "down held up")]
    [InlineData("j - pad -", "down up down up")]
    [InlineData("shift shift+j j -", "down held held up")]
    [InlineData("j+pad pad - -", "down held up -")]
    [InlineData("shift+j - shift", "down up down")]
    [InlineData("- a -", "- - -")]
    public void Several_keys_and_buttons_act_as_one_button(string frames, string expected)
    {
        var input = new InputSystem();
        var seen = new List<string>();
        foreach (string frame in frames.Split(' '))
        {
            // A fresh state each frame means that whatever the word does not name is up.
            var state = new InputState();
            foreach (string part in frame.Split('+'))
            {
                // "-" matches no case and leaves the state empty. "a" presses a key outside the
                // binding, which must stay silent.
                switch (part)
                {
                    case "shift":
                        state.Set(Key.LeftShift, true);
                        break;
                    case "j":
                        state.Set(Key.J, true);
                        break;
                    case "a":
                        state.Set(Key.A, true);
                        break;
                    case "pad":
                        state.Set(GamepadButton.RightFaceDown, true);
                        break;
                }
            }

            input.BeginFrame(state);
            // Down and up are asked before held, because a press frame is also a held frame. In
            // "shift shift+j j -" J goes down in frame 2 and Shift goes up in frame 3, yet both
            // frames report held, since something bound was held throughout.
            seen.Add(Dash.GetDown(input) ? "down" : Dash.GetUp(input) ? "up" : Dash.Get(input) ? "held" : "-");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Bindings_live_on_their_engine_and_name_their_keys_for_the_screen()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        KeyBinding quack = engine.KeyBindings().Bind("Quack", [Key.Space, Key.K], [GamepadButton.RightFaceLeft]);
        engine.KeyBindings().Bind("Dash", [Key.LeftShift, Key.J], [GamepadButton.RightFaceDown]);

        Assert.Same(quack, engine.KeyBindings()["Quack"]);
        // The label is the first key alone; Describe lists the keys and then the buttons, in
        // binding order.
        Assert.Equal("Shift", engine.KeyBindings()["Dash"].KeyLabel);
        Assert.Equal("Shift / J / pad A", engine.KeyBindings()["Dash"].Describe());
        Assert.Equal("Space / K / pad X", quack.Describe());
        // A second engine does not see "Quack". Find answers null for an unknown name, where the
        // indexer throws.
        Assert.Null(new GameEngine(new EngineOptions { Seed = 1 }).KeyBindings().Find("Quack"));
        Assert.Throws<KeyNotFoundException>(() => engine.KeyBindings()["Jump"]);
    }
}
