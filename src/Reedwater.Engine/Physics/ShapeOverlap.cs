using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>Whether two shapes on their bodies overlap: balls and boxes in closed form, anything else by the library's general test.</summary>
internal static class ShapeOverlap
{
    /// <summary>Whether two shapes on their bodies overlap: balls and boxes in closed form, anything else by the library's general test.</summary>
    internal static bool Test(RigidBodyShape shapeA, JRigidBody bodyA, RigidBodyShape shapeB, JRigidBody bodyB)
    {
        if (TryQuickOverlap(shapeA, bodyA, shapeB, bodyB, out bool overlap))
        {
            return overlap;
        }

        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>
    /// A ball against a ball or a box, the commonest trigger pairs in a scene of props and sensing volumes, without the
    /// general iterative test; false when either shape is something else.
    /// </summary>
    private static bool TryQuickOverlap(RigidBodyShape shapeA, JRigidBody bodyA, RigidBodyShape shapeB, JRigidBody bodyB, out bool overlap)
    {
        overlap = false;
        if (!Primitive(shapeA, bodyA, out float radiusA, out Vector3 halfA, out Vector3 centreA)
            || !Primitive(shapeB, bodyB, out float radiusB, out Vector3 halfB, out Vector3 centreB))
        {
            return false;
        }

        if (radiusA <= 0f && radiusB <= 0f)
        {
            return false;
        }

        overlap = Quick(radiusA, halfA, centreA, bodyA.Orientation, radiusB, halfB, centreB, bodyB.Orientation);
        return true;
    }

    /// <summary>How far inside the sure reach of a ball and a box a meeting must be to be taken without the full test (metres).</summary>
    private const float SureMargin = 1e-3f;

    /// <summary>A ball against a ball or a box (radius 0: a box of that half size turned by its turn); false for two boxes.</summary>
    internal static bool Quick(float radiusA, Vector3 halfA, Vector3 centreA, Quaternion turnA, float radiusB, Vector3 halfB, Vector3 centreB, Quaternion turnB)
    {
        if (radiusA > 0f && radiusB > 0f)
        {
            float reach = radiusA + radiusB;
            return Vector3.DistanceSquared(centreA, centreB) < reach * reach;
        }

        if (radiusA > 0f == radiusB > 0f)
        {
            return false;
        }

        // The ball's centre in the box's frame, against the nearest point of the box.
        (float radius, Vector3 ball, Vector3 half, Vector3 box, Quaternion turn) = radiusA > 0f
            ? (radiusA, centreA, halfB, centreB, turnB)
            : (radiusB, centreB, halfA, centreA, turnA);

        // A ball reaching well past the box's inner ball meets the box however it is turned: no need to turn into its
        // frame. The hair left out is far wider than any rounding of the full test, so both answer alike.
        float inner = radius + MathF.Min(half.X, MathF.Min(half.Y, half.Z)) - SureMargin;
        if (inner > 0f && Vector3.DistanceSquared(ball, box) < inner * inner)
        {
            return true;
        }

        Vector3 local = Vector3.Transform(ball - box, Quaternion.Conjugate(turn));
        Vector3 nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) < radius * radius;
    }

    // A ball (radius) or a box (half size) and its centre in the world, when the shape is one, at most shifted on its body.
    internal static bool Primitive(RigidBodyShape shape, JRigidBody body, out float radius, out Vector3 half, out Vector3 centre)
    {
        radius = 0f;
        half = Vector3.Zero;
        Vector3 offset = Vector3.Zero;
        if (shape is TransformedShape placed)
        {
            if (placed.Transformation != JMatrix.Identity)
            {
                centre = default;
                return false;
            }

            offset = placed.Translation;
            shape = placed.OriginalShape;
        }

        switch (shape)
        {
            case SphereShape sphere:
                radius = sphere.Radius;
                break;
            case BoxShape box:
                half = (Vector3)box.Size * 0.5f;
                break;
            default:
                centre = default;
                return false;
        }

        Quaternion orientation = body.Orientation;
        centre = (Vector3)body.Position + Vector3.Transform(offset, orientation);
        return true;
    }
}
