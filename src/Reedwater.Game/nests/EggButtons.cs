using Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace Nest;

/// <summary>
/// The lay and hatch buttons of the nest the duck is at. Every frame tick they are offered exactly when the
/// rule allows: laying while there is room and energy for one egg, hatching while there is an egg and energy
/// for the hatch. Energy equal to the cost is enough.
/// </summary>
public sealed class EggButtons : Behaviour
{
    /// <summary>The egg store the buttons act on; replaced when another nest becomes the nearest.</summary>
    public LayAndHatchEgg nest = null!;

    public Button layButton = null!;

    public Button hatchButton = null!;

    private NestAnalytics _analytics = null!;

    /// <summary>Bound to the lay button.</summary>
    public void LayAnEgg()
    {
        nest.LayEgg();
        _analytics.LayEgg();
    }

    /// <summary>Bound to the hatch button; the report carries the eggs there were before hatching.</summary>
    public void HatchAnEgg()
    {
        int eggs = nest.GetNumEggs();
        nest.HatchEggs();
        _analytics.HashEggs(eggs);
    }

    protected override void Start() => _analytics = Engine.Find(ObjectNames.NestAnalytics)!.GetComponent<NestAnalytics>()!;

    protected override void Update()
    {
        float energy = nest.Energy.energy;
        layButton.Interactable = nest._currentEggs < nest.maxEggsInNest && nest.neededEnergyForLayingEgg <= energy;
        hatchButton.Interactable = nest._currentEggs >= 1 && nest.neededEnergyForHatchingEgg <= energy;
    }
}
