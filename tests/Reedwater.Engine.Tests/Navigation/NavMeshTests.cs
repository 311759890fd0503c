/*
 * Tests first that built navigation meshes cover the intended water and reeds, then that position
 * and path queries on them give the expected points. Small shapes with round coordinates come from
 * shared mesh helpers, and Named turns a test row's string into one of them for both classes. The
 * shapes are flat: their Vector2 Y is the world's Z, at height zero. Random cases use fixed seeds,
 * so a failure can be run again. The caller owns the path object and each query refills it, so it
 * must be read before the next call.
 */
using System.Numerics;
using Reedwater.Engine.Navigation;
using static Reedwater.Engine.Tests.Navigation.Meshes;

namespace Reedwater.Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    public static TheoryData<string> AllMeshes => new() { "square", "hole", "rooms", "split", "strip", "pond", "rocky1", "rocky2", "rocky3" };

    /// <summary>
    /// A name not listed falls through to Rocky with its last character read as a digit: "rocky2"
    /// gives '2' - '0' = 2. A misspelt name therefore ends up there too instead of being refused at
    /// this point.
    /// </summary>
    internal static NavMesh Named(string name) => name switch
    {
        "square" => Square(),
        "hole" => SquareWithHole(),
        "rooms" => TwoRooms(),
        "split" => Split(),
        "strip" => Strip(),
        "pond" => Pond(),
        _ => Rocky(name[^1] - '0'),
    };

    // Polygons convex and counter-clockwise, each link answered by a link back across the same edge.
    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Polygons_are_convex_and_linked_both_ways(string name)
    {
        NavMesh mesh = Named(name);
        Assert.True(mesh.PolygonCount > 0);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            int n = mesh.GetCornerCount(p);
            Assert.InRange(n, 3, 12);
            for (int k = 0; k < n; k++)
            {
                // The indices wrap, so the last edge runs back to corner 0 and the last bend is
                // measured as well.
                Vector2 a = mesh.GetCorner(p, k), b = mesh.GetCorner(p, (k + 1) % n), c = mesh.GetCorner(p, (k + 2) % n);
                Vector2 ab = b - a, bc = c - b;
                // The cross product is positive for a left turn: (1, 0) then (0, 1) gives 1, while
                // (1, 0) then (0, -1) gives -1. The small negative allowance lets corners in a
                // straight line pass despite rounding.
                Assert.True(ab.X * bc.Y - ab.Y * bc.X >= -1e-5f, $"{name}: polygon {p} bends the wrong way at corner {k + 1}");

                int other = mesh.GetNeighbour(p, k);
                // A negative neighbour means nothing lies beyond this edge, so there is no return
                // link to check.
                if (other < 0)
                {
                    continue;
                }

                // The scan goes over the whole neighbour and keeps the last edge leading back to
                // p, so the corner checks below rely on two polygons being joined along a single
                // edge.
                int back = -1;
                for (int j = 0; j < mesh.GetCornerCount(other); j++)
                {
                    if (mesh.GetNeighbour(other, j) == p)
                    {
                        back = j;
                    }
                }

                Assert.True(back >= 0, $"{name}: {other} does not link back to {p}");
                // Both polygons run counter-clockwise, so the neighbour walks the shared edge in
                // the opposite direction: it starts at b and ends at a. The comparison has no
                // tolerance, so the two must hold identical corner values.
                Assert.Equal(a, mesh.GetCorner(other, (back + 1) % mesh.GetCornerCount(other)));
                Assert.Equal(b, mesh.GetCorner(other, back));
            }
        }
    }

    // Columns: mesh, surface of open water, surface of reeds. The shapes' own areas, so nothing is lost or doubled.
    [Theory]
    [InlineData("square", 100f, 0f)]
    [InlineData("hole", 84f, 0f)]
    [InlineData("rooms", 208f, 0f)]
    [InlineData("split", 180f, 0f)]
    [InlineData("strip", 60f, 40f)]
    public void Surfaces_per_area_match_the_shapes(string name, float water, float reeds)
    {
        // The result is indexed by area number. The hole mesh gives 84 because a 10 × 10 square
        // loses a 4 × 4 hole; the strip's 60 and 40 add up to 100, so reeds replace the water
        // under them.
        float[] areas = Named(name).MeasureAreas();
        Assert.Equal(water, areas[Water], 3);
        Assert.Equal(reeds, areas[Shallows], 3);
    }

    [Fact]
    public void Agent_radius_pulls_the_shore_in_and_pushes_rocks_out()
    {
        NavMesh mesh = new NavMeshBuilder { AgentRadius = 0.5f }
            .SetOutline(Rect(0, 0, 10, 10))
            .AddCircleObstacle(new Vector2(5, 5), 1f)
            .Build();

        Assert.Equal(-1, mesh.FindPolygon(At(0.4f, 5)));
        Assert.True(mesh.FindPolygon(At(0.6f, 5)) >= 0);
        Assert.Equal(-1, mesh.FindPolygon(At(5, 6.45f)));
        Assert.True(mesh.FindPolygon(At(5, 6.7f)) >= 0);

        // The square shrinks to 9 × 9; the rock's stand-in polygon covers a little more than its 1.5 m circle.
        float water = mesh.MeasureAreas()[Water];
        // The allowance is 3 % of the circle's surface of about 7.07, so the water must measure
        // between roughly 73.72 and 73.93.
        Assert.InRange(water, 81f - MathF.PI * 1.5f * 1.5f * 1.03f, 81f - MathF.PI * 1.5f * 1.5f);
    }

    [Fact]
    public void Overlapping_rocks_and_a_rock_on_the_shore_leave_no_water_inside_them()
    {
        // A radius of zero leaves the rocks at their given size, so the probed points can be
        // judged against the shapes as drawn.
        NavMesh mesh = Pond(agentRadius: 0f);
        Assert.Equal(-1, mesh.FindPolygon(At(-9.25f, 10.5f)));
        Assert.Equal(-1, mesh.FindPolygon(At(28.5f, 0)));
        Assert.True(mesh.FindPolygon(At(-14, 0)) >= 0);
        Assert.Equal(Shallows, mesh.GetArea(mesh.FindPolygon(At(-16, -11))));
    }

    // Random jagged rocks piled on each other and on the shore, and a random reed bed: every point the mesh
    // holds must be water outside every rock, in the right area, and every such point must be held.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_piles_of_rocks_leave_exactly_the_open_water(int seed)
    {
        // The rocks, the reeds and the probe points all draw from this one generator. Adding,
        // removing or reordering a draw changes everything after it for that seed.
        var random = new Random(seed);
        Vector2[] outline = Wobbly(12f, 9f, seed);
        var rocks = new List<Vector2[]>();
        var builder = new NavMeshBuilder().SetOutline(outline);
        for (int i = 0; i < 8; i++)
        {
            // Centres fall within 12 by 9 of the origin and radii between 0.5 and 3, so rocks can
            // overlap one another and reach across the shore.
            Vector2[] rock = Jagged(random, new Vector2(random.NextSingle() * 24 - 12, random.NextSingle() * 18 - 9), 0.5f + random.NextSingle() * 2.5f);
            rocks.Add(rock);
            builder.AddObstacle(rock);
        }

        Vector2[] reeds = Jagged(random, new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 8 - 4), 4f);
        builder.AddAreaRegion(reeds, Shallows);
        NavMesh mesh = builder.Build();

        int checkedPoints = 0;
        for (int i = 0; i < 3000; i++)
        {
            // The probes span 30 by 24, wider than the pond, so points beyond the shore are tested
            // as well as points on the water.
            var p = new Vector2(random.NextSingle() * 30 - 15, random.NextSingle() * 24 - 12);
            // Right at an edge, rounding may put a point on either side, so the mesh and Contains
            // could disagree without either being wrong.
            if (NearAnyEdge(p, outline, rocks, reeds))
            {
                continue;
            }

            bool water = Contains(outline, p) && !rocks.Exists(r => Contains(r, p));
            int polygon = mesh.FindPolygon(new Vector3(p.X, 0, p.Y));
            // The comparison with zero binds tighter than the equality, so this reads as water ==
            // (polygon >= 0) and catches both water that is missing and water that should not be
            // there.
            Assert.True(water == polygon >= 0, $"seed {seed}: {p} water {water} polygon {polygon}");
            if (water)
            {
                Assert.Equal(Contains(reeds, p) ? Shallows : Water, mesh.GetArea(polygon));
            }

            checkedPoints++;
        }

        // Guards against the skip above emptying the test: more than 2000 of the 3000 points must
        // really have been compared.
        Assert.True(checkedPoints > 2000);
    }

    /// <summary>
    /// Makes a ring of 5 to 10 corners (the upper bound of Next is exclusive) at even angles, each
    /// at 0.4 to 1 times the radius. As the angle keeps growing round the centre, the ring runs
    /// counter-clockwise and cannot cross itself, though it may well be concave.
    /// </summary>
    private static Vector2[] Jagged(Random random, Vector2 center, float radius)
    {
        int n = random.Next(5, 11);
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float angle = MathF.Tau * i / n;
            float r = radius * (0.4f + 0.6f * random.NextSingle());
            ring[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        return ring;
    }

    private static bool NearAnyEdge(Vector2 p, Vector2[] outline, List<Vector2[]> rocks, Vector2[] reeds) =>
        DistanceToEdge(outline, p) < 1e-3f || DistanceToEdge(reeds, p) < 1e-3f
        || rocks.Exists(r => DistanceToEdge(r, p) < 1e-3f);

    [Fact]
    public void Bad_shapes_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => new NavMeshBuilder().Build());
        // Three points are given but two coincide, which leaves no surface to build on.
        Assert.Throws<ArgumentException>(() => new NavMeshBuilder().SetOutline([new(0, 0), new(1, 0), new(1, 0)]));
        Assert.Throws<ArgumentException>(() => new NavMeshBuilder().AddObstacle([new(0, 0), new(float.NaN, 0), new(1, 1)]));
        // The rectangle is valid in both calls, so the refusal comes from the area number: 0 is
        // too low and 33 too high.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavMeshBuilder().AddAreaRegion(Rect(0, 0, 1, 1), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavMeshBuilder().AddAreaRegion(Rect(0, 0, 1, 1), 33));
    }
}

/// <summary>
/// The expected numbers rest on the shapes: the square runs from 0 to 10 on both axes, the hole
/// takes 3 to 7 out of it, the strip has reeds from x = 3 to 7 between two waters, and the near
/// half of the split ends at x = 9. Mask 1 admits the strip's water, mask 2 its reeds, and -1 has
/// every bit set.
/// </summary>
public class NavMeshQueryTests
{
    // Columns: mesh, query x, y, z, max distance, area mask, found, expected x, z, distance.
    [Theory]
    [InlineData("square", 4f, 0f, 6f, 1f, -1, true, 4f, 6f, 0f)]
    [InlineData("square", 11f, 0f, 5f, 1.5f, -1, true, 10f, 5f, 1f)]
    [InlineData("square", 12f, 0f, 12f, 3f, -1, true, 10f, 10f, 2.828427f)]
    [InlineData("square", 13f, 0f, 5f, 2.9f, -1, false, 0f, 0f, 0f)]
    [InlineData("square", 5f, 2f, 5f, 3f, -1, true, 5f, 5f, 2f)]
    [InlineData("square", 5f, 4f, 5f, 3f, -1, false, 0f, 0f, 0f)]
    [InlineData("hole", 4f, 0f, 5f, 3f, -1, true, 3f, 5f, 1f)]
    [InlineData("strip", 5.5f, 0f, 5f, 3f, 1, true, 7f, 5f, 1.5f)]
    [InlineData("strip", 5.5f, 0f, 5f, 1.4f, 1, false, 0f, 0f, 0f)]
    [InlineData("strip", 5.5f, 0f, 5f, 0.4f, 2, true, 5.5f, 5f, 0f)]
    [InlineData("strip", 2f, 0f, 5f, 3f, 2, true, 3f, 5f, 1f)]
    public void Sample_position_finds_the_nearest_point(string name, float x, float y, float z, float max, int mask, bool found, float ex, float ez, float distance)
    {
        NavMesh mesh = NavMeshBuildTests.Named(name);
        // Height counts towards the distance: from y = 2 the point straight below is 2 away, and
        // from y = 4 it lies beyond the limit of 3. On the strip with mask 1, x = 5.5 is 1.5 from
        // the water at 7 and 2.5 from that at 3, so 7 wins, and a limit of 1.4 finds nothing.
        bool hit = mesh.SamplePosition(new Vector3(x, y, z), out NavMeshHit result, max, mask);
        Assert.Equal(found, hit);
        Assert.Equal(found, result.Hit);
        if (found)
        {
            Assert.Equal(ex, result.Position.X, 4);
            Assert.Equal(0f, result.Position.Y);
            Assert.Equal(ez, result.Position.Z, 4);
            Assert.Equal(distance, result.Distance, 4);
        }
        else
        {
            // A miss must not look like a point at the origin, so position and distance are
            // expected to be infinite.
            Assert.True(float.IsPositiveInfinity(result.Position.X) && float.IsPositiveInfinity(result.Distance));
        }
    }

    // Columns: mesh, start x, z, end x, z, mask, status, last corner x, z.
    [Theory]
    [InlineData("square", 1f, 1f, 9f, 8f, -1, NavMeshPathStatus.PathComplete, 9f, 8f)]
    [InlineData("square", 1f, 1f, 10.5f, 5f, -1, NavMeshPathStatus.PathComplete, 10f, 5f)]
    [InlineData("square", 1f, 1f, 30f, 5f, -1, NavMeshPathStatus.PathPartial, 10f, 5f)]
    [InlineData("square", -3f, 1f, 5f, 5f, -1, NavMeshPathStatus.PathInvalid, 0f, 0f)]
    [InlineData("split", 2f, 5f, 18f, 3f, -1, NavMeshPathStatus.PathPartial, 9f, 3f)]
    [InlineData("split", 2f, 5f, 9.5f, 3f, -1, NavMeshPathStatus.PathComplete, 9f, 3f)]
    [InlineData("strip", 1f, 5f, 9f, 5f, 1, NavMeshPathStatus.PathPartial, 3f, 5f)]
    [InlineData("strip", 1f, 5f, 9f, 5f, -1, NavMeshPathStatus.PathComplete, 9f, 5f)]
    [InlineData("strip", 5f, 5f, 1f, 5f, 1, NavMeshPathStatus.PathInvalid, 0f, 0f)]
    [InlineData("strip", 5f, 5f, 9f, 5f, 2, NavMeshPathStatus.PathPartial, 7f, 5f)]
    public void Path_status_and_end(string name, float sx, float sz, float ex, float ez, int mask, NavMeshPathStatus status, float lx, float lz)
    {
        NavMesh mesh = NavMeshBuildTests.Named(name);
        var path = new NavMeshPath();
        // The two ends are treated differently. A goal 0.5 off the square is moved to its edge and
        // still counts as complete, one 20 off gives a partial path to the nearest edge, but a
        // start 3 off makes the path invalid. A start on an area the mask leaves out is invalid
        // too, even with allowed water 2 away.
        bool found = mesh.CalculatePath(At(sx, sz), At(ex, ez), mask, path);
        Assert.Equal(status, path.Status);
        Assert.Equal(status != NavMeshPathStatus.PathInvalid, found);
        // The zeros given for the last corner in these rows are fillers and must not be compared.
        if (status == NavMeshPathStatus.PathInvalid)
        {
            Assert.Equal(0, path.CornerCount);
            return;
        }

        Assert.Equal(At(sx, sz), path.Corners[0]);
        Vector3 last = path.End!.Value;
        Assert.Equal(lx, last.X, 4);
        Assert.Equal(lz, last.Z, 4);
    }

    // Columns: mesh, start, end, then the corners in between as x, z pairs (none: a straight line).
    [Theory]
    [InlineData("hole", 1f, 1f, 9f, 1.5f, new float[0])]
    [InlineData("hole", 2f, 5f, 5f, 8.5f, new[] { 3f, 7f })]
    [InlineData("hole", 5f, 1f, 5f, 9f, new[] { 3f, 3f, 3f, 7f })]
    [InlineData("rooms", 1f, 1f, 23f, 1f, new[] { 10f, 4f, 14f, 4f })]
    [InlineData("rooms", 2f, 9f, 22f, 1f, new float[0])]
    [InlineData("split", 2f, 9f, 12f, 9f, new[] { 9f, 9f })]
    public void Funnel_bends_only_round_corners_in_the_way(string name, float sx, float sz, float ex, float ez, float[] bends)
    {
        // In the second row the straight line would be at z = 6.17 where x = 3, inside the hole,
        // so it bends at (3, 7). In the rooms, the line from (2, 9) to (22, 1) is at z = 5.8 where
        // x = 10 and 4.2 where x = 14, clear of the corners at z = 4, so it stays straight.
        NavMesh mesh = NavMeshBuildTests.Named(name);
        var path = new NavMeshPath();
        mesh.CalculatePath(At(sx, sz), At(ex, ez), -1, path);

        var expected = new List<Vector2> { new(sx, sz) };
        for (int i = 0; i < bends.Length; i += 2)
        {
            expected.Add(new Vector2(bends[i], bends[i + 1]));
        }

        // On the split mesh the goal lies across the gap, so the path stops at (9, 9), which the
        // row already lists as its last point.
        if (name != "split")
        {
            expected.Add(new Vector2(ex, ez));
        }

        Assert.Equal(expected.Count, path.CornerCount);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].X, path.Corners[i].X, 4);
            Assert.Equal(expected[i].Y, path.Corners[i].Z, 4);
        }
    }

    // The hole's two ways round are equally long; any shortest way round the bend is fine, but not a detour.
    [Fact]
    public void Paths_across_the_pond_stay_on_the_water_and_are_not_much_longer_than_needed()
    {
        NavMesh mesh = Pond();
        var random = new Random(5);
        var path = new NavMeshPath();
        int checkedPaths = 0;
        // Pairs with an end off the mesh are drawn again without being counted, so 200 real paths
        // are checked.
        while (checkedPaths < 200)
        {
            Vector3 a = At(random.NextSingle() * 60 - 30, random.NextSingle() * 46 - 23);
            Vector3 b = At(random.NextSingle() * 60 - 30, random.NextSingle() * 46 - 23);
            if (mesh.FindPolygon(a) < 0 || mesh.FindPolygon(b) < 0)
            {
                continue;
            }

            checkedPaths++;
            Assert.True(mesh.CalculatePath(a, b, -1, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.Equal(b, path.End!.Value);
            float straight = Vector3.Distance(a, b);
            // No path can be shorter than the straight line. The upper bound leaves room for going
            // round things: 10 apart allows up to 20.
            Assert.InRange(path.Length, straight - 1e-3f, straight * 1.6f + 4f);
            for (int i = 1; i < path.CornerCount; i++)
            {
                Vector3 from = path.Corners[i - 1], to = path.Corners[i];
                // The added one keeps sample points less than 0.1 apart and prevents a division by
                // zero on a leg of no length: 1.05 gives 11 steps.
                int steps = (int)(Vector3.Distance(from, to) / 0.1f) + 1;
                for (int s = 0; s <= steps; s++)
                {
                    Vector3 p = Vector3.Lerp(from, to, s / (float)steps);
                    Assert.True(mesh.SamplePosition(p, out NavMeshHit hit, 1e-3f, -1), $"path {a} -> {b} leaves the mesh at {p}");
                }
            }
        }
    }

    [Fact]
    public void A_path_object_is_reused_and_starts_invalid()
    {
        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        NavMesh mesh = TwoRooms();
        // This route bends at (10, 4) and (14, 4), which makes four corners with its ends. The
        // next calls must shrink the same object to two and then to none.
        mesh.CalculatePath(At(1, 1), At(23, 1), -1, path);
        Assert.Equal(4, path.CornerCount);
        mesh.CalculatePath(At(1, 1), At(2, 2), -1, path);
        Assert.Equal(2, path.CornerCount);
        mesh.CalculatePath(At(-5, 1), At(2, 2), -1, path);
        Assert.Equal((0, NavMeshPathStatus.PathInvalid), (path.CornerCount, path.Status));
    }

    // Ten walls reaching in from either shore in turn: the way through bends twice at each, more corners than a
    // path holds before it grows. The path object then serves a short path with nothing left of the long one.
    [Fact]
    public void A_winding_path_grows_its_corners_as_they_come_and_a_reused_path_keeps_none_of_them()
    {
        var builder = new NavMeshBuilder().SetOutline(Rect(0, 0, 44, 10));
        for (int wall = 0; wall < 10; wall++)
        {
            float x = 3f + wall * 4f;
            // Walls stand 4 apart and are 1 thick. Even ones leave z = 7 to 10 open and odd ones 0
            // to 3. They overrun the shore by 1 so that no sliver of water remains behind them.
            builder.AddObstacle(wall % 2 == 0 ? Rect(x, -1, x + 1, 7) : Rect(x, 3, x + 1, 11));
        }

        NavMesh mesh = builder.Build();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(At(1, 1), At(43, 9), -1, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Two bends at each of ten walls, plus the start and the end, make 22 corners.
        Assert.InRange(path.CornerCount, 21, 40);
        for (int i = 1; i < path.CornerCount; i++)
        {
            Vector3 from = path.Corners[i - 1], to = path.Corners[i];
            Assert.True(to.X >= from.X - 1e-4f, $"corner {i} goes back: {from} -> {to}");
            for (int step = 0; step <= 20; step++)
            {
                Assert.True(mesh.SamplePosition(Vector3.Lerp(from, to, step / 20f), out _, 1e-3f, -1), $"leg {i} leaves the mesh");
            }
        }

        var fresh = new NavMeshPath();
        // The start at x = 41 is past the last wall, which ends at 40, so the way is clear. A new
        // path object gives the answer that the reused one must match exactly.
        mesh.CalculatePath(At(41, 1), At(43, 9), -1, fresh);
        mesh.CalculatePath(At(41, 1), At(43, 9), -1, path);
        Assert.Equal(fresh.Corners.ToArray(), path.Corners.ToArray());
        Assert.Equal(fresh.Length, path.Length);
    }
}
