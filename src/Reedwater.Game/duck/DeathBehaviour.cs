using System.Collections;
using System.Numerics;
using Analytics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Physics;
using Reedwater.Game;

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

    // A wait holds only its length: one serves every death.
    private static readonly WaitForSecondsRealtime DeathScreenWait = new(DeathScreenSeconds);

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

    // The steps of the death under way, as a sequence holds them; kept to serve the next death too.
    [NotState]
    private DeathRun? _run;

    // The sequence of the last death, run again by the next one.
    [NotState]
    private Sequence? _sequence;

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
    /// The death sequence; the killer starts it on its own behaviour, which then owns it. A negative
    /// <paramref name="numberOfSticksLost"/> empties the unfinished nest.
    /// </summary>
    public IEnumerator DuckDied(float percentEnergyLost, Collider enemy, int numberOfSticksLost = -1)
    {
        // One death runs at a time, so one run serves them all; a run still out (stopped halfway) is left alone.
        DeathRun run = _run is { InUse: false } ? _run : _run = new DeathRun(this);
        run.Begin(percentEnergyLost, enemy, numberOfSticksLost);
        return run;
    }

    /// <summary>
    /// Starts the death on <paramref name="killer"/> (which then owns it, so the death ends if the killer goes),
    /// in the sequence of the last death once that one has ended.
    /// </summary>
    public void StartDeath(Behaviour killer, float percentEnergyLost, Collider enemy)
    {
        ArgumentNullException.ThrowIfNull(killer);
        _sequence = killer.StartSequence(DuckDied(percentEnergyLost, enemy), _sequence);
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

        // The level's first death then finds its run and its sequence made.
        _run ??= new DeathRun(this);
        _sequence ??= Engine.Sequences.Spare(this);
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

    /// <summary>The steps of one death: up to the death screen, its wait, then the way back.</summary>
    private sealed class DeathRun(DeathBehaviour death) : IEnumerator
    {
        private float _percentEnergyLost;
        private Collider _enemy = null!;
        private int _numberOfSticksLost;
        private NestBuilding _nest = null!;
        private int _step;

        /// <summary>Handed out and not yet run to its end.</summary>
        public bool InUse { get; private set; }

        public object? Current { get; private set; }

        public void Begin(float percentEnergyLost, Collider enemy, int numberOfSticksLost)
        {
            _percentEnergyLost = percentEnergyLost;
            _enemy = enemy;
            _numberOfSticksLost = numberOfSticksLost;
            _step = 0;
            Current = null;
            InUse = true;
        }

        public bool MoveNext()
        {
            int step = _step;
            _step = -1;
            Current = null;
            if (step == 0 && death.BeginDeath(_percentEnergyLost, _enemy, out _nest))
            {
                _step = 1;
                Current = DeathScreenWait;
                return true;
            }

            if (step == 1)
            {
                death.EndDeath(_nest, _numberOfSticksLost);
            }

            InUse = false;
            _enemy = null!;
            _nest = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
