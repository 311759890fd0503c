using System.Numerics;

namespace Reedwater.Engine.Maths;

/// <summary>
/// Sine, arcs, powers and the rotations made from them, built from + − × ÷ and square roots alone, so a seed
/// and an input script play the same pond on every system. MathF and Math hand these to the platform's C
/// library, whose last bits differ between Windows and Linux; a replay drifts apart from the first such bit.
/// Each is computed in double and rounded once to float: within a float's last bit of the true value.
/// </summary>
public static class DetMath
{
    private const double HalfPi = 1.5707963267948966;
    private const double QuarterPi = 0.78539816339744831;
    private const double TwoOverPi = 0.63661977236758134;

    // π/2 in two parts, the first short enough that its product with a whole number of quarter turns is
    // exact, so the remainder of a large angle keeps its bits.
    private const double HalfPi1 = 1.57079632673412561417;
    private const double HalfPi1Tail = 6.07710050650619224932e-11;

    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double InvLn2 = 1.44269504088896338700;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Tan(float x) => (float)Tan((double)x);

    public static float Atan(float x) => (float)Atan((double)x);

    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    public static float Asin(float x) => (float)Asin((double)x);

    public static float Acos(float x) => (float)Acos((double)x);

    public static float Exp(float x) => (float)Exp((double)x);

    public static float Log(float x) => (float)Log((double)x);

    public static float Pow(float x, float y) => (float)Pow((double)x, y);

    public static (float Sin, float Cos) SinCos(float x)
    {
        (double s, double c) = SinCos((double)x);
        return ((float)s, (float)c);
    }

    public static double Sin(double x) => SinCos(x).Sin;

    public static double Cos(double x) => SinCos(x).Cos;

    public static double Tan(double x)
    {
        (double s, double c) = SinCos(x);
        return s / c;
    }

    public static (double Sin, double Cos) SinCos(double x)
    {
        if (!double.IsFinite(x))
        {
            return (double.NaN, double.NaN);
        }

        // Reduce to r in [−π/4, π/4] and the quarter turn it lies in.
        double k = Math.Round(x * TwoOverPi);
        double r = x - k * HalfPi1 - k * HalfPi1Tail;
        double s = SinPoly(r);
        double c = CosPoly(r);
        long quarter = (long)(k % 4.0);
        return ((quarter % 4 + 4) % 4) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x))
        {
            return double.NaN;
        }

        bool negative = x < 0;
        double a = Math.Abs(x);
        double offset = 0;
        if (a > 1)
        {
            // atan(a) = π/2 − atan(1/a); 1/∞ is 0, so the infinities land on ±π/2.
            a = 1 / a;
            offset = HalfPi;
        }

        double t = a;
        double shift = 0;
        if (t > 0.41421356237309503)
        {
            // Past tan(π/8): atan(t) = π/4 + atan((t − 1) / (t + 1)).
            t = (t - 1) / (t + 1);
            shift = QuarterPi;
        }

        // Halve the angle once more (atan t = 2·atan(t / (1 + √(1 + t²)))) so the series below is short.
        t /= 1 + Math.Sqrt(1 + t * t);
        double result = shift + 2 * AtanPoly(t);
        if (offset != 0)
        {
            result = offset - result;
        }

        return negative ? -result : result;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        bool yNegative = double.IsNegative(y);
        if (y == 0)
        {
            // On the x axis: 0 ahead, π behind, keeping the sign of y's zero.
            double flat = double.IsNegative(x) ? Math.PI : 0;
            return yNegative ? -flat : flat;
        }

        if (x == 0)
        {
            return yNegative ? -HalfPi : HalfPi;
        }

        if (double.IsInfinity(x) && double.IsInfinity(y))
        {
            double corner = x > 0 ? QuarterPi : 3 * QuarterPi;
            return yNegative ? -corner : corner;
        }

        double angle = Atan(y / x);
        if (x > 0)
        {
            return angle;
        }

        return yNegative ? angle - Math.PI : angle + Math.PI;
    }

    // (1 − x)(1 + x) keeps its bits near ±1, where 1 − x² would not.
    public static double Asin(double x) => Atan2(x, Math.Sqrt((1 - x) * (1 + x)));

    public static double Acos(double x) => Atan2(Math.Sqrt((1 - x) * (1 + x)), x);

    public static double Exp(double x)
    {
        if (double.IsNaN(x))
        {
            return double.NaN;
        }

        if (x > 709.782712893384)
        {
            return double.PositiveInfinity;
        }

        if (x < -745.1332191019412)
        {
            return 0;
        }

        // x = k·ln 2 + r with |r| ≤ ln 2 / 2, then e^x = 2^k · e^r.
        double k = Math.Round(x * InvLn2);
        double r = x - k * Ln2Hi - k * Ln2Lo;
        double p = 1 + r * (1 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720
            + r * (1.0 / 5040 + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800
            + r * (1.0 / 479001600 + r * (1.0 / 6227020800 + r * (1.0 / 87178291200))))))))))))));
        return ScaleByPowerOfTwo(p, (int)k);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0)
        {
            return double.NaN;
        }

        if (x == 0)
        {
            return double.NegativeInfinity;
        }

        if (double.IsPositiveInfinity(x))
        {
            return x;
        }

        // x = m · 2^e with m in [√½, √2), then log m = 2·atanh((m − 1) / (m + 1)).
        int e = 0;
        if (x < 2.2250738585072014e-308)
        {
            x *= 18014398509481984.0; // 2^54 lifts a subnormal into the normal range
            e = -54;
        }

        long bits = BitConverter.DoubleToInt64Bits(x);
        e += (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }

        double s = (m - 1) / (m + 1);
        double s2 = s * s;
        double series = s2 * (1.0 / 3 + s2 * (1.0 / 5 + s2 * (1.0 / 7 + s2 * (1.0 / 9 + s2 * (1.0 / 11 + s2 * (1.0 / 13
            + s2 * (1.0 / 15 + s2 * (1.0 / 17 + s2 * (1.0 / 19 + s2 * (1.0 / 21 + s2 * (1.0 / 23)))))))))));
        double logM = 2 * s + 2 * s * series;
        return e * Ln2Hi + (e * Ln2Lo + logM);
    }

    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1)
        {
            return 1;
        }

        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        bool oddWhole = IsOddWhole(y);
        if (x == 0)
        {
            double zero = y > 0 ? 0 : double.PositiveInfinity;
            return oddWhole && double.IsNegative(x) ? -zero : zero;
        }

        if (x < 0)
        {
            if (!double.IsInfinity(y) && Math.Floor(y) != y)
            {
                return double.NaN;
            }

            double magnitude = Pow(-x, y);
            return oddWhole ? -magnitude : magnitude;
        }

        if (double.IsInfinity(y))
        {
            return (x > 1) == (y > 0) ? double.PositiveInfinity : 0;
        }

        return Exp(y * Log(x));
    }

    /// <summary>The same rotation as Quaternion.CreateFromAxisAngle: <paramref name="angle"/> radians about <paramref name="axis"/> (taken as it is, not normalised).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        (float s, float c) = SinCos(angle * 0.5f);
        return new Quaternion(axis * s, c);
    }

    /// <summary>The same rotation as Quaternion.CreateFromYawPitchRoll: roll about Z, then pitch about X, then yaw about Y, in radians.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        (float sr, float cr) = SinCos(roll * 0.5f);
        (float sp, float cp) = SinCos(pitch * 0.5f);
        (float sy, float cy) = SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Spherical blend of two rotations the short way round, as Quaternion.Slerp does.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Quaternion.Dot(a, b);
        bool flip = cos < 0f;
        if (flip)
        {
            cos = -cos;
        }

        float wa, wb;
        if (cos > 1f - 1e-6f)
        {
            // Nearly the same rotation: the straight blend is as good and never divides by a tiny sine.
            wa = 1f - t;
            wb = flip ? -t : t;
        }
        else
        {
            float omega = Acos(cos);
            float inverseSine = 1f / Sin(omega);
            wa = Sin((1f - t) * omega) * inverseSine;
            wb = (flip ? -Sin(t * omega) : Sin(t * omega)) * inverseSine;
        }

        return new Quaternion(
            wa * a.X + wb * b.X,
            wa * a.Y + wb * b.Y,
            wa * a.Z + wb * b.Z,
            wa * a.W + wb * b.W);
    }

    // The blends and matrix products below are what System.Numerics does, written out: System.Numerics fuses
    // their multiply-adds where the processor can (most since 2013, not all), so its last bits depend on the
    // machine. Plain C# arithmetic is never fused.

    /// <summary>The straight blend a·(1 − t) + b·t, t not clamped (as Vector2.Lerp).</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X * (1f - t) + b.X * t, a.Y * (1f - t) + b.Y * t);

    /// <summary>The straight blend a·(1 − t) + b·t, t not clamped (as Vector3.Lerp).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X * (1f - t) + b.X * t, a.Y * (1f - t) + b.Y * t, a.Z * (1f - t) + b.Z * t);

    /// <summary>The blend of two rotations the short way round, normalised (as Quaternion.Lerp).</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        float s = 1f - t;
        float u = Quaternion.Dot(a, b) >= 0f ? t : -t;
        return Quaternion.Normalize(new Quaternion(a.X * s + b.X * u, a.Y * s + b.Y * u, a.Z * s + b.Z * u, a.W * s + b.W * u));
    }

    /// <summary>A point through a matrix, row vector on the left (as Vector3.Transform with a Matrix4x4).</summary>
    public static Vector3 Transform(Vector3 v, Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>A direction through a matrix, no translation (as Vector3.TransformNormal).</summary>
    public static Vector3 TransformNormal(Vector3 v, Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33);

    /// <summary>a then b: the product a·b (as Matrix4x4's * operator).</summary>
    public static Matrix4x4 Multiply(Matrix4x4 a, Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>The inverse by cofactors; false (and a matrix of NaN) when m has none (as Matrix4x4.Invert).</summary>
    public static bool Invert(Matrix4x4 m, out Matrix4x4 result)
    {
        // The 2 × 2 determinants of the top two rows and of the bottom two.
        float s0 = m.M11 * m.M22 - m.M21 * m.M12;
        float s1 = m.M11 * m.M23 - m.M21 * m.M13;
        float s2 = m.M11 * m.M24 - m.M21 * m.M14;
        float s3 = m.M12 * m.M23 - m.M22 * m.M13;
        float s4 = m.M12 * m.M24 - m.M22 * m.M14;
        float s5 = m.M13 * m.M24 - m.M23 * m.M14;
        float c5 = m.M33 * m.M44 - m.M43 * m.M34;
        float c4 = m.M32 * m.M44 - m.M42 * m.M34;
        float c3 = m.M32 * m.M43 - m.M42 * m.M33;
        float c2 = m.M31 * m.M44 - m.M41 * m.M34;
        float c1 = m.M31 * m.M43 - m.M41 * m.M33;
        float c0 = m.M31 * m.M42 - m.M41 * m.M32;
        float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        if (!(MathF.Abs(det) >= float.Epsilon))
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }

        float k = 1f / det;
        result = new Matrix4x4(
            (m.M22 * c5 - m.M23 * c4 + m.M24 * c3) * k,
            (-m.M12 * c5 + m.M13 * c4 - m.M14 * c3) * k,
            (m.M42 * s5 - m.M43 * s4 + m.M44 * s3) * k,
            (-m.M32 * s5 + m.M33 * s4 - m.M34 * s3) * k,
            (-m.M21 * c5 + m.M23 * c2 - m.M24 * c1) * k,
            (m.M11 * c5 - m.M13 * c2 + m.M14 * c1) * k,
            (-m.M41 * s5 + m.M43 * s2 - m.M44 * s1) * k,
            (m.M31 * s5 - m.M33 * s2 + m.M34 * s1) * k,
            (m.M21 * c4 - m.M22 * c2 + m.M24 * c0) * k,
            (-m.M11 * c4 + m.M12 * c2 - m.M14 * c0) * k,
            (m.M41 * s4 - m.M42 * s2 + m.M44 * s0) * k,
            (-m.M31 * s4 + m.M32 * s2 - m.M34 * s0) * k,
            (-m.M21 * c3 + m.M22 * c1 - m.M23 * c0) * k,
            (m.M11 * c3 - m.M12 * c1 + m.M13 * c0) * k,
            (-m.M41 * s3 + m.M42 * s1 - m.M43 * s0) * k,
            (m.M31 * s3 - m.M32 * s1 + m.M33 * s0) * k);
        return true;
    }

    private static double SinPoly(double r)
    {
        double r2 = r * r;
        return r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
            + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000))))))));
    }

    private static double CosPoly(double r)
    {
        double r2 = r * r;
        return 1 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000 + r2 * (-1.0 / 6402373705728000)))))))));
    }

    // atan t for |t| ≤ tan(π/16) ≈ 0.199: the alternating series to t^27 is within a double's last bit.
    private static double AtanPoly(double t)
    {
        double t2 = t * t;
        return t + t * t2 * (-1.0 / 3 + t2 * (1.0 / 5 + t2 * (-1.0 / 7 + t2 * (1.0 / 9 + t2 * (-1.0 / 11 + t2 * (1.0 / 13
            + t2 * (-1.0 / 15 + t2 * (1.0 / 17 + t2 * (-1.0 / 19 + t2 * (1.0 / 21 + t2 * (-1.0 / 23 + t2 * (1.0 / 25
            + t2 * (-1.0 / 27)))))))))))));
    }

    private static double ScaleByPowerOfTwo(double value, int k)
    {
        // 2^k built from its bits, in up to three steps so neither an overflow nor a subnormal comes early.
        while (k > 1023)
        {
            value *= 8.98846567431158e307; // 2^1023
            k -= 1023;
        }

        while (k < -1022)
        {
            value *= 2.2250738585072014e-308 * 9007199254740992.0; // 2^−1022 · 2^53
            k += 1022 - 53;
        }

        return value * BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);
    }

    private static bool IsOddWhole(double y) =>
        !double.IsInfinity(y) && Math.Floor(y) == y && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2) == 1;
}
