using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Procedural;

/// <summary>The stick's clips for its clip player.</summary>
public static class StickClips
{
    public const float PickUpLength = 0.3f;

    // Where the bill meets the water, seen from the carried-sticks point on the duck's back.
    private static readonly Vector3 FromBill = new(0f, -0.42f, 0.55f);

    /// <summary>
    /// The pick-up: from the duck's bill at the water the stick hops over the head with a twirl, shrinking
    /// as the bill takes it, and lands full size at the carried-sticks point (local origin, no turn). It poses
    /// only a stick hanging under "CarriedSticks": one dropped or handed on mid-clip is only laid flat at full size
    /// and otherwise left to its glide.
    /// </summary>
    public static AnimationClip PickUp { get; } = new("StickPickUp", PickUpLength, SamplePickUp);

    private static void SamplePickUp(Transform stick, float time)
    {
        if (stick.Parent?.SceneObject.Name != ObjectNames.CarriedSticks)
        {
            // Dropped mid-hop: full size and lying flat again, wherever the glide takes it.
            Vector3 along = stick.Forward with { Y = 0f };
            stick.Rotation = along.LengthSquared() > 1e-8f ? MathX.LookRotation(along, MathX.Up) : Quaternion.Identity;
            stick.LocalScale = Vector3.One;
            return;
        }

        if (time >= PickUpLength)
        {
            stick.LocalPosition = Vector3.Zero;
            stick.LocalRotation = Quaternion.Identity;
            stick.LocalScale = Vector3.One;
            return;
        }

        float u = time / PickUpLength;
        float ease = 1f - (1f - u) * (1f - u);
        float arc = DetMath.Sin(MathF.PI * u);
        stick.LocalPosition = FromBill * (1f - ease) + new Vector3(0f, 0.28f * arc, 0f);
        stick.LocalRotation = DetMath.AxisAngle(Vector3.UnitY, MathF.Tau * ease) * DetMath.AxisAngle(Vector3.UnitX, 0.5f * arc);
        stick.LocalScale = new Vector3(1f - 0.4f * arc);
    }
}
