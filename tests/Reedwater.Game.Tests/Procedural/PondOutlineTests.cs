/*
 * Checks the generator of random pond outlines and the plane geometry that the other pond tests
 * rely on. Blob is tried with a range of radii, wobbles, seeds and point counts, and its rings are
 * tested for direction, self-crossing, size and smoothness. The geometry helpers are then tested
 * on small squares whose answers are known by hand, in both running directions where it matters.
 * An outline is an open array of points: the last one joins back to the first.
 */
using System.Numerics;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Procedural;

public class PondOutlineTests
{
    // Columns: radius x, radius z, wobble, seed, points.
    public static TheoryData<float, float, float, int, int> Blobs => new()
    {
        { 16f, 12f, 0.3f, 1, 48 },
        { 16f, 12f, 0.3f, 2, 48 },
        { 20f, 8f, 0.45f, 77, 64 },
        { 7f, 5.5f, 0.15f, -5, 48 },
        { 10f, 10f, 0.6f, 123456, 96 }, // the largest wobble allowed
        { 10f, 10f, 5f, 3, 32 }, // asked for too much: clamped, still a pond
        { 3f, 3f, 0f, 9, 3 },
    };

    [Theory]
    [MemberData(nameof(Blobs))]
    public void Blobs_run_counter_clockwise_and_never_cross_themselves(float rx, float rz, float wobble, int seed, int points)
    {
        Vector2[] outline = PondOutline.Blob(rx, rz, wobble, seed, points);

        Assert.Equal(points, outline.Length);
        // Positive signed area means counter-clockwise, as the unit square further down confirms.
        Assert.True(PondOutline.SignedArea(outline) > 0);
        Assert.True(PondOutline.IsSimple(outline));

        // It stays a pond around the origin: never pinched to nothing, never far past its radii.
        foreach (Vector2 p in outline)
        {
            // Distance from the origin measured in radii, so an ellipse without wobble gives 1
            // everywhere: with rz = 12, the point (0, 6) gives 0.5.
            float r = MathF.Sqrt((p.X / rx) * (p.X / rx) + (p.Y / rz) * (p.Y / rz));
            // The largest wobble is 0.6, so the range is 1 - 0.6 to 1 + 0.6 with 0.01 to spare.
            // The row asking for a wobble of 5 must obey it too.
            Assert.InRange(r, 0.39f, 1.61f);
        }

        Assert.True(PondOutline.Contains(outline, Vector2.Zero));
    }

    [Fact]
    public void The_same_seed_gives_the_same_pond_and_another_seed_another()
    {
        Vector2[] a = PondOutline.Blob(16f, 12f, 0.3f, 4);
        Assert.Equal(a, PondOutline.Blob(16f, 12f, 0.3f, 4));
        Assert.NotEqual(a, PondOutline.Blob(16f, 12f, 0.3f, 5));
    }

    [Fact]
    public void A_wobbly_edge_is_smooth_rather_than_jagged()
    {
        // Equal radii make the base shape a circle, so any change in distance from the origin
        // comes from the wobble.
        Vector2[] outline = PondOutline.Blob(16f, 16f, 0.4f, 8, 96);
        for (int i = 0; i < outline.Length; i++)
        {
            float here = outline[i].Length(), next = outline[(i + 1) % outline.Length].Length();
            // Neighbouring points may differ by at most 16 * 0.15 = 2.4; the modulo also tests the
            // seam between last and first.
            Assert.True(MathF.Abs(here - next) < 16f * 0.15f, $"the edge jumps at point {i}");
        }
    }

    // Columns: points.
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Too_few_points_are_refused(int points) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PondOutline.Blob(5f, 5f, 0.2f, 1, points));

    [Fact]
    public void Simple_and_crossing_rings_are_told_apart()
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // The edges (0,0)-(1,1) and (1,0)-(0,1) cross at (0.5, 0.5).
        Vector2[] bowTie = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)];
        // The second edge runs back over the first from x = 2 to x = 1. They overlap without
        // crossing at a single point, and that must count as not simple.
        Vector2[] doubledBack = [new(0, 0), new(2, 0), new(1, 0), new(1, 1)];

        Assert.True(PondOutline.IsSimple(square));
        Assert.False(PondOutline.IsSimple(bowTie));
        Assert.False(PondOutline.IsSimple(doubledBack));
        Assert.Equal(1f, PondOutline.SignedArea(square));
        Assert.Equal(-1f, PondOutline.SignedArea(square.Reverse().ToArray()));
    }

    [Fact]
    public void Normals_point_out_whichever_way_the_ring_runs()
    {
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        foreach (Vector2[] ring in new[] { square, square.Reverse().ToArray() })
        {
            for (int i = 0; i < ring.Length; i++)
            {
                // At the corner (1, 1) a diagonal unit normal gives about 1.41, while the normal
                // of just one side would give 1. The limit of 1.3 therefore demands a blend of
                // both neighbouring sides, pointing outwards.
                Assert.True(Vector2.Dot(PondOutline.OutwardNormal(ring, i), ring[i]) > 1.3f);
            }
        }

        Assert.Equal(new Vector2(0f, 0f), PondOutline.Centroid(square));
        Assert.Equal(1f, PondOutline.DistanceToEdge(square, Vector2.Zero), 5);
        // The distance is unsigned: 1 from the centre and 2 from a point outside, so Contains is
        // needed to tell the sides apart.
        Assert.Equal(2f, PondOutline.DistanceToEdge(square, new Vector2(3f, 0f)), 5);
        Assert.True(PondOutline.Contains(square, new Vector2(0.9f, -0.9f)));
        Assert.False(PondOutline.Contains(square, new Vector2(1.1f, 0f)));
    }
}
