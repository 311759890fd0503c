using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>One row of the controls page: the action, its key buttons (first, second, and the second's clear) and its pad button.</summary>
public sealed record RebindRow(ControlAction Action, Button Key, Button Key2, Button Clear, Button Pad);

/// <summary>
/// The controls page: a click on a row's key (second key, or pad) button waits for the next key (or pad
/// button) and binds it to that action; Escape (or the pad's Back) cancels. The small button beside the
/// second key takes it away. A key another action holds is refused with a line naming that action. The rows
/// show the bindings as they are now.
/// </summary>
[NotState]
public sealed class RebindControls : Behaviour
{
    public const string WaitingText = "press...";

    public readonly List<RebindRow> rows = new();
    public TextLabel message = null!;

    private GameControls _controls = null!;
    private readonly List<int> _shown = new();
    private ControlAction? _shownWaiting;

    public GameControls Controls => _controls ??= GameControls.For(Engine);

    /// <summary>Bound to a row's key button.</summary>
    public void BeginKey(string action) => Begin(action, pad: false, slot: 0);

    /// <summary>Bound to a row's second key button.</summary>
    public void BeginSecondKey(string action) => Begin(action, pad: false, slot: 1);

    /// <summary>Bound to a row's pad button.</summary>
    public void BeginPad(string action) => Begin(action, pad: true, slot: 0);

    /// <summary>Bound to the button beside a row's second key.</summary>
    public void ClearSecondKey(string action)
    {
        ControlAction named = GameControls.ActionNamed(action);
        Controls.ClearSecondKey(action);
        message.Text = named.Caption + " has no second key now.";
    }

    /// <summary>Bound to the reset button.</summary>
    public void Reset()
    {
        Controls.ResetToDefaults();
        message.Text = "Every control is back on its first key and button.";
    }

    protected override void Update()
    {
        if (Controls.Waiting is { } action)
        {
            Listen(action);
        }

        Show();
    }

    protected override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);

        // A page closed while it waits takes no key later.
        if (!active && _controls is not null && _controls.Waiting is not null)
        {
            _controls.Cancel();
            message.Text = "";
        }
    }

    private void Begin(string action, bool pad, int slot)
    {
        Controls.Begin(action, pad, slot);
        ControlAction named = GameControls.ActionNamed(action);
        message.Text = pad
            ? "Press a pad button for " + named.Caption + " (Back cancels)"
            : "Press the " + (slot == 0 ? "key" : "second key") + " for " + named.Caption + " (Esc cancels)";
    }

    private void Listen(ControlAction action)
    {
        if (Controls.WaitingForPad)
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GameControls.CancelButton))
            {
                Cancelled(action);
                return;
            }

            GamepadButton button = Input.FirstButtonDown();
            if (button != GamepadButton.Unknown)
            {
                string? why = Controls.SetButton(action.Name, button);
                message.Text = why is null ? action.Caption + " is now pad " + InputLabels.Of(button) : why + ": press another button";
            }

            return;
        }

        Key key = Input.FirstKeyDown();
        if (key == Key.Escape)
        {
            Cancelled(action);
        }
        else if (key != Key.Null)
        {
            int slot = Controls.WaitingSlot;
            string? why = Controls.SetKey(action.Name, key, slot);
            message.Text = why is null ? action.Caption + (slot == 0 ? " is now " : "'s second key is now ") + InputLabels.Of(key) : why + ": press another key";
        }
    }

    private void Cancelled(ControlAction action)
    {
        Controls.Cancel();
        message.Text = action.Caption + " keeps its binding.";
    }

    // Captions change only with a binding or the wait, so an open page writes no text each frame.
    private void Show()
    {
        while (_shown.Count < rows.Count)
        {
            _shown.Add(-1);
        }

        ControlAction? waiting = Controls.Waiting;
        bool waitChanged = !ReferenceEquals(waiting, _shownWaiting);
        _shownWaiting = waiting;
        for (int i = 0; i < rows.Count; i++)
        {
            RebindRow row = rows[i];
            KeyBinding binding = Controls[row.Action.Name];
            if (binding.Version == _shown[i] && !waitChanged)
            {
                continue;
            }

            _shown[i] = binding.Version;
            bool here = ReferenceEquals(waiting, row.Action);
            bool key = here && !Controls.WaitingForPad && Controls.WaitingSlot == 0;
            bool key2 = here && !Controls.WaitingForPad && Controls.WaitingSlot == 1;
            bool pad = here && Controls.WaitingForPad;
            Paint(row.Key, key ? WaitingText : Label(binding.Key), key);
            Paint(row.Key2, key2 ? WaitingText : Label(binding.SecondKey), key2);
            Paint(row.Pad, pad ? WaitingText : binding.ButtonLabel, pad);
            // Nothing to take away: the small button steps aside rather than greying out.
            row.Clear.SceneObject.SetActive(binding.SecondKey != Key.Null);
        }
    }

    private static string Label(Key key) => key == Key.Null ? "" : InputLabels.Of(key);

    private static void Paint(Button button, string text, bool waiting)
    {
        button.Color = waiting ? MenuKit.Warm : MenuKit.Quiet;
        TextLabel label = button.SceneObject.GetComponentInChildren<TextLabel>()!;
        label.Text = text;
        label.Color = waiting ? MenuKit.WarmInk : MenuKit.QuietInk;
    }
}
