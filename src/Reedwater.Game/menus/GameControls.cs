using System.Text.Json.Nodes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Sound;

namespace UI;

/// <summary>One thing the player does, with the keys and pad button it starts on.</summary>
/// <param name="Name">the binding's name, also its entry in the settings file and its rebind buttons' name</param>
/// <param name="Caption">what the controls page calls it</param>
/// <param name="DefaultSecondKey">the second key it starts on; none for <see cref="Key.Null"/></param>
public sealed record ControlAction(string Name, string Caption, Key DefaultKey, GamepadButton DefaultButton, Key DefaultSecondKey = Key.Null)
{
    /// <summary>The key it starts on in <paramref name="slot"/> (0 the first, 1 the second).</summary>
    public Key DefaultKeyAt(int slot) => slot == 0 ? DefaultKey : DefaultSecondKey;

    /// <summary>One of the four swim directions, which may also take the arrow keys.</summary>
    public bool Swims => Name is GameControls.SwimAhead or GameControls.SwimBack or GameControls.SwimLeft or GameControls.SwimRight;
}

/// <summary>
/// The player's controls: every action's two keys (a first and a second, which may be empty) and pad button,
/// kept in the settings file beside the sound and the display. A rebind that would take a key another action
/// (or the row's other key) holds is refused, naming that action, so one key never does two things; the menu
/// keys (Enter, Tab, Escape, and the arrows but for swimming) and the screen's F keys stay where they are.
/// Values read from the file that name no key, or clash, go back to their defaults with a log line.
/// </summary>
public sealed class GameControls
{
    public const string SwimAhead = "SwimAhead";
    public const string SwimBack = "SwimBack";
    public const string SwimLeft = "SwimLeft";
    public const string SwimRight = "SwimRight";
    public const string Dash = "Dash";
    public const string Quack = "Quack";
    public const string NestMenu = "NestMenu";
    public const string Lay = "Lay";
    public const string Hatch = "Hatch";
    public const string Pause = "Pause";

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new(SwimAhead, "Swim ahead", Key.W, GamepadButton.LeftFaceUp, Key.Up),
        new(SwimBack, "Swim back", Key.S, GamepadButton.LeftFaceDown, Key.Down),
        new(SwimLeft, "Swim left", Key.A, GamepadButton.LeftFaceLeft, Key.Left),
        new(SwimRight, "Swim right", Key.D, GamepadButton.LeftFaceRight, Key.Right),
        new(Dash, "Dash", Key.LeftShift, GamepadButton.RightFaceDown, Key.J),
        new(Quack, "Quack", Key.Space, GamepadButton.RightFaceLeft, Key.K),
        new(NestMenu, "Nest menu", Key.N, GamepadButton.RightFaceUp),
        new(Lay, "Lay an egg", Key.L, GamepadButton.LeftTrigger1),
        new(Hatch, "Hatch eggs", Key.H, GamepadButton.RightTrigger1),
        new(Pause, "Pause", Key.Escape, GamepadButton.MiddleRight),
    ];

    /// <summary>Cancels a pad rebind, so it is never bound.</summary>
    public const GamepadButton CancelButton = GamepadButton.MiddleLeft;

    private readonly GameEngine _engine;
    private readonly KeyBindings _bindings;
    private int _settledFrame = -1;

    private GameControls(GameEngine engine)
    {
        _engine = engine;
        _bindings = engine.KeyBindings();
        foreach (ControlAction action in Actions)
        {
            _bindings.Bind(action.Name, [action.DefaultKey, action.DefaultSecondKey], [action.DefaultButton]);
        }

        engine.Input.BindAxes(_bindings[SwimRight], _bindings[SwimLeft], _bindings[SwimAhead], _bindings[SwimBack]);
        if (Load(SoundSettings.For(engine).StoredControls, engine.Log.Write))
        {
            Save();
        }
    }

    /// <summary>This run's controls, read from the settings file on first use.</summary>
    public static GameControls For(GameEngine engine) => engine.Service(static e => new GameControls(e));

    public KeyBinding this[string action] => _bindings[action];

    /// <summary>The action waiting for its new key or button; null when none is.</summary>
    public ControlAction? Waiting { get; private set; }

    /// <summary>The wait is for a pad button rather than a key.</summary>
    public bool WaitingForPad { get; private set; }

    /// <summary>Which key the wait is for: 0 the first, 1 the second.</summary>
    public int WaitingSlot { get; private set; }

    /// <summary>
    /// A rebind is waiting, or ended this frame: the menus and the pause key leave this frame's keys alone,
    /// so the Escape that cancels does not also close the page.
    /// </summary>
    public bool Busy => Waiting is not null || _settledFrame == _engine.Time.FrameCount;

    public static ControlAction ActionNamed(string name) => Actions.First(a => a.Name == name);

    /// <summary>Why <paramref name="key"/> can be no action's key (a menu key, a screen key, none at all); null when it can.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.Null => "that is no key",
        Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.KpEnter or Key.Tab => InputLabels.Of(key) + " is kept for the menus",
        Key.F3 or Key.F4 or Key.F8 or Key.F11 => InputLabels.Of(key) + " is kept for the screen",
        Key.Escape => "Esc is kept to go back",
        _ => null,
    };

    // Escape goes back everywhere; the pause key may be it too, as it starts. The arrows swim in the pond
    // and move the focus in the menus, so only a swim direction may hold one.
    private static bool Takes(ControlAction action, Key key) =>
        Reserved(key) is null
        || (key == Key.Escape && action.Name == Pause)
        || ((key is Key.Up or Key.Down or Key.Left or Key.Right) && action.Swims);

    /// <summary>Starts waiting for the next key (in <paramref name="slot"/>) or pad button for <paramref name="action"/>.</summary>
    public void Begin(string action, bool pad, int slot = 0)
    {
        Waiting = ActionNamed(action);
        WaitingForPad = pad;
        WaitingSlot = pad ? 0 : slot;
    }

    /// <summary>Stops waiting without a change.</summary>
    public void Cancel()
    {
        if (Waiting is not null)
        {
            Waiting = null;
            _settledFrame = _engine.Time.FrameCount;
        }
    }

    /// <summary>
    /// Gives <paramref name="action"/> a new key in <paramref name="slot"/> (0 the first, 1 the second); the
    /// reason when it is refused (then nothing changes), null when taken.
    /// </summary>
    public string? SetKey(string action, Key key, int slot = 0)
    {
        ControlAction named = ActionNamed(action);
        if (!Takes(named, key))
        {
            return Reserved(key) ?? InputLabels.Of(key) + " is kept for the menus";
        }

        foreach (ControlAction other in Actions)
        {
            KeyBinding held = _bindings[other.Name];
            for (int s = 0; s < KeyBinding.KeySlots; s++)
            {
                if (held.KeyAt(s) != key || (other.Name == action && s == slot))
                {
                    continue;
                }

                return other.Name == action
                    ? InputLabels.Of(key) + " is already " + named.Caption + "'s other key"
                    : InputLabels.Of(key) + " is already " + other.Caption;
            }
        }

        if (_bindings[action].KeyAt(slot) != key)
        {
            _bindings[action].SetKey(key, slot);
            Save();
        }

        Settle();
        return null;
    }

    /// <summary>Takes <paramref name="action"/>'s second key away; its first key stays.</summary>
    public void ClearSecondKey(string action)
    {
        if (_bindings[action].SecondKey != Key.Null)
        {
            _bindings[action].SetKey(Key.Null, 1);
            Save();
        }

        Cancel();
    }

    /// <summary>Gives <paramref name="action"/> a new pad button; the reason when it is refused, null when taken.</summary>
    public string? SetButton(string action, GamepadButton button)
    {
        if (button is GamepadButton.Unknown or CancelButton)
        {
            return "pad " + InputLabels.Of(button) + " is kept to cancel";
        }

        foreach (ControlAction other in Actions)
        {
            if (other.Name != action && _bindings[other.Name].Button == button)
            {
                return "pad " + InputLabels.Of(button) + " is already " + other.Caption;
            }
        }

        if (_bindings[action].Button != button)
        {
            _bindings[action].SetButton(button);
            Save();
        }

        Settle();
        return null;
    }

    /// <summary>Every key and button back where the game starts them.</summary>
    public void ResetToDefaults()
    {
        bool changed = false;
        foreach (ControlAction action in Actions)
        {
            KeyBinding binding = _bindings[action.Name];
            for (int slot = 0; slot < KeyBinding.KeySlots; slot++)
            {
                if (binding.KeyAt(slot) != action.DefaultKeyAt(slot))
                {
                    binding.SetKey(action.DefaultKeyAt(slot), slot);
                    changed = true;
                }
            }

            if (binding.Button != action.DefaultButton)
            {
                binding.SetButton(action.DefaultButton);
                changed = true;
            }
        }

        Cancel();
        if (changed)
        {
            Save();
        }
    }

    private void Settle()
    {
        Waiting = null;
        _settledFrame = _engine.Time.FrameCount;
    }

    // The file's part, one entry per action: {"Quack": {"key": "Space", "key2": "K", "pad": "RightFaceLeft"}},
    // "key2" null when the action has no second key. Entries of actions this game does not know stay as they were.
    private void Save()
    {
        JsonObject stored = SoundSettings.For(_engine).StoredControls;
        foreach (ControlAction action in Actions)
        {
            KeyBinding binding = _bindings[action.Name];
            if (stored[action.Name] is not JsonObject entry)
            {
                entry = new JsonObject();
                stored[action.Name] = entry;
            }

            entry["key"] = binding.Key.ToString();
            entry[SecondKeyField] = binding.SecondKey == Key.Null ? null : binding.SecondKey.ToString();
            entry["pad"] = binding.Button.ToString();
        }

        SoundSettings.For(_engine).WriteControls();
    }

    private const string SecondKeyField = "key2";

    // Takes the file's bindings, each checked as outside input; true when one had to be mended. Keys are
    // held as one list, two to an action (its first, then its second), so the clash rule sees both.
    private bool Load(JsonObject stored, Action<string> log)
    {
        bool mended = false;
        int count = Actions.Count;
        var keys = new Key[count * KeyBinding.KeySlots];
        var secondMissing = new bool[count];
        var buttons = new GamepadButton[count];
        for (int i = 0; i < count; i++)
        {
            ControlAction action = Actions[i];
            for (int slot = 0; slot < KeyBinding.KeySlots; slot++)
            {
                keys[(i * KeyBinding.KeySlots) + slot] = action.DefaultKeyAt(slot);
            }

            buttons[i] = action.DefaultButton;
            if (stored[action.Name] is not JsonObject entry)
            {
                secondMissing[i] = true;
                continue;
            }

            if (entry["key"] is JsonNode keyNode && !TryReadKey(action, keyNode, canBeEmpty: false, out keys[i * KeyBinding.KeySlots]))
            {
                keys[i * KeyBinding.KeySlots] = action.DefaultKey;
                log($"Controls: the {action.Caption} key '{Clip(Shown(keyNode))}' in {SoundSettings.FileName} is no key a control can take: back to {InputLabels.Of(action.DefaultKey)}");
                mended = true;
            }

            // A file from before second keys has none: the action takes its default one, unless the file gave
            // that key to something else.
            if (!entry.TryGetPropertyValue(SecondKeyField, out JsonNode? secondNode))
            {
                secondMissing[i] = true;
            }
            else if (!TryReadKey(action, secondNode, canBeEmpty: true, out keys[(i * KeyBinding.KeySlots) + 1]))
            {
                keys[(i * KeyBinding.KeySlots) + 1] = action.DefaultSecondKey;
                log($"Controls: the {action.Caption} second key '{Clip(Shown(secondNode))}' in {SoundSettings.FileName} is no key a control can take: back to {SecondLabel(action.DefaultSecondKey)}");
                mended = true;
            }

            if (entry["pad"] is JsonNode padNode)
            {
                string? named = padNode is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                string text = named ?? padNode.ToJsonString();
                if (named is not null && TryParseButton(named, out GamepadButton button))
                {
                    buttons[i] = button;
                }
                else
                {
                    log($"Controls: the {action.Caption} pad button '{Clip(text)}' in {SoundSettings.FileName} is no button a control can take: back to {InputLabels.Of(action.DefaultButton)}");
                    mended = true;
                }
            }
        }

        for (int i = 0; i < count; i++)
        {
            int at = (i * KeyBinding.KeySlots) + 1;
            if (secondMissing[i] && keys[at] != Key.Null && HeldElsewhere(keys, at))
            {
                keys[at] = Key.Null;
                mended = true;
            }
        }

        // Two actions on one key: one of them goes back to its default, until none clash. Every step puts one
        // more key on its default, and the defaults never clash, so this ends.
        mended |= Unclash(keys, k => Actions[k / KeyBinding.KeySlots].DefaultKeyAt(k % KeyBinding.KeySlots), Key.Null, k => KeyWhat(k), k => Actions[k / KeyBinding.KeySlots].Caption, SecondLabel, log);
        mended |= Unclash(buttons, b => Actions[b].DefaultButton, GamepadButton.Unknown, b => Actions[b].Caption + " pad button", b => Actions[b].Caption, b => InputLabels.Of(b), log);

        for (int i = 0; i < count; i++)
        {
            KeyBinding binding = _bindings[Actions[i].Name];
            for (int slot = 0; slot < KeyBinding.KeySlots; slot++)
            {
                Key key = keys[(i * KeyBinding.KeySlots) + slot];
                if (binding.KeyAt(slot) != key)
                {
                    binding.SetKey(key, slot);
                }
            }

            if (binding.Button != buttons[i])
            {
                binding.SetButton(buttons[i]);
            }
        }

        return mended;
    }

    // A file's value as the log line shows it: a string as it is, anything else as its JSON.
    private static string Shown(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "null";

    private static bool HeldElsewhere(Key[] keys, int at)
    {
        for (int k = 0; k < keys.Length; k++)
        {
            if (k != at && keys[k] == keys[at])
            {
                return true;
            }
        }

        return false;
    }

    private static string KeyWhat(int at) => Actions[at / KeyBinding.KeySlots].Caption + (at % KeyBinding.KeySlots == 0 ? " key" : " second key");

    private static string SecondLabel(Key key) => key == Key.Null ? "none" : InputLabels.Of(key);

    // One key from the file: a key's name the action may take, or (a second key) null or "" for none.
    private static bool TryReadKey(ControlAction action, JsonNode? node, bool canBeEmpty, out Key key)
    {
        key = Key.Null;
        if (node is null)
        {
            return canBeEmpty;
        }

        if (node is not JsonValue value || !value.TryGetValue(out string? named))
        {
            return false;
        }

        if (named.Length == 0)
        {
            return canBeEmpty;
        }

        return KeyNames.TryParse(named, out key) && Takes(action, key);
    }

    private static bool Unclash<T>(T[] held, Func<int, T> fallback, T none, Func<int, string> what, Func<int, string> owner, Func<T, string> label, Action<string> log)
        where T : struct, Enum
    {
        EqualityComparer<T> same = EqualityComparer<T>.Default;
        bool mended = false;
        for (bool clash = true; clash;)
        {
            clash = false;
            for (int i = 0; i < held.Length && !clash; i++)
            {
                for (int j = i + 1; j < held.Length && !clash; j++)
                {
                    if (same.Equals(held[i], none) || !same.Equals(held[i], held[j]))
                    {
                        continue;
                    }

                    // The later one goes back, unless it is already on its default: then the earlier one does.
                    int back = same.Equals(held[j], fallback(j)) ? i : j;
                    int other = back == i ? j : i;
                    log($"Controls: the {what(back)} {label(held[back])} in {SoundSettings.FileName} is also {owner(other)}'s: back to {label(fallback(back))}");
                    held[back] = fallback(back);
                    mended = true;
                    clash = true;
                }
            }
        }

        return mended;
    }

    /// <summary>Reads a pad button by the name the settings file gives it ("RightFaceLeft").</summary>
    public static bool TryParseButton(string text, out GamepadButton button)
    {
        if (text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit) && Enum.TryParse(text, ignoreCase: true, out button) && Enum.IsDefined(button) && button is not GamepadButton.Unknown and not CancelButton)
        {
            return true;
        }

        button = GamepadButton.Unknown;
        return false;
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
