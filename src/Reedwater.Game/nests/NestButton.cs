using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using UI;

namespace Nest;

/// <summary>
/// The nest button on the overlay and the nest menu it opens. At an unfinished nest the overlay shows the
/// nest's stick progress, at a finished one the button; the open menu stops game time and hides the controls,
/// the counters, the pause button and the nest button until it is closed.
/// </summary>
public sealed class NestButton : Behaviour
{
    /// <summary>Opens the menu as a click on the nest button does, on release (until the player binds another).</summary>
    public const Key OpenKey = Key.N;

    /// <summary>The nest the button refers to; the guide arrow points it at the nearest nest in levels with several.</summary>
    public NestBuilding nest = null!;

    /// <summary>The on-screen controls.</summary>
    public SceneObject controls = null!;

    /// <summary>The button that opens the pause menu; a level without one leaves it empty.</summary>
    public SceneObject? mainMenuButton;

    public SceneObject nestButton = null!;

    public SceneObject nestMenuUI = null!;

    /// <summary>The on-screen counters.</summary>
    public SceneObject statistics = null!;

    public StickBar stickBar = null!;

    private Button? _button;

    /// <summary>True while the nest menu is up.</summary>
    public bool MenuOpen => nestMenuUI.ActiveSelf;

    public void ActivateNestButton()
    {
        if (nest.nestDataToSave.nestIsFinished)
        {
            nestButton.SetActive(true);
        }
        else
        {
            stickBar.stickStatistic.SetActive(true);
        }
    }

    public void DeactivateNestButton()
    {
        nestButton.SetActive(false);
        if (!stickBar.stayVisible)
        {
            stickBar.stickStatistic.SetActive(false);
        }
    }

    /// <summary>Bound to the nest button.</summary>
    public void ExpandNestMenu()
    {
        Time.TimeScale = 0f;
        nestMenuUI.SetActive(true);
        nestButton.SetActive(false);
        statistics.SetActive(false);
        mainMenuButton?.SetActive(false);
        controls.SetActive(false);
    }

    /// <summary>Bound to the nest menu's close control; game time runs again, whatever stopped it before.</summary>
    public void CloseNestMenu()
    {
        nestMenuUI.SetActive(false);
        nestButton.SetActive(true);
        statistics.SetActive(true);
        mainMenuButton?.SetActive(true);
        controls.SetActive(true);
        Time.TimeScale = 1f;

        // Time stood still while the menu was up, so whatever swam close is still close: the duck gets the same
        // short safe moment as after a return.
        Engine.Find(EggsAndDeath.DeathBehaviourName)?.GetComponent<RespawnGrace>()?.Begin();
    }

    [NotState]
    private KeyBinding _key = null!;

    protected override void Start()
    {
        _button = nestButton.GetComponent<Button>();
        _key = GameControls.For(Engine)[GameControls.NestMenu];
    }

    // The key opens the menu only where a click could: with the button on screen and play running.
    protected override void Update()
    {
        if (_button is not null && _button.Visible && Time.TimeScale > 0f)
        {
            ButtonKeys.Handle(Input, OpenKey, _key, _button, _button.Target);
        }
    }
}

/// <summary>A nest's trigger volume telling the nest button when the duck arrives and leaves; other colliders are ignored.</summary>
public sealed class NestButtonTrigger : Behaviour
{
    public NestButton nestMenu = null!;

    protected override void Start() => nestMenu.ActivateNestButton();

    protected override void OnTriggerEnter(Reedwater.Engine.Physics.Collider other)
    {
        if (other.SceneObject.CompareTag(Reedwater.Game.Contract.ObjectNames.PlayerTag))
        {
            nestMenu.ActivateNestButton();
        }
    }

    protected override void OnTriggerExit(Reedwater.Engine.Physics.Collider other)
    {
        if (other.SceneObject.CompareTag(Reedwater.Game.Contract.ObjectNames.PlayerTag))
        {
            nestMenu.DeactivateNestButton();
        }
    }
}

/// <summary>In levels with several nests: points the nest button, the egg buttons and the egg text at the nest the guide arrow picked.</summary>
public sealed class MultipleNestsHandler : Behaviour
{
    public Transform nestParent = null!;

    public NestButton nestButton = null!;

    public EggButtons eggButtons = null!;

    public Upgrades upgrades = null!;

    public NestInfoText nestInfoText = null!;

    public void ApplyClosestNest(SceneObject nest)
    {
        nestButton.nest = nest.GetComponent<NestBuilding>()!;
        LayAndHatchEgg eggs = nest.GetComponent<LayAndHatchEgg>()!;
        eggButtons.nest = eggs;
        nestInfoText.nest = eggs;
    }

    protected override void Start() => upgrades.nestsParent = nestParent;
}

/// <summary>Marks the nest menu's group; it does nothing by itself.</summary>
public sealed class InspectableNest : Behaviour
{
}
