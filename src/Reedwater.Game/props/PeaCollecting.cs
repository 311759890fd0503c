using Analytics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace Props;

/// <summary>A pea on the pond: whatever has an energy store and touches it eats it, and a new one grows elsewhere.</summary>
public sealed class PeaCollecting : Behaviour
{
    /// <summary>Energy the pea gives.</summary>
    public int nutritiousValue = 1;

    private TutorialAnalytics _analytics = null!;

    protected override void Start() => _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;

    protected override void OnTriggerEnter(Collider other) => PlayerIsTrigger(other);

    protected override void OnCollisionEnter(Collision collision) => PlayerIsTrigger(collision.Collider);

    // No tag is asked for: only the duck has an energy store.
    private bool PlayerIsTrigger(Collider other)
    {
        if (other.GetComponent<EnergyInventory>() is not { } inventory)
        {
            return false;
        }

        inventory.IncreaseEnergy(nutritiousValue);
        _analytics.IncreaseScore(nutritiousValue);
        GlobalControl.Instance.savedGame.savedMillstonesData.peasEaten++;
        Engine.Destroy(SceneObject);
        Engine.Find(ObjectNames.SpawningBehaviour)!.GetComponent<PeaSpawner>()!.Respawn();
        return true;
    }
}
