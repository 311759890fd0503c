using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Game.Content;

namespace Reedwater.Game.Animation;

/// <summary>The stick's clips for its clip player.</summary>
public static class StickClips
{
    public const float PickUpLength = 0.3f;

    // Where the bill meets the water, seen from the carried-sticks point on the duck's back.
    private static readonly Vector3 FromBill = new(0f, -0.42f, 0.55f);

    /// <summary>
    /// The pick-up: from the duck's bill at the water the stick hops over the head with a twirl, shrinking
    /// as the bill takes it, and lands full size on the duck's back. It poses the stick's "Model" child
    /// (the stick itself when it has none) and ends at rest, so a carried stick looks as it was built.
    /// </summary>
    public static AnimationClip PickUp { get; } = new("StickPickUp", PickUpLength, SamplePickUp);

    private static void SamplePickUp(Transform stick, float time)
    {
        Transform target = stick.Find(Models.ModelName) ?? stick;
        if (time >= PickUpLength)
        {
            target.LocalPosition = Vector3.Zero;
            target.LocalRotation = Quaternion.Identity;
            target.LocalScale = Vector3.One;
            return;
        }

        float u = time / PickUpLength;
        float ease = 1f - (1f - u) * (1f - u);
        float arc = MathF.Sin(MathF.PI * u);
        target.LocalPosition = FromBill * (1f - ease) + new Vector3(0f, 0.28f * arc, 0f);
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * ease) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * arc);
        target.LocalScale = new Vector3(1f - 0.4f * arc);
    }
}
