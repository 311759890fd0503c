using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The dash button: lets a dash through only once the cooldown is over, shows the cooldown as a gauge that
/// drains to empty, and dashes on the release of its key as a click would.
/// </summary>
public sealed class DashButton : Behaviour
{
    /// <summary>The duck.</summary>
    public SceneObject player = null!;

    private DashingBehaviour _control = null!;
    private bool _interactable = true;
    private Button _button = null!;
    private Image _filling = null!;

    /// <summary>Keyboard key that also dashes.</summary>
    public Key key;

    /// <summary>When set, read in place of <see cref="key"/>: more keys and gamepad buttons for the same dash.</summary>
    public KeyBinding? binding;

    private Graphic _graphic = null!;

    /// <summary>Bound to the button's click event.</summary>
    public void Dash()
    {
        if (_interactable)
        {
            _control.Dash();
        }
    }

    protected override void Start()
    {
        _control = player.GetComponent<DashingBehaviour>()!;
        _button = GetComponent<Button>()!;
        _filling = Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        _graphic = GetComponent<Graphic>()!;
    }

    protected override void Update()
    {
        double now = Time.GameTime;
        float cooldown = _control.cooldown;

        // Both dash upgrades take a cooldown of 1 down to nothing: no wait, no gauge, and nothing to divide by.
        _interactable = cooldown <= 0f || _control.nextDash < now;
        _button.Interactable = _interactable;
        _filling.FillAmount = cooldown <= 0f ? 0f : (float)((_control.nextDash - now) / cooldown);
        ButtonKeys.Handle(Input, key, binding, _button, _graphic);
    }
}
