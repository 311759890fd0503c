/*
 * Loads the active level's duckling count from its save record at start and writes it back only on
 * destruction, so changes made in between live in the public field.
 */
using Controllers;
using Reedwater.Engine.Core;

namespace Inventory;

/// <summary>The ducklings hatched in this level, spent on upgrades; kept per level in the save records.</summary>
public sealed class DucklingsInventory : Behaviour
{
    public int ducklingCount;

    private int _sceneID;
    private PlayerInventoryData? _savedInventoryData;

    public void AddDucklings(int number) => ducklingCount += number;

    /// <summary>
    /// Stops at 0: removing 5 from 3 leaves 0, not -2.
    /// </summary>
    public void RemoveDucklings(int number) => ducklingCount = Math.Max(0, ducklingCount - number);

    protected override void Start()
    {
        _sceneID = Engine.Scenes.ActiveScene.BuildIndex;
        _savedInventoryData = GlobalControl.Instance.savedGame.savedScenes[_sceneID].savedInventoryData;
        ducklingCount = _savedInventoryData.ducklings;
    }

    protected override void OnDestroy()
    {
        // Null means Start never read the record, so writing would replace the saved count with
        // one never loaded.
        if (_savedInventoryData is not null)
        {
            _savedInventoryData.ducklings = ducklingCount;
        }
    }
}
