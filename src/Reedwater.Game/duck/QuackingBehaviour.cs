using Analytics;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Sound;

namespace Controllers;

/// <summary>
/// The quack: a sound, the bill opening, every carried stick let fall and the cone in front of the duck
/// switched on for a moment. Each quack heats the duck; the heat cools a little every frame tick, paused or not.
/// </summary>
public sealed class QuackingBehaviour : Behaviour
{
    /// <summary>Heat at which the quack button locks.</summary>
    public const float MaxHeat = 100f;

    /// <summary>Game seconds the cone stays on when it meets nothing.</summary>
    public const float ConeTime = 0.2f;

    private static readonly int DoQuack = AnimatorHash.Of("DoQuack");

    public float overHeat;

    public float amountOfHeatPerQuack;

    /// <summary>Heat taken off every frame tick: per frame, not per second.</summary>
    public float recoverySpeed;

    /// <summary>From the quack that reached <see cref="MaxHeat"/> until the heat is back at 0.</summary>
    public bool isRecovering;

    private SceneObject _quackingCone = null!;
    private Collider _coneCollider = null!;
    private double _activeColliderTime;
    private StickInventory _stickInventory = null!;
    private TutorialAnalytics _analytics = null!;
    private AnimationController _animator = null!;

    public EffectAccessorDuck effects = null!;

    // Kept for the scene's animation to use; the quack itself never plays it.
    private ParticleEffect? _quackEffect;

    public QuackAudioManager audioManager = null!;

    /// <summary>The cone's trigger volume, for the cone's own behaviour and tests.</summary>
    internal Collider ConeCollider => _coneCollider;

    public void Quack()
    {
        _analytics.IncrementQuacks();
        audioManager.PlayRandomSound();
        _animator.SetTrigger(DoQuack);
        DropSticks();

        _coneCollider.Enabled = true;
        _activeColliderTime = Time.GameTime + ConeTime;

        overHeat += amountOfHeatPerQuack;
        if (overHeat >= MaxHeat)
        {
            isRecovering = true;
        }
    }

    protected override void Start()
    {
        _quackingCone = Transform.Find(ObjectNames.QuackingCone)!.SceneObject;
        _coneCollider = _quackingCone.GetComponent<Collider>()!;
        _stickInventory = GetComponent<StickInventory>()!;
        _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;
        _animator = GetComponent<AnimationController>()!;
        _quackEffect = effects?.quackEffect;
    }

    protected override void Update()
    {
        overHeat -= recoverySpeed;
        if (overHeat <= 0f)
        {
            overHeat = 0f;
            isRecovering = false;
        }

        if (_activeColliderTime < Time.GameTime)
        {
            _coneCollider.Enabled = false;
        }
    }

    // Counted first: each drop takes a stick from under "CarriedSticks".
    private void DropSticks()
    {
        int carried = _stickInventory.carriedSticks.ChildCount;
        for (int i = 0; i < carried; i++)
        {
            _stickInventory.DropStick();
        }
    }
}
