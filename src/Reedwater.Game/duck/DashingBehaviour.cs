using Analytics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Sound;

namespace Controllers;

/// <summary>One forward shove of the duck. The cooldown is only recorded here; the dash button keeps to it.</summary>
public sealed class DashingBehaviour : Behaviour
{
    /// <summary>The shove is fixed, so a heavier duck goes less far.</summary>
    public const float Impulse = 100f;

    private static readonly int DoDash = AnimatorHash.Of("DoDash");

    private RigidBody _duck = null!;

    /// <summary>Seconds of game time between dashes; the dash upgrade lowers it.</summary>
    public float cooldown = 1f;

    /// <summary>Game time from which the next dash is allowed.</summary>
    public double nextDash;

    private AnimationController _animator = null!;

    public EffectAccessorDuck effects = null!;

    private ParticleEffect? _dashEffect;

    public DashAudioManager audioManager = null!;

    private TutorialAnalytics _analytics = null!;

    public void Dash()
    {
        _analytics.IncrementDashes();
        audioManager.PlayRandomSound();
        _animator.SetTrigger(DoDash);
        _dashEffect?.Play();

        // Along the way the duck faces, whatever way it is drifting.
        _duck.AddForce(Transform.Forward * Impulse, ForceMode.Impulse);
        nextDash = Time.GameTime + cooldown;
    }

    protected override void Start()
    {
        _duck = GetComponent<RigidBody>()!;
        _animator = GetComponent<AnimationController>()!;
        _dashEffect = effects?.dashEffect;
        _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;
    }
}
