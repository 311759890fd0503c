using System.Numerics;
using Analytics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace Controllers;

/// <summary>
/// The duck's death and its way back. A killer starts the sequence <see cref="DuckDied"/> builds: the game
/// pauses, the duck drops a stick and loses part of its energy; with the nest still unfinished the death screen
/// shows for three real seconds, the nest loses its sticks and the duck comes back at its starting spot, while
/// a finished nest shows the respawn-to-nest screen instead and leaves the return to it. One death runs at a
/// time, and the duck that has just come back is safe for a moment (<see cref="RespawnGrace"/>).
/// </summary>
public sealed class DeathBehaviour : Behaviour
{
    public const string KillerTagAlligator = "Alligator";
    public const string KillerTagBeaver = "Beaver";

    /// <summary>Real seconds the death screen stays up.</summary>
    public const float DeathScreenSeconds = 3f;

    private SceneObject _duck = null!;

    /// <summary>The on-screen controls; hidden while the duck is dead.</summary>
    public SceneObject controls = null!;

    /// <summary>The death screen.</summary>
    public SceneObject youDied = null!;

    /// <summary>Shown instead of the death screen when the nest is finished.</summary>
    public SceneObject respawnToNest = null!;

    /// <summary>Its children are where the alligator goes after a kill.</summary>
    public Transform alligatorMoveSpots = null!;

    /// <summary>Where, and facing which way, the duck comes back.</summary>
    public Transform duckStartingSpot = null!;

    /// <summary>In a level with several nests, the guide arrow: a death acts on the nest it points at, not the first.</summary>
    public ArrowPointing? nestGuide;

    private StickInventory _stickInventory = null!;
    private EnergyInventory _energyInventory = null!;
    private NestBuilding _nestBuilding = null!;
    private int _maxSticks;
    private DucklingsInventory _ducklings = null!;
    private Collider? _enemy;
    private TutorialAnalytics _analytics = null!;
    private RespawnGrace _grace = null!;
    private bool _dying;

    /// <summary>The collider of the last killer, from the moment its death began.</summary>
    public Collider? Enemy => _enemy;

    /// <summary>
    /// A death is under way, or the duck has only just come back: a kill now changes nothing. Two killers
    /// touching the duck in one physics step make one death.
    /// </summary>
    public bool IsUntouchable => _dying || _grace.IsOn;

    /// <summary>The nest a death empties while it is unfinished: with several nests, the one the stick bar and the nest menu show.</summary>
    public NestBuilding Nest => nestGuide?.CurrentNest ?? _nestBuilding;

    /// <summary>
    /// The death; the killer starts it on its own behaviour, which then owns it. A negative
    /// <paramref name="numberOfSticksLost"/> empties the unfinished nest.
    /// </summary>
    public async Routine DuckDied(float percentEnergyLost, Collider enemy, int numberOfSticksLost = -1)
    {
        if (!BeginDeath(percentEnergyLost, enemy, out NestBuilding nest))
        {
            return;
        }

        await Wait.RealSeconds(DeathScreenSeconds);
        EndDeath(nest, numberOfSticksLost);
    }

    /// <summary>Starts the death on <paramref name="killer"/>, which then owns it: the death ends if the killer goes.</summary>
    public void StartDeath(Behaviour killer, float percentEnergyLost, Collider enemy)
    {
        ArgumentNullException.ThrowIfNull(killer);
        killer.StartRoutine(DuckDied(percentEnergyLost, enemy));
    }

    /// <summary>The death up to the death screen; false when it ends there (no death, or the nest is finished).</summary>
    private bool BeginDeath(float percentEnergyLost, Collider enemy, out NestBuilding nest)
    {
        nest = _nestBuilding;
        if (IsUntouchable)
        {
            return false;
        }

        _dying = true;
        Time.TimeScale = 0f;
        controls.SetActive(false);
        _analytics.IncrementDeaths(enemy.SceneObject.Tag);
        _enemy = enemy;

        // The stick glides into the pond only once time runs again.
        _stickInventory.DropStick();

        float lost = _energyInventory.energy * percentEnergyLost / 100f;
        _energyInventory.energy -= lost;
        _analytics.LostPeas(lost);

        nest = Nest;

        // The finished nest keeps the duck where it is, paused, until the player picks the way back.
        if (nest.nestDataToSave.nestIsFinished)
        {
            respawnToNest.SetActive(true);
            return false;
        }

        youDied.SetActive(true);
        return true;
    }

    /// <summary>The death after the death screen: the nest loses its sticks and the duck comes back.</summary>
    private void EndDeath(NestBuilding nest, int numberOfSticksLost)
    {
        youDied.SetActive(false);
        if (numberOfSticksLost < 0)
        {
            numberOfSticksLost = nest == _nestBuilding ? _maxSticks : nest.neededSticks;
        }

        nest.RemoveSticks(numberOfSticksLost);
        BackToNest(0);
    }

    /// <summary>The respawn-to-nest screen's way back: the duck returns to its starting spot and play goes on, no ducklings lost.</summary>
    public void RespawnToNest() => BackToNest(0);

    protected override void Start()
    {
        _duck = Engine.FindWithTag(ObjectNames.PlayerTag)!;
        _stickInventory = _duck.GetComponent<StickInventory>()!;
        _energyInventory = _duck.GetComponent<EnergyInventory>()!;
        _nestBuilding = Engine.FindWithTag(ObjectNames.NestTag)!.GetComponent<NestBuilding>()!;
        _maxSticks = _nestBuilding.neededSticks;
        _ducklings = _duck.GetComponent<DucklingsInventory>()!;
        _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;
        _grace = GetComponent<RespawnGrace>()!;
    }

    private void BackToNest(int lostHatchlings)
    {
        _ducklings.RemoveDucklings(lostHatchlings);
        _duck.Transform.SetPositionAndRotation(duckStartingSpot.Position, duckStartingSpot.Rotation);
        _duck.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;

        // A duck without a dash or a quack (a bare test pond) has nothing to reset.
        if (_duck.GetComponent<DashingBehaviour>() is { } dash)
        {
            dash.nextDash = Time.GameTime;
        }

        if (_duck.GetComponent<QuackingBehaviour>() is { } quack)
        {
            quack.overHeat = 0f;
        }

        respawnToNest.SetActive(false);
        RespawnKiller();

        // Nothing waits where the duck reappears: a beaver there, or the alligator, is sent off.
        AI.StartSpotShoo.Clear(Engine, duckStartingSpot);
        Time.TimeScale = 1f;
        controls.SetActive(true);
        _dying = false;
        _grace.Begin();
    }

    private void RespawnKiller()
    {
        if (_enemy is null || !_enemy.SceneObject.CompareTag(KillerTagAlligator) || alligatorMoveSpots.ChildCount == 0)
        {
            return;
        }

        // The mouth sits two levels below the alligator's root.
        Transform root = _enemy.Transform.Parent!.Parent!;
        Transform spot = alligatorMoveSpots.GetChild(Engine.Random.Range(0, alligatorMoveSpots.ChildCount));
        if (root.Find(AI.CreatureNames.AI)?.SceneObject.GetComponent<AI.StateHandlerAlligator>() is { } alligator)
        {
            alligator.SentTo(spot.Position);
        }
        else
        {
            root.Position = spot.Position;
        }
    }
}
