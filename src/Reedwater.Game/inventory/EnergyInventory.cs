using Controllers;
using Reedwater.Engine.Core;

namespace Inventory;

/// <summary>The duck's energy: gained from peas and frogs, spent on eggs, kept per level in the save records.</summary>
public sealed class EnergyInventory : Behaviour
{
    public float energy;

    private int _sceneID;
    private PlayerInventoryData? _savedInventoryData;

    public void IncreaseEnergy(int value) => energy += value;

    protected override void Start()
    {
        _sceneID = Engine.Scenes.ActiveScene.BuildIndex;
        _savedInventoryData = GlobalControl.Instance.savedGame.savedScenes[_sceneID].savedInventoryData;
        energy = _savedInventoryData.energy;
    }

    protected override void OnDestroy()
    {
        // Gone before it ever read the record: writing now would wipe what the level had.
        if (_savedInventoryData is not null)
        {
            _savedInventoryData.energy = energy;
        }
    }
}
