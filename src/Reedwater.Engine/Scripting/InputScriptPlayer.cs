using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;

using Reedwater.Engine.Hosting;

namespace Reedwater.Engine.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> frame by frame: keys the script holds are added to the frame's device
/// state, axis lines go to the on-screen joystick. A key changes at most once per frame, so a press is
/// always seen down one frame and up the next; an event that would change a key twice waits a frame
/// (with everything after it, to keep the order). A click presses the pointer at the centre of the button
/// named on its line for one frame and releases it there the next, through the same routing as the mouse;
/// a name that is not a button shown in the last frame stops the run (see <see cref="Error"/>).
/// </summary>
public sealed class InputScriptPlayer
{
    // Frame times add up in floats: 30 frames of 1/60 s may fall a hair short of 0.5 s.
    private const float Slack = 1e-4f;

    private readonly InputScript _script;
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _releaseNext = new();
    private readonly HashSet<Key> _changed = new();
    private int _next;
    private bool _releasePointer;
    private Vector2 _clickPoint;

    public InputScriptPlayer(InputScript script)
    {
        _script = script;
    }

    /// <summary>True once a quit line has been reached.</summary>
    public bool QuitReached { get; private set; }

    /// <summary>Every line has been played and no press is waiting for its release.</summary>
    public bool Finished => _next >= _script.Events.Count && _releaseNext.Count == 0 && !_releasePointer;

    /// <summary>The line that stopped the run (a click on a name that is not an active button); null while all is well.</summary>
    public InputScriptError? Error { get; private set; }

    public bool Failed => Error is not null;

    /// <summary>Keys the script holds down right now.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    /// <summary>
    /// Plays the lines due by <paramref name="now"/> (unscaled seconds since the start, read before the frame
    /// runs), then marks the keys the script holds as down in <paramref name="state"/>.
    /// </summary>
    public void Apply(double now, InputState state, InputSystem input) => Play(now, state, input, null);

    /// <summary>
    /// As <see cref="Apply(double, InputState, InputSystem)"/>, and plays click lines on the engine's buttons.
    /// A click whose name is not an active button records <see cref="Error"/>, writes it to the log and asks
    /// the host to end the run with it as the reason (<see cref="AppLifetime.Failure"/>).
    /// </summary>
    public void Apply(double now, InputState state, GameEngine engine) => Play(now, state, engine.Input, engine);

    private void Play(double now, InputState state, InputSystem input, GameEngine? engine)
    {
        _changed.Clear();
        bool pointerChanged = false;
        if (_releasePointer)
        {
            _releasePointer = false;
            pointerChanged = true;
        }
        foreach (Key key in _releaseNext)
        {
            _held.Remove(key);
            _changed.Add(key);
        }

        _releaseNext.Clear();

        while (!QuitReached && !Failed && _next < _script.Events.Count)
        {
            InputEvent e = _script.Events[_next];
            if (e.Time > now + Slack)
            {
                break;
            }

            if (e.Action is (InputAction.Down or InputAction.Up or InputAction.Press) && _changed.Contains(e.Key))
            {
                break;
            }

            // A click takes the pointer for two frames; the next one waits.
            if (e.Action is InputAction.Click or InputAction.Slide && pointerChanged)
            {
                break;
            }

            _next++;
            switch (e.Action)
            {
                case InputAction.Axis:
                    input.SetVirtualAxis(e.Axis!, e.Value);
                    break;
                case InputAction.Down:
                    _held.Add(e.Key);
                    _changed.Add(e.Key);
                    break;
                case InputAction.Up:
                    _held.Remove(e.Key);
                    _changed.Add(e.Key);
                    break;
                case InputAction.Press:
                    _held.Add(e.Key);
                    _changed.Add(e.Key);
                    _releaseNext.Add(e.Key);
                    break;
                case InputAction.Quit:
                    QuitReached = true;
                    break;
                case InputAction.Click:
                    if (engine?.UI.ClickableNamed(e.Target!) is { } button)
                    {
                        // On a long page, as a player would: scrolled to first.
                        engine.UI.Reveal(button, now: true);
                        _clickPoint = button.ScreenRect.Center;
                        _releasePointer = true;
                        pointerChanged = true;
                    }
                    else
                    {
                        string reason = engine is null ? "click lines need the engine to find their button" : $"'{e.Target}' is not an active button";
                        Error = new InputScriptError(e.LineNumber, _script.LineText(e.LineNumber) ?? $"{e.Time} click {e.Target}", reason);
                        engine?.Log.Write(Error.ToString());
                        engine?.Lifetime().Fail(Error.ToString());
                    }

                    break;
                case InputAction.Slide:
                    if (engine?.UI.SliderNamed(e.Target!) is { } slider)
                    {
                        engine.UI.Reveal(slider, now: true);
                        _clickPoint = slider.PointAt(e.Value);
                        _releasePointer = true;
                        pointerChanged = true;
                    }
                    else
                    {
                        string reason = engine is null ? "slide lines need the engine to find their slider" : $"'{e.Target}' is not an active slider";
                        Error = new InputScriptError(e.LineNumber, _script.LineText(e.LineNumber) ?? $"{e.Time} slide {e.Target} {e.Value}", reason);
                        engine?.Log.Write(Error.ToString());
                        engine?.Lifetime().Fail(Error.ToString());
                    }

                    break;
            }
        }

        // Pressed on the frame of the click, let go at the same spot on the next.
        if (pointerChanged)
        {
            state.MousePosition = _clickPoint;
            state.MouseLeft = _releasePointer;
        }

        foreach (Key key in _held)
        {
            state.Set(key, true);
        }
    }
}
