/*
 * Checks the vector and rotation helpers of MathX against hand-worked values and against
 * properties that must hold for general input. The cases fix the conventions callers rely on: Y is
 * up, Z is forward and angles are in degrees. Vector results are mostly compared by distance
 * within a small tolerance, since roots and sines seldom land on exact floats. RandomSource
 * supplies the general vectors from a fixed seed, so a failure repeats.
 */
using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Tests.Maths;

public class MathsTests
{
    private const float Eps = 1e-4f;
    /// <summary>
    /// About 0.7071, the sine and cosine of 45 degrees, so (H, H, 0) is the unit vector halfway
    /// between X and Y.
    /// </summary>
    private static readonly float H = MathF.Sqrt(0.5f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    // Columns: a, b, t, expected result.
    public static TheoryData<Vector3, Vector3, float, Vector3> SlerpCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 0.5f, new Vector3(H, H, 0) },
        { Vector3.UnitX, 3 * Vector3.UnitY, 0.5f, 2 * new Vector3(H, H, 0) }, // the length blends, the direction turns
        { 2 * Vector3.UnitX, Vector3.UnitZ, 1f / 3f, 5f / 3f * new Vector3(MathF.Cos(MathF.PI / 6), 0, MathF.Sin(MathF.PI / 6)) },
        { Vector3.UnitX, Vector3.UnitY, 0f, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitY, 1f, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY, 2.5f, Vector3.UnitY }, // t is clamped
        { Vector3.UnitX, Vector3.UnitY, -1f, Vector3.UnitX },
        { Vector3.Zero, new Vector3(0, 4, 0), 0.25f, new Vector3(0, 1, 0) }, // zero length: straight blend
        { new Vector3(2, 2, 0), Vector3.Zero, 0.5f, new Vector3(1, 1, 0) },
        { 2 * Vector3.UnitZ, 4 * Vector3.UnitZ, 0.5f, 3 * Vector3.UnitZ }, // same direction
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void Slerp_turns_the_direction_by_t_of_the_angle_and_blends_the_length(Vector3 a, Vector3 b, float t, Vector3 expected)
    {
        // For 2X to Z at a third, the length goes from 2 a third of the way to 1, giving 5/3, and
        // the direction turns 30 of the 90 degrees.
        Near(expected, MathX.Slerp(a, b, t));
    }

    [Fact]
    public void Slerp_between_general_vectors_stays_in_their_plane_at_the_right_angles()
    {
        var rng = new RandomSource(11);
        for (int i = 0; i < 50; i++)
        {
            Vector3 a = rng.InsideUnitSphere() * 5 + new Vector3(0.1f, 0, 0);
            Vector3 b = rng.InsideUnitSphere() * 5 + new Vector3(0, 0.1f, 0);
            float t = rng.Value;

            Vector3 r = MathX.Slerp(a, b, t);

            float whole = MathX.Angle(a, b);
            // The angle is measured from both ends: with 80 degrees between a and b and t at 0.25,
            // r must lie 20 from a and 60 from b.
            Assert.Equal(t * whole, MathX.Angle(a, r), 0.05f);
            Assert.Equal((1 - t) * whole, MathX.Angle(r, b), 0.05f);
            Assert.Equal(a.Length() + (b.Length() - a.Length()) * t, r.Length(), 3);
            // The cross product is the normal of the plane through a and b, so a zero dot product
            // keeps r in that plane.
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(Vector3.Cross(a, b)), r), 2);
        }
    }

    [Fact]
    public void Slerp_between_opposite_vectors_turns_through_a_perpendicular()
    {
        // Opposite vectors have a zero cross product and so define no turning plane; one has to be
        // picked. Halfway is 90 degrees, which leaves no X, and the level turn leaves only Z, on
        // either side.
        Vector3 r = MathX.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);

        Assert.Equal(1f, r.Length(), 4);
        Assert.Equal(0f, r.X, 4);

        // A heading on the water swings round level rather than pitching over.
        Assert.Equal(0f, r.Y, 4);
        Assert.Equal(0f, MathX.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.3f).Y, 4);
    }

    // Columns: current, target, max step, expected.
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(4f, 4f, 1f, 4f)]
    public void Move_towards_steps_by_at_most_the_limit_and_never_past(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, step), 5);
        // The vector overload, moved along X alone, must agree with the scalar one: 5 towards -5
        // by 2 gives 3 in both.
        Near(new Vector3(expected, 0, 0), MathX.MoveTowards(new Vector3(current, 0, 0), new Vector3(target, 0, 0), step));
    }

    // Columns: forward asked for (x, y, z).
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 0f, -3f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0f, 1f, 0f)] // along up: any sideways right will do
    [InlineData(0f, 0f, -1f)]
    public void Look_rotation_points_forward_along_the_direction_with_up_as_near_up_as_possible(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);

        Quaternion q = MathX.LookRotation(dir, MathX.Up);

        Vector3 forward = Vector3.Transform(MathX.Forward, q);
        Vector3 right = Vector3.Transform(MathX.Right, q);
        // The direction need not have unit length, as (-3, 0, -3) shows, so it is normalised for
        // the comparison.
        Near(Vector3.Normalize(dir), forward);
        Assert.Equal(0f, right.Y, 4); // no roll
        // A direction along up has a zero cross product with it, and normalising that would put
        // NaN into the rotation.
        Assert.True(float.IsFinite(q.W));
    }

    [Fact]
    public void Euler_turns_about_up_clockwise_seen_from_above()
    {
        // The second argument is the turn about up, taking +Z to +X; the first tips forward, and a
        // positive value looks down.
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0)));
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
    }
}
