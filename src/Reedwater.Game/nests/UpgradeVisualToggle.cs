using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace Nest;

/// <summary>
/// One upgrade line's row of step markers, filled one per purchase. Markers switched on in the scene count
/// as bought: a line allows as many purchases as it has markers that are off.
/// </summary>
public sealed class UpgradeVisualToggle : Behaviour
{
    /// <summary>The line's markers in order.</summary>
    public List<Toggle> visualSteps = [];

    /// <summary>Markers shown as bought.</summary>
    public int countEnabledSteps;

    private bool _counted;

    public bool MoreUpgradesPossible()
    {
        CountSceneSteps();
        Log($"{countEnabledSteps}/{visualSteps.Count}");
        return countEnabledSteps < visualSteps.Count;
    }

    public void EnableNextStep()
    {
        if (!MoreUpgradesPossible())
        {
            return;
        }

        Log($"Upgrade Toggle activated: {countEnabledSteps}");
        visualSteps[countEnabledSteps].IsOn = true;
        countEnabledSteps++;
    }

    protected override void Awake() => CountSceneSteps();

    // The upgrade panel may ask before this row's menu is first shown, and so before its creation call.
    private void CountSceneSteps()
    {
        if (_counted)
        {
            return;
        }

        _counted = true;
        while (countEnabledSteps < visualSteps.Count && visualSteps[countEnabledSteps].IsOn)
        {
            countEnabledSteps++;
        }
    }
}
