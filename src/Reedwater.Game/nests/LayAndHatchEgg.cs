using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace Nest;

/// <summary>
/// A nest's eggs: laying turns energy into one egg, hatching turns every egg into a duckling at once. The
/// count lives in the nest's record, so eggs left in a nest are still there when the level is entered again.
/// Neither operation checks its rules; the egg buttons only offer what is allowed.
/// </summary>
public sealed class LayAndHatchEgg : Behaviour
{
    /// <summary>The egg container: its children are the eggs, shown one per egg in child order.</summary>
    public SceneObject nest = null!;

    public SceneObject duck = null!;

    private EnergyInventory _energyInventory = null!;

    /// <summary>Energy one egg costs.</summary>
    public float neededEnergyForLayingEgg;

    /// <summary>Energy one hatching costs, however many eggs hatch.</summary>
    public float neededEnergyForHatchingEgg;

    private DucklingsInventory _ducklings = null!;

    internal int _currentEggs;

    /// <summary>Egg capacity; every nest upgrade adds to it.</summary>
    public int maxEggsInNest = 3;

    /// <summary>The duck's energy store, for the egg buttons' rules.</summary>
    internal EnergyInventory Energy => _energyInventory;

    public void LayEgg()
    {
        nest.Transform.GetChild(_currentEggs).SceneObject.SetActive(true);
        _currentEggs++;
        _energyInventory.energy -= neededEnergyForLayingEgg;
    }

    public void HatchEggs()
    {
        _energyInventory.energy -= neededEnergyForHatchingEgg;
        _ducklings.AddDucklings(_currentEggs);
        GlobalControl.Instance.savedGame.savedMillstonesData.hatchEggs += _currentEggs;

        // The last egg first: the nest is empty afterwards.
        while (_currentEggs > 0)
        {
            _currentEggs--;
            nest.Transform.GetChild(_currentEggs).SceneObject.SetActive(false);
        }
    }

    public int GetNumEggs() => _currentEggs;

    public bool HasEnoughEnergyForLaying() => neededEnergyForLayingEgg <= _energyInventory.energy;

    public bool HasEnoughEnergyForHatching() => neededEnergyForHatchingEgg <= _energyInventory.energy;

    public bool CanLayEgg() => _currentEggs < maxEggsInNest && HasEnoughEnergyForLaying();

    public bool CanHatchEgg() => _currentEggs > 0 && HasEnoughEnergyForHatching();

    protected override void Start()
    {
        duck = Engine.FindWithTag(ObjectNames.PlayerTag)!;
        _energyInventory = duck.GetComponent<EnergyInventory>()!;
        _ducklings = duck.GetComponent<DucklingsInventory>()!;

        // The nest line's replay has set the room by now; more eggs than it (or than there are eggs to show) came from a broken file.
        int room = Math.Min(maxEggsInNest, nest.Transform.ChildCount);
        _currentEggs = Math.Clamp(Record.eggs, 0, Math.Max(room, 0));
        if (_currentEggs != Record.eggs)
        {
            Reedwater.Game.Save.SaveFile.Of(Engine).Mended($"{SceneObject.Name} held {Record.eggs} eggs in room for {room}; it now holds {_currentEggs}");
            Record.eggs = _currentEggs;
        }

        for (int i = 0; i < _currentEggs; i++)
        {
            nest.Transform.GetChild(i).SceneObject.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        // Never started: the record still holds what the level had.
        if (_energyInventory is not null)
        {
            Record.eggs = _currentEggs;
        }
    }

    // Read when needed: the level's save binds the nest to its record before the first frame.
    private NestData Record => GetComponent<NestBuilding>()!.nestDataToSave;
}
