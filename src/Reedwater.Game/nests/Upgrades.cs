using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace Nest;

/// <summary>
/// The nest menu's upgrade panel: ducklings buy the next step of dash, beak, speed, scare or nest, and the
/// nest line raises the egg capacity of every nest of the level. The lines bought before are replayed on the
/// duck and the nests when the level starts, whether or not the menu is ever opened.
/// </summary>
public sealed class Upgrades : UpgradePanel
{
    /// <summary>The parent of the level's nests; the level's "DuckNests" object takes its place at start-up.</summary>
    public Transform nestsParent = null!;

    private readonly List<LayAndHatchEgg> _layAndHatchEggList = [];

    public void UpgradeDashCooldown() => Buy(Kind.Dash);

    public void UpgradeBeakCapacity() => Buy(Kind.Beak);

    public void UpgradeDuckSpeed() => Buy(Kind.Speed);

    public void UpgradeScareChance() => Buy(Kind.Scare);

    public void UpgradeNestCapacity() => Buy(Kind.Nest);

    protected override void FindNests()
    {
        if (Engine.Find(ObjectNames.DuckNests) is { } nests)
        {
            nestsParent = nests.Transform;
        }

        _layAndHatchEggList.Clear();
        for (int i = 0; i < nestsParent.ChildCount; i++)
        {
            if (nestsParent.GetChild(i).SceneObject.GetComponent<LayAndHatchEgg>() is { } eggs)
            {
                _layAndHatchEggList.Add(eggs);
            }
        }
    }

    protected override void AddNestCapacity(int value)
    {
        foreach (LayAndHatchEgg eggs in _layAndHatchEggList)
        {
            Log($"Nest: {eggs.SceneObject.Name}");
            eggs.maxEggsInNest += value;
        }
    }
}
