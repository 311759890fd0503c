using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Animation;

/// <summary>
/// A swimmer that can dive (beavers and frogs): a bob on the water, a wagging "Tail" when it has one, and
/// for "DoDive" a tail slap and a nose-first sink below the surface, where it stays.
/// </summary>
public class DiveAnimation : ModelAnimation
{
    public const float DiveLength = 1.1f;

    /// <summary>How deep the model ends up, below its rest height.</summary>
    public const float DiveDepth = 0.9f;

    private static readonly int DoDive = AnimatorHash.Of("DoDive");

    private Part _tail;
    private float _dive = -1f;
    private bool _under;

    /// <summary>True from "DoDive" on: sinking, then under water.</summary>
    internal bool Dived => _dive >= 0f || _under;

    protected override void FindParts(Transform? body)
    {
        if (body?.Find("Tail") is { } tail)
        {
            _tail = new Part(tail);
        }
    }

    protected override float Pace() => 2.4f;

    protected override void Animate(float dt, ref PartPose pose)
    {
        if (Controller.ConsumeTrigger(DoDive) && !Dived)
        {
            _dive = 0f;
        }

        float sink = 0f;
        float slap = 0f;
        if (_dive >= 0f)
        {
            _dive += dt;
            float u = MathX.Clamp01(_dive / DiveLength);
            sink = u * u;
            slap = DetMath.Sin(MathF.PI * MathX.Clamp01(u / 0.35f));
            if (_dive >= DiveLength)
            {
                _dive = -1f;
                _under = true;
            }
        }

        if (_under)
        {
            sink = 1f;
        }

        float s = DetMath.Sin(Phase);
        pose.Offset.Y = s * 0.012f * (1f - sink) - DiveDepth * sink;
        pose.Angles.X = 35f * DetMath.Sin(MathF.PI * 0.5f * sink);
        pose.Angles.Z = DetMath.Cos(Phase * 0.5f) * 2f * (1f - sink);

        var tail = PartPose.Rest;
        tail.Angles.Y = DetMath.Sin(Phase * 2f) * 12f * (1f - sink);
        tail.Angles.X = -55f * slap;
        _tail.Apply(tail);
    }
}
