using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>Shows the duck's energy as a whole number, rewriting its label only when that number changes.</summary>
public sealed class PeaBar : Behaviour
{
    /// <summary>Always the object named "Duck" once the level runs.</summary>
    public SceneObject duck = null!;

    private EnergyInventory _inventory = null!;
    private TextLabel _text = null!;
    private int _energy;

    protected override void Start()
    {
        duck = Engine.Find(ObjectNames.Duck)!;
        _inventory = duck.GetComponent<EnergyInventory>()!;
        _text = GetComponent<TextLabel>()!;
        _energy = (int)_inventory.energy;
        _text.SetNumber(_energy);
    }

    protected override void Update()
    {
        int energy = (int)_inventory.energy;
        if (energy != _energy)
        {
            _energy = energy;
            _text.SetNumber(energy);
        }
    }
}
