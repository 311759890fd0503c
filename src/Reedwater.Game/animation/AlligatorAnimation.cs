using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Animation;

/// <summary>
/// The alligator's moves: a slow sway of the body and tail while "IsSwimming", a lazy float with the jaw
/// barely parted while "IsIdle", and for "DoBite" the jaw gapes and snaps shut with a lunge.
/// </summary>
public sealed class AlligatorAnimation : ModelAnimation
{
    public const float BiteLength = 0.5f;

    private static readonly int DoBite = AnimatorHash.Of("DoBite");
    private static readonly int IsIdle = AnimatorHash.Of("IsIdle");
    private static readonly int IsSwimming = AnimatorHash.Of("IsSwimming");

    private Part _jaw;
    private float _swim;
    private float _idle;
    private float _bite = -1f;

    internal bool Biting => _bite >= 0f;

    /// <summary>A bite has played to its end (a bite fired again mid-bite starts over and ends once).</summary>
    public event Action? BiteEnded;

    internal float JawAngle { get; private set; }

    protected override void FindParts(Transform? body)
    {
        if (body?.Find("Jaw") is { } jaw)
        {
            _jaw = new Part(jaw);
        }
    }

    protected override float Pace() => 1.1f + 3.2f * _swim;

    protected override void Animate(float dt, ref PartPose pose)
    {
        _swim = MathX.MoveTowards(_swim, Controller.GetBool(IsSwimming) ? 1f : 0f, dt * 2f);
        _idle = MathX.MoveTowards(_idle, Controller.GetBool(IsIdle) ? 1f : 0f, dt * 2f);
        if (Controller.ConsumeTrigger(DoBite))
        {
            _bite = 0f;
        }

        bool wasBiting = _bite >= 0f;
        _bite = Tick(_bite, dt, BiteLength);
        if (wasBiting && _bite < 0f)
        {
            BiteEnded?.Invoke();
        }

        float s = DetMath.Sin(Phase);
        pose.Offset.Y = s * (0.01f + 0.012f * _idle);
        pose.Angles.Y = s * 6f * _swim;
        pose.Angles.Z = DetMath.Cos(Phase) * 1.5f * _swim;

        // The bite: gape over the first 40 %, snap shut by 55 %, then hold closed.
        float open = 0f;
        if (_bite >= 0f)
        {
            float u = _bite / BiteLength;
            open = u < 0.4f ? u / 0.4f : u < 0.55f ? 1f - (u - 0.4f) / 0.15f : 0f;
            pose.Offset.Z += 0.12f * DetMath.Sin(MathF.PI * MathF.Min(1f, u / 0.6f));
            pose.Angles.X -= 6f * open;
        }

        JawAngle = 38f * open + (2f + 1.5f * DetMath.Sin(Phase * 0.7f)) * _idle;
        var jaw = PartPose.Rest;
        jaw.Angles.X = JawAngle;
        _jaw.Apply(jaw);
    }
}
