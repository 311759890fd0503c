using System.Text.Json.Nodes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Sound;

namespace UI;

/// <summary>One thing the player does, with the key and pad button it starts on.</summary>
/// <param name="Name">the binding's name, also its entry in the settings file and its rebind buttons' name</param>
/// <param name="Caption">what the controls page calls it</param>
public sealed record ControlAction(string Name, string Caption, Key DefaultKey, GamepadButton DefaultButton);

/// <summary>
/// The player's controls: every action's key and pad button, kept in the settings file beside the sound and
/// the display. A rebind that would take a key another action holds is refused, naming that action, so one
/// key never does two things; the menu keys (arrows, Enter, Tab, Escape) and the screen's F keys stay where
/// they are. Values read from the file that name no key, or clash, go back to their defaults with a log line.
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
        new(SwimAhead, "Swim ahead", Key.W, GamepadButton.LeftFaceUp),
        new(SwimBack, "Swim back", Key.S, GamepadButton.LeftFaceDown),
        new(SwimLeft, "Swim left", Key.A, GamepadButton.LeftFaceLeft),
        new(SwimRight, "Swim right", Key.D, GamepadButton.LeftFaceRight),
        new(Dash, "Dash", Key.LeftShift, GamepadButton.RightFaceDown),
        new(Quack, "Quack", Key.Space, GamepadButton.RightFaceLeft),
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
            _bindings.Bind(action.Name, [action.DefaultKey], [action.DefaultButton]);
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

    // Escape goes back everywhere; the pause key may be it too, as it starts.
    private static bool Takes(ControlAction action, Key key) => Reserved(key) is null || (key == Key.Escape && action.Name == Pause);

    /// <summary>Starts waiting for the next key (or pad button) for <paramref name="action"/>.</summary>
    public void Begin(string action, bool pad)
    {
        Waiting = ActionNamed(action);
        WaitingForPad = pad;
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

    /// <summary>Gives <paramref name="action"/> a new key; the reason when it is refused (then nothing changes), null when taken.</summary>
    public string? SetKey(string action, Key key)
    {
        if (!Takes(ActionNamed(action), key))
        {
            return Reserved(key);
        }

        foreach (ControlAction other in Actions)
        {
            if (other.Name != action && _bindings[other.Name].Key == key)
            {
                return InputLabels.Of(key) + " is already " + other.Caption;
            }
        }

        if (_bindings[action].Key != key)
        {
            _bindings[action].SetKey(key);
            Save();
        }

        Settle();
        return null;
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
            if (binding.Key != action.DefaultKey)
            {
                binding.SetKey(action.DefaultKey);
                changed = true;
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

    // The file's part, one entry per action: {"Quack": {"key": "Space", "pad": "RightFaceLeft"}}. Entries of
    // actions this game does not know stay as they were.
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
            entry["pad"] = binding.Button.ToString();
        }

        SoundSettings.For(_engine).WriteControls();
    }

    // Takes the file's bindings, each checked as outside input; true when one had to be mended.
    private bool Load(JsonObject stored, Action<string> log)
    {
        bool mended = false;
        var keys = new Key[Actions.Count];
        var buttons = new GamepadButton[Actions.Count];
        for (int i = 0; i < Actions.Count; i++)
        {
            ControlAction action = Actions[i];
            keys[i] = action.DefaultKey;
            buttons[i] = action.DefaultButton;
            if (stored[action.Name] is not JsonObject entry)
            {
                continue;
            }

            if (entry["key"] is JsonNode keyNode)
            {
                string? named = keyNode is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                string text = named ?? keyNode.ToJsonString();
                if (named is not null && KeyNames.TryParse(named, out Key key) && Takes(action, key))
                {
                    keys[i] = key;
                }
                else
                {
                    log($"Controls: the {action.Caption} key '{Clip(text)}' in {SoundSettings.FileName} is no key a control can take: back to {InputLabels.Of(action.DefaultKey)}");
                    mended = true;
                }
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

        // Two actions on one key: one of them goes back to its default, until none clash. Every step puts one
        // more action on its default, and the defaults never clash, so this ends.
        mended |= Unclash(keys, a => a.DefaultKey, k => InputLabels.Of(k), "key", log);
        mended |= Unclash(buttons, a => a.DefaultButton, b => InputLabels.Of(b), "pad button", log);

        for (int i = 0; i < Actions.Count; i++)
        {
            KeyBinding binding = _bindings[Actions[i].Name];
            if (binding.Key != keys[i])
            {
                binding.SetKey(keys[i]);
            }

            if (binding.Button != buttons[i])
            {
                binding.SetButton(buttons[i]);
            }
        }

        return mended;
    }

    private static bool Unclash<T>(T[] held, Func<ControlAction, T> fallback, Func<T, string> label, string what, Action<string> log)
        where T : struct, Enum
    {
        bool mended = false;
        for (bool clash = true; clash;)
        {
            clash = false;
            for (int i = 0; i < held.Length && !clash; i++)
            {
                for (int j = i + 1; j < held.Length && !clash; j++)
                {
                    if (!EqualityComparer<T>.Default.Equals(held[i], held[j]))
                    {
                        continue;
                    }

                    // The later one goes back, unless it is already on its default: then the earlier one does.
                    int back = EqualityComparer<T>.Default.Equals(held[j], fallback(Actions[j])) ? i : j;
                    int other = back == i ? j : i;
                    log($"Controls: the {Actions[back].Caption} {what} {label(held[back])} in {SoundSettings.FileName} is also {Actions[other].Caption}'s: back to {label(fallback(Actions[back]))}");
                    held[back] = fallback(Actions[back]);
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
