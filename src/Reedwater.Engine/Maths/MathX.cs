using System.Numerics;

namespace Reedwater.Engine.Maths;

/// <summary>Vector and rotation helpers. World axes: +X right, +Y up, +Z forward.</summary>
public static class MathX
{
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns from a toward b by t times the angle
    /// between them, the length blends linearly; with a zero-length input it is the straight blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float lenA = a.Length();
        float lenB = b.Length();
        if (lenA == 0f || lenB == 0f)
        {
            return a + (b - a) * t;
        }

        Vector3 dirA = a / lenA;
        Vector3 dirB = b / lenB;
        float dot = Math.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        float angle = DetMath.Acos(dot);
        float length = lenA + (lenB - lenA) * t;
        if (angle < 1e-6f)
        {
            return Vector3.Normalize(DetMath.Lerp(dirA, dirB, t)) * length;
        }

        // The plane the two span. Opposite vectors span none: turn about the part of up square to a, so a
        // heading on the water swings round level instead of pitching over.
        Vector3 axis = Vector3.Cross(dirA, dirB);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.UnitY - dirA * dirA.Y;
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(dirA, Vector3.UnitX);
            }
        }

        axis = Vector3.Normalize(axis);
        Quaternion turn = DetMath.AxisAngle(axis, angle * t);
        return Vector3.Transform(dirA, turn) * length;
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.99f ? Vector3.UnitX : Vector3.UnitZ, f);
        }

        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        return DetMath.YawPitchRoll(y * d, x * d, z * d);
    }

    /// <summary>Angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        return DetMath.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * 180f / MathF.PI;
    }
}
