/*
 * Checks the three surfaces built from a pond outline: the water sheet, the upright wall ring and
 * the sloping bank. Outlines supplies varied shapes, including a clockwise ring, one far from the
 * origin and one with a deep bay, while StarOutlines keeps to shapes whose edges can be judged
 * from the centroid. After the usual MeshChecks, coverage is tested by looking straight down:
 * Covered asks whether a ground point falls in some triangle, and NothingStandsInTheWater asks the
 * reverse question of the bank. Heights are in Y, and an outline's Y is world Z.
 */
using System.Numerics;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Procedural;

public class PondMeshesTests
{
    /// <summary>
    /// Ten units a side around the origin, with corners in counter-clockwise order.
    /// </summary>
    private static readonly Vector2[] Square = [new(-5, -5), new(5, -5), new(5, 5), new(-5, 5)];

    // A C-shaped pond: no single point sees its whole edge.
    private static readonly Vector2[] Hook =
    [
        new(0, 0), new(12, 0), new(12, 3), new(3, 3), new(3, 9), new(12, 9), new(12, 12), new(0, 12),
    ];

    // Columns: name, outline.
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "blob", PondOutline.Blob(16f, 12f, 0.3f, 1) },
        { "wobbly blob", PondOutline.Blob(14f, 9f, 0.55f, 42, 64) },
        { "clockwise blob", PondOutline.Blob(10f, 10f, 0.3f, 3).Reverse().ToArray() },
        { "blob away from the origin", PondOutline.Translate(PondOutline.Blob(8f, 6f, 0.3f, 6), new Vector2(40f, -25f)) },
        { "square", Square },
        { "hook", Hook },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Water_faces_up_covers_the_pond_and_reaches_under_the_bank(string name, Vector2[] outline)
    {
        Mesh water = PondMeshes.Water(outline);

        MeshChecks.WellFormed(water);
        MeshChecks.WindingAgreesWithNormals(water);
        // Exact comparisons: the sheet is perfectly flat at y = 0, the level other models treat as
        // the waterline.
        Assert.All(water.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(water.Vertices, v => Assert.Equal(0f, v.Y));

        // Every point of the pond, and a strip just past its edge, is under some water triangle.
        var samples = new List<Vector2>();
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 normal = PondOutline.OutwardNormal(outline, i);
            // Three probes per corner: just inside it, 0.5 outside it, and beside the middle of
            // the following edge. The modulo makes the last corner pair with the first, so the
            // closing edge is probed as well.
            samples.Add(outline[i] - normal * 0.3f);
            samples.Add(outline[i] + normal * 0.5f);
            samples.Add(Vector2.Lerp(outline[i], outline[(i + 1) % outline.Length], 0.5f) + normal * 0.5f);
        }

        Vector2 centroid = PondOutline.Centroid(outline);
        // The centroid can lie outside the pond. For the hook it falls in the bay, where no water
        // is required.
        if (PondOutline.Contains(outline, centroid))
        {
            samples.Add(centroid);
        }

        // Drops probes that are outside the pond yet within 0.1 of its edge; probes inside are
        // kept however close they are.
        foreach (Vector2 p in samples.Where(p => PondOutline.DistanceToEdge(outline, p) > 0.1f || PondOutline.Contains(outline, p)))
        {
            Assert.True(Covered(water, p), $"{name}: no water at {p}");
        }
    }

    [Fact]
    public void Water_is_darker_in_the_middle_than_at_the_edge()
    {
        Vector2[] outline = PondOutline.Blob(16f, 12f, 0.3f, 1);
        Mesh water = PondMeshes.Water(outline);
        Vector2 centre = PondOutline.Centroid(outline);

        float middle = 0f, edge = 0f;
        int middleCount = 0, edgeCount = 0;
        for (int v = 0; v < water.Vertices.Length; v++)
        {
            var p = new Vector2(water.Vertices[v].X, water.Vertices[v].Z);
            // Brightness is the plain sum of the three channels, so it runs from 0 to 3.
            float light = water.Colors![v].R + water.Colors[v].G + water.Colors[v].B;
            // Vertices within 4 of the centroid count as middle; those outside the pond or within
            // 1 of its edge count as edge. The ones between belong to neither, which keeps the two
            // averages clearly apart.
            if (Vector2.Distance(p, centre) < 4f)
            {
                middle += light;
                middleCount++;
            }
            else if (!PondOutline.Contains(outline, p) || PondOutline.DistanceToEdge(outline, p) < 1f)
            {
                edge += light;
                edgeCount++;
            }
        }

        // Both groups need vertices before the averages below can be divided out.
        Assert.True(middleCount > 0 && edgeCount > 0);
        Assert.True(middle / middleCount < edge / edgeCount - 0.15f);
    }

    // Columns: name, outline (only the star-shaped ones: every edge can see the centroid).
    public static TheoryData<string, Vector2[]> StarOutlines => new()
    {
        { "blob", PondOutline.Blob(16f, 12f, 0.3f, 1) },
        { "wobbly blob", PondOutline.Blob(14f, 9f, 0.55f, 42, 64) },
        { "clockwise blob", PondOutline.Blob(10f, 10f, 0.3f, 3).Reverse().ToArray() },
        { "square", Square },
    };

    [Theory]
    [MemberData(nameof(StarOutlines))]
    public void Wall_ring_is_a_closed_upright_band_facing_out_of_the_pond(string name, Vector2[] outline)
    {
        const float height = 0.6f;
        Mesh wall = PondMeshes.WallRing(outline, height);

        MeshChecks.WellFormed(wall);
        MeshChecks.WindingAgreesWithNormals(wall);
        Assert.Equal(1, wall.SubMeshCount);
        // One panel of two triangles per outline edge: the square's four edges give eight.
        Assert.Equal(2 * outline.Length, MeshChecks.TriangleCount(wall));
        // The wall's foot is at exactly -1, below the water, whatever height is asked for.
        Assert.All(wall.Vertices, v => Assert.True(v.Y == -1f || v.Y == height));

        Vector2 centre = PondOutline.Centroid(outline);
        foreach ((int a, int b, int c) in MeshChecks.Triangles(wall))
        {
            Vector3 n = wall.Normals[a];
            Vector3 mid = (wall.Vertices[a] + wall.Vertices[b] + wall.Vertices[c]) / 3f;
            Assert.Equal(0f, n.Y, 5);
            // The outline's Y is world Z, hence mid.Z - centre.Y. On the square's side at x = 5
            // the normal (1, 0, 0) gives 5, which is positive; a face turned inwards gives -5.
            // This only works where edges face away from the centroid, so the hook is not among
            // these rows.
            Assert.True(n.X * (mid.X - centre.X) + n.Z * (mid.Z - centre.Y) > 0, $"{name}: a wall face at {mid} looks into the pond");
        }

        // Every edge of the outline, the closing one too, has its panel.
        for (int i = 0; i < outline.Length; i++)
        {
            // Only the edge's midpoint is looked for, and OnSegmentXz finds a panel by the
            // midpoint between two of its corners.
            Vector2 m = Vector2.Lerp(outline[i], outline[(i + 1) % outline.Length], 0.5f);
            Assert.Contains(MeshChecks.Triangles(wall), t => OnSegmentXz(wall, t, m));
        }
    }

    [Theory]
    [MemberData(nameof(StarOutlines))]
    public void Shore_bank_rises_from_under_the_water_to_grass_that_faces_the_sky(string name, Vector2[] outline)
    {
        const float width = 9f, height = 0.7f;
        Mesh bank = PondMeshes.ShoreBank(outline, width, height);

        MeshChecks.WellFormed(bank);
        MeshChecks.WindingAgreesWithNormals(bank);
        // A normal with Y above 0.2 is less than about 79 degrees from vertical, so steep slopes
        // pass but walls and overhangs do not.
        Assert.All(bank.Normals, n => Assert.True(n.Y > 0.2f, $"{name}: a bank face looks sideways or down ({n})"));
        Assert.True(bank.Vertices.Min(v => v.Y) < -0.2f, $"{name}: the bank does not start under the water");
        // The top may rise up to 0.2 above the requested height, here 0.69 to 0.9, but must not
        // fall short of it by more than 0.01.
        Assert.InRange(bank.Vertices.Max(v => v.Y), height - 0.01f, height + 0.2f);

        NothingStandsInTheWater(name, outline, bank);
    }

    [Fact]
    public void A_bank_round_a_narrow_bay_stops_short_instead_of_crossing_the_water()
    {
        // The hook's bay is 6 wide, so banks of width 9 growing from its two sides would run over
        // each other and into the water opposite.
        Mesh bank = PondMeshes.ShoreBank(Hook, 9f, 0.7f);
        MeshChecks.WellFormed(bank);
        MeshChecks.WindingAgreesWithNormals(bank);
        NothingStandsInTheWater("hook", Hook, bank);
    }

    [Theory]
    [MemberData(nameof(StarOutlines))]
    public void Grass_reaches_at_least_the_width_asked_for_all_round(string name, Vector2[] outline)
    {
        const float width = 9f;
        Mesh bank = PondMeshes.ShoreBank(outline, width, 0.7f);
        for (int i = 0; i < outline.Length; i++)
        {
            // Probes at 85 percent of the width, 7.65 out from the corner, which leaves some slack
            // for the outer rim between corners.
            Vector2 far = outline[i] + PondOutline.OutwardNormal(outline, i) * width * 0.85f;
            Assert.True(Covered(bank, far), $"{name}: no grass at {far}");
        }
    }

    [Fact]
    public void Bad_outlines_and_sizes_are_refused()
    {
        // Two points enclose no area. Assert.Throws accepts only the exact exception type, so the
        // short outline must raise ArgumentException itself and the zero width
        // ArgumentOutOfRangeException.
        Vector2[] two = [new(0, 0), new(1, 0)];
        Assert.Throws<ArgumentException>(() => PondMeshes.Water(two));
        Assert.Throws<ArgumentException>(() => PondMeshes.WallRing(two, 1f));
        Assert.Throws<ArgumentException>(() => PondMeshes.ShoreBank(two, 5f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PondMeshes.ShoreBank(Square, 0f, 1f));
    }

    [Fact]
    public void A_narrow_low_bank_is_still_well_formed()
    {
        // A height of zero is valid, unlike a width of zero. The normals need only point upwards
        // at all, a looser limit than for a full-sized bank.
        Mesh bank = PondMeshes.ShoreBank(Square, 0.5f, 0f);
        MeshChecks.WellFormed(bank);
        MeshChecks.WindingAgreesWithNormals(bank);
        Assert.All(bank.Normals, n => Assert.True(n.Y > 0f));
    }

    /// <summary>
    /// Ignores vertices up to 0.01 high, since the bank is meant to start under the water, and
    /// forgives higher ones that are no more than 0.05 inside the edge.
    /// </summary>
    private static void NothingStandsInTheWater(string name, Vector2[] outline, Mesh bank)
    {
        foreach (Vector3 v in bank.Vertices.Where(v => v.Y > 0.01f))
        {
            var p = new Vector2(v.X, v.Z);
            Assert.False(PondOutline.Contains(outline, p) && PondOutline.DistanceToEdge(outline, p) > 0.05f, $"{name}: bank at {v} stands in the water");
        }
    }

    /// <summary>
    /// Seen from above, a point is in a triangle when it lies on the same side of all three edges.
    /// For (0,0), (4,0), (0,4) the point (1,1) gives 4, 8 and 4, so it is covered; (5,1) gives 4
    /// and -8 for the first two, so it is not. Mixed signs are what rule a point out, so winding
    /// doesn't matter, and the small tolerance counts points on an edge as covered. DecorTests uses
    /// this too.
    /// </summary>
    internal static bool Covered(Mesh mesh, Vector2 p)
    {
        foreach ((int a, int b, int c) in MeshChecks.Triangles(mesh))
        {
            Vector2 pa = Xz(mesh.Vertices[a]), pb = Xz(mesh.Vertices[b]), pc = Xz(mesh.Vertices[c]);
            float d1 = Cross(pb - pa, p - pa), d2 = Cross(pc - pb, p - pb), d3 = Cross(pa - pc, p - pc);
            bool hasNeg = d1 < -1e-5f || d2 < -1e-5f || d3 < -1e-5f;
            bool hasPos = d1 > 1e-5f || d2 > 1e-5f || d3 > 1e-5f;
            if (!(hasNeg && hasPos))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when p is the midpoint between two of the triangle's corners as seen from above. Wall
    /// corners that stand one over the other project to the same place, and x != y leaves those
    /// pairs out.
    /// </summary>
    private static bool OnSegmentXz(Mesh mesh, (int A, int B, int C) t, Vector2 p)
    {
        Vector2[] corners = [Xz(mesh.Vertices[t.A]), Xz(mesh.Vertices[t.B]), Xz(mesh.Vertices[t.C])];
        return corners.Any(x => corners.Any(y => Vector2.Distance(Vector2.Lerp(x, y, 0.5f), p) < 1e-3f && x != y));
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The 2D cross product: positive when b lies counter-clockwise from a, as (1,0) and (0,1) give
    /// 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
