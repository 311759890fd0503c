/*
 * Compares the DetMath functions with the platform's Math and System.Numerics on ordinary inputs,
 * special values, rotations, blends and matrices. For the scalar functions, Pick pairs our version
 * with the platform's and supplies inputs, while Edges lists the special cases. The geometry tests
 * draw their inputs from a RandomSource with a fixed seed. The Near helpers hold the tolerances,
 * which grow with the size of the expected value except for rotations, where signs are ignored
 * instead.
 */
using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Tests.Maths;

public class DetMathTests
{
    // Angles a game meets (and some it should survive): quarter turns, their neighbours, large windings.
    private static readonly double[] Angles =
    [
        0, 1e-8, -1e-8, 0.1, 0.5, 0.785398, 1, 1.5707963267948966, 1.5707964, 2, 3, 3.141592653589793, -3.1415927,
        4.712389, 6.283185307179586, 7, -7, 10, 100, 1000.5, -12345.678, 1e5, 1e6 + 0.3,
    ];

    /// <summary>
    /// The fixed seed gives the same inputs on every run, so a failure can be repeated. NextDouble
    /// stays below 1, so the upper end is not produced; callers add the ends they need, such as 1
    /// for asin.
    /// </summary>
    private static IEnumerable<double> Sweep(double from, double to, int count)
    {
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            yield return from + (to - from) * random.NextDouble();
        }
    }

    /// <summary>
    /// The tolerance is relative above 1 and absolute below it: with 1e-14, an expected 1000 allows
    /// 1e-11 and an expected 0.001 allows 1e-14. A NaN on either side fails, and so do two equal
    /// infinities, because their difference is NaN.
    /// </summary>
    private static void Near(double expected, double actual, double relative, string what)
    {
        double allowed = relative * Math.Max(1, Math.Abs(expected));
        Assert.True(Math.Abs(expected - actual) <= allowed, $"{what}: expected {expected:R}, got {actual:R}");
    }

    public static TheoryData<string> Functions => new() { "sin", "cos", "tan", "atan", "atan2", "asin", "acos", "exp", "log", "pow" };

    /// <summary>
    /// Functions of two arguments are reduced to one here. For atan2 the point (0.7 cos x, sin x)
    /// runs round an ellipse through the four quadrants; pow keeps its exponent at 2.2. The tan
    /// sweep stops at 1.5, short of the pole near 1.5708. The atan inputs 0.4142135 and 0.4142136
    /// lie on either side of √2 − 1, and 5e-320 is a subnormal double for log.
    /// </summary>
    private static (Func<double, double> Ours, Func<double, double> Platform, IEnumerable<double> Inputs) Pick(string name) => name switch
    {
        "sin" => (DetMath.Sin, Math.Sin, Angles.Concat(Sweep(-50, 50, 2000))),
        "cos" => (DetMath.Cos, Math.Cos, Angles.Concat(Sweep(-50, 50, 2000))),
        "tan" => (DetMath.Tan, Math.Tan, Sweep(-1.5, 1.5, 2000).Concat([0, 0.785398, -1, 3, 4, 100.25])),
        "atan" => (DetMath.Atan, Math.Atan, Sweep(-3, 3, 2000).Concat([0, 0.4142135, 0.4142136, 1, -1, 1e-9, 1e9, -1e30])),
        "atan2" => (x => DetMath.Atan2(Math.Sin(x), Math.Cos(x) * 0.7), x => Math.Atan2(Math.Sin(x), Math.Cos(x) * 0.7), Sweep(-4, 4, 2000)),
        "asin" => (DetMath.Asin, Math.Asin, Sweep(-1, 1, 2000).Concat([1, -1, 0.9999999, -0.9999999, 0.5, 0])),
        "acos" => (DetMath.Acos, Math.Acos, Sweep(-1, 1, 2000).Concat([1, -1, 0.9999999, -0.9999999, 0.5, 0])),
        "exp" => (DetMath.Exp, Math.Exp, Sweep(-30, 30, 2000).Concat([0, 1, -1, 700, -700, -740, 709.7])),
        "log" => (DetMath.Log, Math.Log, Sweep(1e-6, 1e6, 2000).Concat([1, 2, 0.5, 1.0000001, 0.9999999, 1e-300, 5e-320, 1e300])),
        "pow" => (x => DetMath.Pow(x, 2.2), x => Math.Pow(x, 2.2), Sweep(0, 100, 2000)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_agrees_with_the_platform_in_double_and_float(string name)
    {
        // The delegates take double, which selects the double overloads of DetMath; the float
        // overloads are called by name further down.
        var (ours, platform, inputs) = Pick(name);
        foreach (double x in inputs)
        {
            double expected = platform(x);
            // Large windings lose a little of the angle to the reduction; elsewhere it is a double's last bits.
            Near(expected, ours(x), Math.Abs(x) > 1000 ? 1e-10 : 1e-14, $"{name}({x:R})");

            // The float forms are within a float's last bit or two of the platform's float answer.
            float xf = (float)x;
            // Passing xf, a float, picks the float overloads, so these calls test other methods
            // than ours(x) does.
            float ourFloat = name switch
            {
                "sin" => DetMath.Sin(xf),
                "cos" => DetMath.Cos(xf),
                "tan" => DetMath.Tan(xf),
                "atan" => DetMath.Atan(xf),
                "asin" => DetMath.Asin(xf),
                "acos" => DetMath.Acos(xf),
                "exp" => DetMath.Exp(xf),
                "log" => DetMath.Log(xf),
                "pow" => DetMath.Pow(xf, 2.2f),
                _ => (float)platform(xf),
            };
            // The platform's answer is taken at the rounded xf, so the rounding of the input is
            // not counted as an error. For pow the exponent must be 2.2f as well: it is about
            // 2.2000000477, which near x = 100 shifts the result by some 2.2e-7 of its size, most
            // of the 3e-7 allowed.
            double platformFloat = name == "pow" ? (float)Math.Pow(xf, 2.2f) : (float)platform(xf);
            // Skips answers that a float cannot hold or barely holds. For exp(700) the float is
            // infinite, and for log(1e-300) the input rounds to 0 and gives minus infinity; Near
            // would fail on both.
            if (double.IsFinite(platformFloat) && Math.Abs(platformFloat) < 1e30)
            {
                Near(platformFloat, ourFloat, 3e-7, $"{name}((float){xf:R})");
            }
        }
    }

    // Columns: function, arguments, what the platform gives (exactly, signs of zeros and infinities included).
    public static TheoryData<string, double, double> Edges => new()
    {
        { "atan2", 0.0, -1.0 },
        { "atan2", -0.0, -1.0 },
        { "atan2", 0.0, 0.0 },
        { "atan2", -0.0, 0.0 },
        { "atan2", 0.0, -0.0 },
        { "atan2", 1.0, 0.0 },
        { "atan2", -1.0, 0.0 },
        { "atan2", 1.0, double.PositiveInfinity },
        { "atan2", 1.0, double.NegativeInfinity },
        { "atan2", -1.0, double.NegativeInfinity },
        { "atan2", double.PositiveInfinity, 1.0 },
        { "atan2", double.NegativeInfinity, double.NegativeInfinity },
        { "atan2", double.NaN, 1.0 },
        { "pow", 2.0, 0.0 },
        { "pow", double.NaN, 0.0 },
        { "pow", 1.0, double.NaN },
        { "pow", -2.0, 3.0 },
        { "pow", -2.0, 2.0 },
        { "pow", -2.0, 0.5 },
        { "pow", 0.0, -1.0 },
        { "pow", -0.0, -1.0 },
        { "pow", -0.0, 3.0 },
        { "pow", 0.0, 2.5 },
        { "pow", 10.0, -400.0 },
        { "pow", 10.0, 400.0 },
        { "pow", 0.5, double.PositiveInfinity },
        { "pow", 2.0, double.NegativeInfinity },
        { "pow", 10.0, -2.0 },
        { "exp", 710.0, 0 },
        { "exp", -746.0, 0 },
        { "exp", double.NegativeInfinity, 0 },
        { "exp", double.NaN, 0 },
        { "log", 0.0, 0 },
        { "log", -1.0, 0 },
        { "log", double.PositiveInfinity, 0 },
        { "acos", 1.0000001, 0 },
        { "asin", -1.0000001, 0 },
        { "sin", double.PositiveInfinity, 0 },
        { "cos", double.NaN, 0 },
    };

    /// <summary>
    /// Functions of one argument ignore b, which their rows set to 0. The expected value is
    /// computed by the platform when the test runs, so the table lists inputs alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Edges_give_what_the_platform_gives(string name, double a, double b)
    {
        (double ours, double platform) = name switch
        {
            "atan2" => (DetMath.Atan2(a, b), Math.Atan2(a, b)),
            "pow" => (DetMath.Pow(a, b), Math.Pow(a, b)),
            "exp" => (DetMath.Exp(a), Math.Exp(a)),
            "log" => (DetMath.Log(a), Math.Log(a)),
            "acos" => (DetMath.Acos(a), Math.Acos(a)),
            "asin" => (DetMath.Asin(a), Math.Asin(a)),
            "sin" => (DetMath.Sin(a), Math.Sin(a)),
            "cos" => (DetMath.Cos(a), Math.Cos(a)),
            _ => throw new ArgumentException(name),
        };

        // NaN needs its own check: it equals nothing, not even itself, and its bits may differ
        // between two valid results.
        if (double.IsNaN(platform))
        {
            Assert.True(double.IsNaN(ours), $"{name}({a}, {b}): expected NaN, got {ours:R}");
        }
        else if (double.IsInfinity(platform) || platform == 0)
        {
            // 0.0 and -0.0 compare as equal, so only their bits tell them apart. pow(-0.0, 3), for
            // one, must give -0.0, and pow(-0.0, -1) minus infinity.
            Assert.Equal(BitConverter.DoubleToInt64Bits(platform), BitConverter.DoubleToInt64Bits(ours));
        }
        else
        {
            Near(platform, ours, 1e-15, $"{name}({a}, {b})");
        }
    }

    [Fact]
    public void Rotations_match_the_numerics_library()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 500; i++)
        {
            // An all-zero draw would normalise to NaN; the small offset moves it away from zero.
            var axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) + new Vector3(0.01f));
            // Up to 20 radians is more than three full turns either way, so angles beyond one
            // winding are covered too.
            float angle = random.Range(-20f, 20f);
            NearRotation(Quaternion.CreateFromAxisAngle(axis, angle), DetMath.AxisAngle(axis, angle));

            float yaw = random.Range(-7f, 7f), pitch = random.Range(-7f, 7f), roll = random.Range(-7f, 7f);
            NearRotation(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), DetMath.YawPitchRoll(yaw, pitch, roll));

            // The slerp inputs reuse the random angles from above, so the two rotations may lie
            // far apart or have opposite signs.
            Quaternion a = DetMath.YawPitchRoll(yaw, pitch, roll);
            Quaternion b = DetMath.AxisAngle(axis, angle);
            float t = random.Range(0f, 1f);
            NearRotation(Quaternion.Slerp(a, b, t), DetMath.Slerp(a, b, t));
        }
    }

    [Fact]
    public void Slerp_takes_the_short_way_and_ends_on_its_targets()
    {
        Quaternion a = DetMath.AxisAngle(Vector3.UnitY, 0.2f);
        Quaternion b = DetMath.AxisAngle(Vector3.UnitY, 0.6f);
        // Without flipping the sign, the halfway point from 0.2 to this form of 0.6 would be at
        // 0.4 plus half a turn, not at 0.4.
        Quaternion negatedB = Quaternion.Negate(b); // the same turn written the long way round
        NearRotation(DetMath.AxisAngle(Vector3.UnitY, 0.4f), DetMath.Slerp(a, negatedB, 0.5f));
        NearRotation(a, DetMath.Slerp(a, b, 0f));
        NearRotation(b, DetMath.Slerp(a, b, 1f));

        // Nearly the same rotation: no division by a vanishing sine.
        Quaternion c = DetMath.AxisAngle(Vector3.UnitY, 0.2f + 1e-7f);
        Quaternion mid = DetMath.Slerp(a, c, 0.5f);
        // The length is checked besides W, since a blend that stays finite but is no longer a unit
        // quaternion would scale what it rotates.
        Assert.True(float.IsFinite(mid.W) && MathF.Abs(mid.Length() - 1f) < 1e-5f, $"{mid}");
    }

    [Fact]
    public void Blends_and_matrix_products_match_the_numerics_library()
    {
        var random = new RandomSource(9);
        // Draws three numbers from the shared random source, so adding or moving a call changes
        // the inputs of the checks after it.
        Vector3 V(float reach) => new(random.Range(-reach, reach), random.Range(-reach, reach), random.Range(-reach, reach));
        // The scale lies between 0.5 and 6.5 on each axis, never 0, so the matrix always has an
        // inverse. With row vectors the left factor acts first: scale, then rotation, then
        // translation.
        Matrix4x4 Trs() => Matrix4x4.CreateScale(V(3f) + new Vector3(3.5f)) * Matrix4x4.CreateFromQuaternion(DetMath.AxisAngle(Vector3.Normalize(V(1f) + new Vector3(0.01f)), random.Range(-4f, 4f))) * Matrix4x4.CreateTranslation(V(50f));
        for (int i = 0; i < 300; i++)
        {
            Matrix4x4 a = Trs(), b = Trs();
            Vector3 p = V(20f), q = V(20f);
            // Reaches below 0 and above 1, so the vector blends must carry on past their ends as
            // the library's do, without clamping.
            float t = random.Range(-0.5f, 1.5f);
            NearMatrix(a * b, DetMath.Multiply(a, b), 1e-4f);
            NearVector(Vector3.Transform(p, a), DetMath.Transform(p, a));
            NearVector(Vector3.TransformNormal(p, a), DetMath.TransformNormal(p, a));
            NearVector(Vector3.Lerp(p, q, t), DetMath.Lerp(p, q, t));
            Vector2 p2 = new(p.X, p.Z), q2 = new(q.X, q.Z);
            Assert.True(Vector2.Distance(Vector2.Lerp(p2, q2, t), DetMath.Lerp(p2, q2, t)) < 1e-4f);
            // Negating rb makes pairs with opposite signs likely, where Lerp has to flip one of
            // them to blend the short way.
            Quaternion ra = DetMath.AxisAngle(Vector3.UnitY, t), rb = Quaternion.Negate(DetMath.AxisAngle(Vector3.Normalize(q), p.X));
            NearRotation(Quaternion.Lerp(ra, rb, 0.3f), DetMath.Lerp(ra, rb, 0.3f));

            Assert.True(DetMath.Invert(a, out Matrix4x4 inverse));
            Assert.True(Matrix4x4.Invert(a, out Matrix4x4 expected));
            NearMatrix(expected, inverse, 1e-4f);
            // Checks the inverse on its own terms too: multiplied by its matrix it must give the
            // identity, whatever the library answered.
            NearMatrix(Matrix4x4.Identity, DetMath.Multiply(a, inverse), 1e-4f);
        }
    }

    [Fact]
    public void A_flattened_matrix_has_no_inverse()
    {
        // The zero scale on y makes the determinant 0, while the translation keeps the matrix from
        // being empty; the empty one is tried last.
        Matrix4x4 flat = Matrix4x4.CreateScale(2f, 0f, 3f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Assert.False(DetMath.Invert(flat, out Matrix4x4 result));
        // On failure the result is expected to be filled with NaN, as Matrix4x4.Invert does, so
        // that using it by mistake shows at once.
        Assert.True(float.IsNaN(result.M11) && float.IsNaN(result.M44));
        Assert.False(DetMath.Invert(new Matrix4x4(), out _));
    }

    /// <summary>
    /// The distance allowed grows with the expected length: 1e-5 up to length 1, and 1e-3 at length
    /// 100.
    /// </summary>
    private static void NearVector(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-5f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    /// <summary>
    /// Each element has its own tolerance, so a translation of 50 with 1e-4 may be off by 0.005
    /// while the small rotation parts stay within 0.0001.
    /// </summary>
    private static void NearMatrix(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                float e = expected[r, c], a = actual[r, c];
                Assert.True(MathF.Abs(e - a) <= tolerance * MathF.Max(1f, MathF.Abs(e)), $"[{r},{c}]: expected {e}, got {a}");
            }
        }
    }

    private static void NearRotation(Quaternion expected, Quaternion actual)
    {
        // q and −q are one rotation.
        float gap = MathF.Min((expected - actual).Length(), (expected + actual).Length());
        // For unit quaternions a gap of 2e-6 is a turn of about 4e-6 radians. A NaN in either
        // quaternion makes the comparison false and fails the test.
        Assert.True(gap < 2e-6f, $"expected {expected}, got {actual}");
    }
}
