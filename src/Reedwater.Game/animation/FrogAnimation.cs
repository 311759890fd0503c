using Reedwater.Engine.Maths;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Animation;

/// <summary>The frog: the diver's bob and dive, a puffing throat, and for "DoEat" a quick stretch forward to snap a pea.</summary>
public sealed class FrogAnimation : DiveAnimation
{
    public const float EatLength = 0.35f;

    private static readonly int DoEat = AnimatorHash.Of("DoEat");

    private float _eat = -1f;

    internal bool Eating => _eat >= 0f;

    protected override void Animate(float dt, ref PartPose pose)
    {
        base.Animate(dt, ref pose);
        if (Controller.ConsumeTrigger(DoEat))
        {
            _eat = 0f;
        }

        _eat = Tick(_eat, dt, EatLength);
        float eat = Hump(_eat, EatLength);
        float puff = 0.03f * (0.5f + 0.5f * DetMath.Sin(Phase * 1.7f));
        pose.Offset.Z += 0.1f * eat;
        pose.Angles.X += 12f * eat;
        pose.Scale = new System.Numerics.Vector3(1f + puff - 0.1f * eat, 1f - 0.15f * eat, 1f + 0.3f * eat);
    }
}
