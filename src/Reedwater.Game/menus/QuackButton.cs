using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The quack button: shows the duck's heat as a red gauge, locks while the duck cools down from a full
/// gauge, and quacks on the release of its key as a click would.
/// </summary>
public sealed class QuackButton : Behaviour
{
    /// <summary>The duck.</summary>
    public SceneObject player = null!;

    private QuackingBehaviour _control = null!;
    private Button _button = null!;
    private Image _filling = null!;
    private readonly Color _recoverColor = new(1f, 0f, 0f, 0.88f);
    private readonly Color _normalColor = new(1f, 0f, 0f, 0.75f);

    /// <summary>Keyboard key that also quacks.</summary>
    public Key key;

    /// <summary>When set, read in place of <see cref="key"/>: more keys and gamepad buttons for the same quack.</summary>
    public KeyBinding? binding;

    private Graphic _graphic = null!;

    /// <summary>Bound to the button's click event. The lock is the button's: a locked button does not click.</summary>
    public void Quack() => _control.Quack();

    protected override void Start()
    {
        _control = player.GetComponent<QuackingBehaviour>()!;
        _button = GetComponent<Button>()!;
        _filling = Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        _graphic = GetComponent<Graphic>()!;
    }

    protected override void Update()
    {
        _filling.FillAmount = _control.overHeat / QuackingBehaviour.MaxHeat;
        // Locked, the gauge is drawn in bands: the lock shows by its pattern, not only by a deeper red.
        _filling.Striped = _control.isRecovering;
        if (_control.isRecovering)
        {
            _filling.Color = _recoverColor;
            _button.Interactable = false;
        }
        else
        {
            _filling.Color = _normalColor;
            _button.Interactable = true;
        }

        ButtonKeys.Handle(Input, key, binding, _button, _graphic);
    }
}
