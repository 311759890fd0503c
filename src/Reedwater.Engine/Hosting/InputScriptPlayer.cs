using Reedwater.Engine.Input;

namespace Reedwater.Engine.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/> frame by frame: keys the script holds are added to the frame's device
/// state, axis lines go to the on-screen joystick. A key changes at most once per frame, so a press is
/// always seen down one frame and up the next; an event that would change a key twice waits a frame
/// (with everything after it, to keep the order).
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

    public InputScriptPlayer(InputScript script)
    {
        _script = script;
    }

    /// <summary>True once a quit line has been reached.</summary>
    public bool QuitReached { get; private set; }

    /// <summary>Every line has been played and no press is waiting for its release.</summary>
    public bool Finished => _next >= _script.Events.Count && _releaseNext.Count == 0;

    /// <summary>Keys the script holds down right now.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    /// <summary>
    /// Plays the lines due by <paramref name="now"/> (unscaled seconds since the start, read before the frame
    /// runs), then marks the keys the script holds as down in <paramref name="state"/>.
    /// </summary>
    public void Apply(float now, InputState state, InputSystem input)
    {
        _changed.Clear();
        foreach (Key key in _releaseNext)
        {
            _held.Remove(key);
            _changed.Add(key);
        }

        _releaseNext.Clear();

        while (!QuitReached && _next < _script.Events.Count)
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
            }
        }

        foreach (Key key in _held)
        {
            state.Set(key, true);
        }
    }
}
