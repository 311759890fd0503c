using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The keyboard and gamepad path through a menu: of the buttons, toggles and sliders under this object that were
/// drawn in the last frame and can be pressed, one has the focus (the preferred one, else the first); arrows,
/// Tab and the d-pad move it (left and right move a focused slider instead), Enter or the pad's A (on release) presses a button or flips a toggle, Escape or the pad's B
/// runs <see cref="back"/>. A bar under the focused one shows where Enter goes.
/// </summary>
public sealed class KeyboardMenu : Behaviour
{
    public static readonly Color FocusColor = Color.FromBytes(255, 253, 244, 230);

    /// <summary>What Escape does here; null does nothing.</summary>
    public Action? back;

    /// <summary>Buttons that take the focus first when they can be pressed, in this order.</summary>
    public readonly List<Button> preferred = new();

    private readonly List<Widget> _items = new(16);
    private Widget? _focused;

    // A press counts when it is let go, and only if it went down while this menu was up: the pad's A is also
    // the dash, and a press let go after the menu has closed must not reach the pond's buttons or this menu.
    private bool _confirmDown;

    // Until the player moves the focus it follows the preferred order, so a button that opens later takes it.
    private bool _movedByPlayer;

    /// <summary>The button or toggle Enter presses now; null when none can be pressed.</summary>
    public Widget? Focused => _focused;

    protected override void Update()
    {
        // The key a rebind waits for (or the Escape that cancels it) is the rebind's, not the menu's.
        if (GameControls.For(Engine).Busy)
        {
            _confirmDown = false;
            return;
        }

        Collect();
        if (_items.Count == 0)
        {
            _focused = null;
        }
        else
        {
            if (_focused is null || !_items.Contains(_focused))
            {
                _movedByPlayer = false;
            }

            if (!_movedByPlayer)
            {
                _focused = Preferred() ?? _items[0];
            }

            // On a slider left and right move its knob; up, down and Tab still move the focus.
            if (_focused is Slider slider)
            {
                int nudge = Pressed(Key.Right, GamepadButton.LeftFaceRight) ? 1 : Pressed(Key.Left, GamepadButton.LeftFaceLeft) ? -1 : 0;
                slider.Nudge(nudge);
            }

            bool sideways = _focused is not Slider;
            int step = Pressed(Key.Down, GamepadButton.LeftFaceDown) || (sideways && Pressed(Key.Right, GamepadButton.LeftFaceRight)) ? 1
                : Pressed(Key.Up, GamepadButton.LeftFaceUp) || (sideways && Pressed(Key.Left, GamepadButton.LeftFaceLeft)) ? -1
                : Input.GetKeyDown(Key.Tab) ? (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1)
                : 0;
            if (step != 0)
            {
                int at = _items.IndexOf(_focused!);
                _focused = _items[(at + step + _items.Count) % _items.Count];
                _movedByPlayer = true;

                // Onto a part of a long page out of sight: the page scrolls to it.
                Engine.UI.Reveal(_focused);
            }

            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter) || Input.GetButtonDown(GamepadButton.RightFaceDown))
            {
                _confirmDown = true;
            }
            else if (_confirmDown && (Input.GetKeyUp(Key.Enter) || Input.GetKeyUp(Key.KpEnter) || Input.GetButtonUp(GamepadButton.RightFaceDown)))
            {
                _confirmDown = false;
                Press(_focused!);
                return;
            }
        }

        if (back is not null && (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.RightFaceRight)))
        {
            back();
        }
    }

    protected override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        _confirmDown = false;
    }

    protected override void OnGUI()
    {
        // Only while the focused button is still on screen: a press may just have closed its menu.
        if (_focused is not { Visible: true } || !CanPress(_focused))
        {
            return;
        }

        // Scrolled out of sight (the wheel moved the page), it shows no bar until it is back.
        Rect r = _focused.ScreenRect;
        if (_focused.Clipped && _focused.VisibleRect.Height < r.Height - 0.5f)
        {
            return;
        }

        float s = _focused.Scale;
        float width = r.Width * 0.5f;
        Engine.Gui.RoundedBox(new Rect(r.X + (r.Width - width) / 2f, r.Y + r.Height + 6f * s, width, 5f * s), FocusColor, 2.5f * s);
    }

    private bool Pressed(Key key, GamepadButton button) => Input.GetKeyDown(key) || Input.GetButtonDown(button);

    private static bool CanPress(Widget widget) => widget is Button { Interactable: true } or Toggle { Interactable: true } or Slider { Interactable: true };

    private static void Press(Widget widget)
    {
        switch (widget)
        {
            case Button button:
                button.OnClick.Invoke();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private Button? Preferred()
    {
        foreach (Button button in preferred)
        {
            if (_items.Contains(button))
            {
                return button;
            }
        }

        return null;
    }

    private void Collect()
    {
        _items.Clear();
        IReadOnlyList<Widget> drawn = Engine.UI.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            Widget widget = drawn[i];
            if (widget.Visible && CanPress(widget) && IsUnder(widget.Transform))
            {
                _items.Add(widget);
            }
        }
    }

    private bool IsUnder(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (at == Transform)
            {
                return true;
            }
        }

        return false;
    }
}
