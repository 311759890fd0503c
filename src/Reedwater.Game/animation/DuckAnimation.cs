using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Animation;

/// <summary>
/// The duck's moves: a paddling waddle and a little wake while "IsSwimming", a gentle bob at rest, a head
/// dip for "DoPickAndKeep", a forward lunge with a wing flap for "DoDash", and head up with the bill
/// opening for "DoQuack" (which also lets the quack's rings out, when the duck has them).
/// </summary>
public sealed class DuckAnimation : ModelAnimation
{
    public const float PickLength = 0.4f;
    public const float DashLength = 0.5f;
    public const float QuackLength = 0.35f;

    private static readonly int IsSwimming = AnimatorHash.Of("IsSwimming");
    private static readonly int DoPickAndKeep = AnimatorHash.Of("DoPickAndKeep");
    private static readonly int DoDash = AnimatorHash.Of("DoDash");
    private static readonly int DoQuack = AnimatorHash.Of("DoQuack");

    /// <summary>Ripples left behind while swimming; made when not set up.</summary>
    public ParticleEffect? wake;

    /// <summary>Played as the bill opens; when not set up, the effect on a child named "QuackEffect", if any.</summary>
    public ParticleEffect? quackEffect;

    /// <summary>Seconds between ripples while swimming.</summary>
    public float wakeInterval = 0.24f;

    private Part _head;
    private Part _wingLeft;
    private Part _wingRight;
    private float _swim;
    private float _wakeClock;
    private float _pick = -1f;
    private float _dash = -1f;
    private float _quack = -1f;

    /// <summary>How far into paddling the duck is, 0 at rest to 1 swimming.</summary>
    internal float Swim => _swim;

    internal bool Picking => _pick >= 0f;

    internal bool Dashing => _dash >= 0f;

    internal bool Quacking => _quack >= 0f;

    protected override void Start()
    {
        base.Start();
        wake ??= Effects.AddWake(SceneObject);
        quackEffect ??= FindEffect(Transform, Effects.QuackName);
    }

    protected override void FindParts(Transform? body)
    {
        if (body is null)
        {
            return;
        }

        _head = Take(body, "Head");
        _wingLeft = Take(body, "WingLeft");
        _wingRight = Take(body, "WingRight");
    }

    protected override float Pace() => 1.6f + 6.2f * _swim;

    protected override void Animate(float dt, ref PartPose pose)
    {
        AnimationController c = Controller;
        bool swimming = c.GetBool(IsSwimming);
        _swim = MathX.MoveTowards(_swim, swimming ? 1f : 0f, dt * 3f);

        if (c.ConsumeTrigger(DoPickAndKeep))
        {
            _pick = 0f;
        }

        if (c.ConsumeTrigger(DoDash))
        {
            _dash = 0f;
        }

        if (c.ConsumeTrigger(DoQuack))
        {
            _quack = 0f;
            quackEffect?.Play();
        }

        _pick = Tick(_pick, dt, PickLength);
        _dash = Tick(_dash, dt, DashLength);
        _quack = Tick(_quack, dt, QuackLength);

        // Bob and waddle: slow and small at rest, quicker and rolling from side to side when paddling.
        float s = DetMath.Sin(Phase);
        pose.Offset.Y = s * (0.012f + 0.008f * _swim);
        pose.Angles.Z = DetMath.Sin(Phase * 0.5f) * (1.2f + 3.5f * _swim);
        pose.Angles.X = 2.5f * _swim + DetMath.Cos(Phase) * 0.8f * _swim;

        float pick = Hump(_pick, PickLength);
        float dash = Hump(_dash, DashLength);
        float quack = Hump(_quack, QuackLength);

        pose.Offset.Z += 0.09f * dash;
        pose.Angles.X += 9f * dash + 5f * pick - 4f * quack;

        var head = PartPose.Rest;
        head.Angles.X = 42f * pick - 30f * quack + DetMath.Sin(Phase * 1.3f) * 2f;
        head.Scale = new Vector3(1f + 0.08f * quack, 1f + 0.2f * quack, 1f + 0.12f * quack);
        _head.Apply(head);

        // Wings fold against the body; a dash beats them three times, a quack lifts them a little.
        float beat = _dash >= 0f ? MathF.Abs(DetMath.Sin(_dash / DashLength * 3f * MathF.PI)) * (1f - _dash / DashLength) : 0f;
        float lift = 65f * beat + 12f * quack + 1.5f * _swim * (0.5f + 0.5f * s);
        var wing = PartPose.Rest;
        wing.Angles.Z = -lift;
        _wingLeft.Apply(wing);
        wing.Angles.Z = lift;
        _wingRight.Apply(wing);

        if (swimming && _swim > 0.5f && wake is not null && dt > 0f)
        {
            _wakeClock += dt;
            if (_wakeClock >= wakeInterval)
            {
                _wakeClock = 0f;
                wake.Play();
            }
        }
        else
        {
            _wakeClock = wakeInterval * 0.5f;
        }
    }

    private static Part Take(Transform body, string name) => body.Find(name) is { } t ? new Part(t) : default;

    private static ParticleEffect? FindEffect(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<ParticleEffect>() is { } effect)
            {
                return effect;
            }

            if (FindEffect(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
