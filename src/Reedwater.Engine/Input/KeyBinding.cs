using Reedwater.Engine.Core;

namespace Reedwater.Engine.Input;

/// <summary>
/// A named control bound to some keys and gamepad buttons, read as one button: it is held while any of them
/// is held, goes down when the first of them goes down and up when the last of them is let go. Holding
/// Shift and pressing J as well is still one press.
/// </summary>
public sealed class KeyBinding
{
    /// <summary>How many keys a player can give one control: its first key and a second one.</summary>
    public const int KeySlots = 2;

    private Key[] _keys;
    private readonly Key[] _slots = new Key[KeySlots];
    private GamepadButton[] _buttons;

    public KeyBinding(string name, IEnumerable<Key> keys, IEnumerable<GamepadButton>? buttons = null)
    {
        Name = name;
        _keys = keys.Where(k => k != Key.Null).Distinct().ToArray();
        for (int i = 0; i < KeySlots && i < _keys.Length; i++)
        {
            _slots[i] = _keys[i];
        }

        _buttons = (buttons ?? []).Where(b => b != GamepadButton.Unknown).Distinct().ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<Key> Keys => _keys;

    public IReadOnlyList<GamepadButton> Buttons => _buttons;

    /// <summary>The first key, or <see cref="Key.Null"/> with none.</summary>
    public Key Key => _slots[0];

    /// <summary>The second key, or <see cref="Key.Null"/> when the control has none.</summary>
    public Key SecondKey => _slots[1];

    /// <summary>The key in <paramref name="slot"/> (0 the first, 1 the second), or <see cref="Key.Null"/>.</summary>
    public Key KeyAt(int slot) => _slots[slot];

    /// <summary>The first gamepad button, or <see cref="GamepadButton.Unknown"/> with none.</summary>
    public GamepadButton Button => _buttons.Length > 0 ? _buttons[0] : GamepadButton.Unknown;

    /// <summary>Grows by one with every rebind, so a caption knows when to write itself again.</summary>
    public int Version { get; private set; }

    /// <summary>The first key's short name for a button's caption ("Shift"); the second's with no first, empty with none.</summary>
    public string KeyLabel => _keys.Length > 0 ? InputLabels.Of(_slots[0] != Key.Null ? _slots[0] : _keys[0]) : "";

    /// <summary>The first gamepad button's short name ("X"); empty with none.</summary>
    public string ButtonLabel => _buttons.Length > 0 ? InputLabels.Of(_buttons[0]) : "";

    /// <summary>The caption for a player on <paramref name="device"/>: the key's name, or the pad button's.</summary>
    public string LabelFor(InputDevice device) => device == InputDevice.Gamepad && _buttons.Length > 0 ? ButtonLabel : KeyLabel;

    /// <summary>
    /// From now on <paramref name="key"/> (none for <see cref="Key.Null"/>) is this control's key in
    /// <paramref name="slot"/>; the other slot keeps its key.
    /// </summary>
    public void SetKey(Key key, int slot = 0)
    {
        _slots[slot] = key;
        _keys = _slots.Where(k => k != Key.Null).Distinct().ToArray();
        Version++;
    }

    /// <summary>From now on only <paramref name="button"/> (none for <see cref="GamepadButton.Unknown"/>) works it from the gamepad.</summary>
    public void SetButton(GamepadButton button)
    {
        _buttons = button == GamepadButton.Unknown ? [] : [button];
        Version++;
    }

    /// <summary>Every key and button by its short name: "Shift / J / pad A".</summary>
    public string Describe()
    {
        IEnumerable<string> keys = _keys.Select(InputLabels.Of);
        IEnumerable<string> buttons = _buttons.Select(b => "pad " + InputLabels.Of(b));
        return string.Join(" / ", keys.Concat(buttons));
    }

    public bool Get(InputSystem input) => HeldNow(input);

    public bool GetDown(InputSystem input) => HeldNow(input) && !HeldBefore(input);

    public bool GetUp(InputSystem input) => !HeldNow(input) && HeldBefore(input);

    private bool HeldNow(InputSystem input)
    {
        foreach (Key key in _keys)
        {
            if (input.GetKey(key))
            {
                return true;
            }
        }

        foreach (GamepadButton button in _buttons)
        {
            if (input.GetButton(button))
            {
                return true;
            }
        }

        return false;
    }

    // Held last frame: let go this frame, or held now without having just gone down.
    private bool HeldBefore(InputSystem input)
    {
        foreach (Key key in _keys)
        {
            if (input.GetKeyUp(key) || (input.GetKey(key) && !input.GetKeyDown(key)))
            {
                return true;
            }
        }

        foreach (GamepadButton button in _buttons)
        {
            if (input.GetButtonUp(button) || (input.GetButton(button) && !input.GetButtonDown(button)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The engine's named controls, set up by the scene that uses them; binding a name again replaces it.</summary>
public sealed class KeyBindings
{
    private readonly Dictionary<string, KeyBinding> _bindings = new(StringComparer.Ordinal);

    public IReadOnlyCollection<KeyBinding> All => _bindings.Values;

    public KeyBinding Bind(string name, IEnumerable<Key> keys, IEnumerable<GamepadButton>? buttons = null)
    {
        var binding = new KeyBinding(name, keys, buttons);
        _bindings[name] = binding;
        return binding;
    }

    public KeyBinding? Find(string name) => _bindings.TryGetValue(name, out KeyBinding? b) ? b : null;

    /// <summary>The binding of this name; a name never bound is a set-up error.</summary>
    public KeyBinding this[string name] => Find(name) ?? throw new KeyNotFoundException($"No key binding named '{name}'");
}

public static class KeyBindingExtensions
{
    /// <summary>The engine's named controls, made on first use.</summary>
    public static KeyBindings KeyBindings(this GameEngine engine) => engine.Service<KeyBindings>();
}

/// <summary>Short names of keys and gamepad buttons, as a caption on a button shows them.</summary>
public static class InputLabels
{
    public static string Of(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftSuper or Key.RightSuper => "Super",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.CapsLock => "Caps",
        Key.ScrollLock => "Scroll",
        Key.NumLock => "NumLk",
        Key.PrintScreen => "Print",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.KbMenu => "Menu",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.KpDecimal => "Num .",
        Key.KpDivide => "Num /",
        Key.KpMultiply => "Num *",
        Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +",
        Key.KpEnter => "NumEnt",
        Key.KpEqual => "Num =",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (char)('0' + (key - Key.Kp0)),
        _ => key.ToString(),
    };

    /// <summary>The face buttons by the letters most pads print on them (A below, B right, X left, Y above).</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.Middle => "Guide",
        GamepadButton.LeftThumb => "L3",
        GamepadButton.RightThumb => "R3",
        GamepadButton.LeftFaceUp => "Up",
        GamepadButton.LeftFaceDown => "Down",
        GamepadButton.LeftFaceLeft => "Left",
        GamepadButton.LeftFaceRight => "Right",
        _ => button.ToString(),
    };
}
