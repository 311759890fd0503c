using System.Globalization;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game;

namespace UI;

/// <summary>Shows the duck's energy as a whole number, rewriting its label only when that number changes.</summary>
public sealed class PeaBar : Behaviour
{
    /// <summary>Always the object named "Duck" once the level runs.</summary>
    public SceneObject duck = null!;

    // The numbers a long game reaches, written once when the first bar is made: the runtime keeps only the
    // first few hundred, and a duck with more energy than that would make a new string at every pea.
    private static readonly string[] Shown = [.. Enumerable.Range(0, 2000).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    private EnergyInventory _inventory = null!;
    private TextLabel _text = null!;
    private int _energy;

    protected override void Start()
    {
        duck = Engine.Find(ObjectNames.Duck)!;
        _inventory = duck.GetComponent<EnergyInventory>()!;
        _text = GetComponent<TextLabel>()!;
        _energy = (int)_inventory.energy;
        _text.Text = Label(_energy);
    }

    protected override void Update()
    {
        int energy = (int)_inventory.energy;
        if (energy != _energy)
        {
            _energy = energy;
            _text.Text = Label(energy);
        }
    }

    private static string Label(int energy) => (uint)energy < (uint)Shown.Length ? Shown[energy] : energy.ToString(CultureInfo.InvariantCulture);
}
