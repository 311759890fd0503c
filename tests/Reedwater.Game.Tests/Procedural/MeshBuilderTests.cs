/*
 * Checks that MeshBuilder turns shapes, transforms and sub-mesh choices into correct triangles.
 * The closed shapes run through one theory that builds each alone and compares its faces with a
 * known interior point. The remaining tests add a few hand-placed triangles or vertices, whose
 * expected positions, normals and indices can be worked out by hand. A test fills a builder first
 * and calls Build last, then reads the resulting Mesh directly or through MeshChecks.
 */
using System.Numerics;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Procedural;

public class MeshBuilderTests
{
    /// <summary>
    /// The channels stay within 0 to 1, as MeshChecks.WellFormed demands of vertex colours.
    /// </summary>
    private static readonly Color Paint = new(0.3f, 0.6f, 0.9f);

    // Columns: shape, how to add it, the point inside it that every face must look away from.
    public static TheoryData<string, Action<MeshBuilder>, Vector3> ClosedShapes => new()
    {
        { "box", b => b.AddBox(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0.5f), Paint), new Vector3(1f, 2f, 3f) },
        { "sphere", b => b.AddSphere(Matrix4x4.CreateTranslation(0f, 1f, 0f), Paint, 2), new Vector3(0f, 1f, 0f) },
        { "squashed turned ellipsoid", b => b.AddEllipsoid(Vector3.Zero, new Vector3(0.2f, 1f, 3f), MathX.Euler(30f, 40f, 50f), Paint, 1), Vector3.Zero },
        { "cylinder", b => b.AddCylinder(MeshBuilder.Trs(Vector3.Zero, new Vector3(0.5f, 2f, 0.5f)), Paint, 7), new Vector3(0f, 1f, 0f) },
        { "tapered cylinder", b => b.AddCylinder(Matrix4x4.Identity, Paint, 5, topRadius: 0.3f), new Vector3(0f, 0.5f, 0f) },
        { "cone", b => b.AddCone(Matrix4x4.Identity, Paint, 9), new Vector3(0f, 0.3f, 0f) },
        { "tube pointing down and sideways", b => b.AddTube(new Vector3(1f, 1f, 1f), new Vector3(0f, -1f, 2f), 0.2f, 0.1f, Paint), new Vector3(0.5f, 0f, 1.5f) },
        { "tube along -y", b => b.AddTube(new Vector3(0f, 1f, 0f), Vector3.Zero, 0.3f, 0.3f, Paint), new Vector3(0f, 0.5f, 0f) },

        // A mirroring matrix must not turn the shape inside out.
        { "mirrored box", b => b.AddBox(Matrix4x4.CreateScale(-1f, 1f, 1f), Paint), Vector3.Zero },
        { "box under a mirrored push", b => { using (b.Push(Matrix4x4.CreateScale(1f, -2f, 1f))) { b.AddCone(Matrix4x4.Identity, Paint); } }, new Vector3(0f, -0.6f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_well_formed_and_every_face_looks_outward(string shape, Action<MeshBuilder> add, Vector3 inside)
    {
        // A new builder per row, so the mesh holds this one shape and the single inside point is
        // valid for the whole mesh.
        var b = new MeshBuilder();
        add(b);
        Mesh mesh = b.Build(shape);

        MeshChecks.WellFormed(mesh);
        // This only proves that winding and normals agree with each other. A shape turned fully
        // inside out, with both flipped, would still pass, which is why the loop below compares
        // against an inside point.
        MeshChecks.WindingAgreesWithNormals(mesh);
        foreach ((int i, int j, int k) in MeshChecks.Triangles(mesh))
        {
            // The line from the inside point to the face centre must run along the normal. The
            // inside point has to follow the row's transform: the plain cone uses y = 0.3, and
            // under the push that scales y by -2 it becomes 0.3 * -2 = -0.6.
            Vector3 centre = (mesh.Vertices[i] + mesh.Vertices[j] + mesh.Vertices[k]) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[i], centre - inside) > 0, $"{shape}: a face at {centre} looks inward");
        }
    }

    [Fact]
    public void Pushed_transforms_compose_and_pop_back()
    {
        var b = new MeshBuilder();
        // Push returns a disposable, and leaving the using block restores the previous transform.
        // The same triangle is added at three nesting depths to show which transforms are active
        // at each.
        using (b.Push(Matrix4x4.CreateTranslation(10f, 0f, 0f)))
        {
            using (b.Push(Matrix4x4.CreateScale(2f)))
            {
                b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Paint);
            }

            b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Paint);
        }

        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Paint);
        // Each triangle adds three vertices, so its UnitY corner lands at index 1, 4 and 7. In the
        // innermost block (0, 1, 0) is doubled to (0, 2, 0) and then moved to (10, 2, 0); the
        // opposite order would have given x = 20.
        Vector3[] v = b.Build().Vertices;

        // Scale applies first, then the outer move.
        Assert.Equal(new Vector3(10f, 2f, 0f), v[1]);
        Assert.Equal(new Vector3(10f, 1f, 0f), v[4]);
        Assert.Equal(new Vector3(0f, 1f, 0f), v[7]);
        Assert.Equal(Matrix4x4.Identity, b.CurrentTransform);
    }

    [Fact]
    public void Faces_can_be_aimed_and_slivers_are_dropped()
    {
        var b = new MeshBuilder();
        b.AddQuadFacing(Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ, Vector3.UnitY, Paint);
        // Same corners in the same order as the quad above; only the requested facing differs, so
        // the builder has to choose the winding itself.
        b.AddQuadFacing(Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ, -Vector3.UnitY, Paint);
        // The three corners lie on one line, so the triangle has no area and must not reach the
        // mesh.
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, Paint);
        Mesh mesh = b.Build();

        // Two quads of two triangles each; the sliver would have made it five.
        Assert.Equal(4, MeshChecks.TriangleCount(mesh));
        MeshChecks.WindingAgreesWithNormals(mesh);
        // Quads are flat shaded with three separate corners per triangle, so the first quad owns
        // normals 0 to 5 and the second the rest.
        Assert.All(mesh.Normals.Take(6), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Normals.Skip(6), n => Assert.Equal(-Vector3.UnitY, n));
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_smooth_vertices_are_shared()
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(Vector3.Zero, Vector3.UnitY, Paint);
        int c = b.AddVertex(Vector3.UnitX, Vector3.UnitY, Paint);
        int d = b.AddVertex(Vector3.UnitZ, Vector3.UnitY, Paint);
        int e = b.AddVertex(new Vector3(1f, 0f, 1f), Vector3.UnitY, Paint);
        // Indexed triangles keep the order given, so the winding must be right here: from a, UnitZ
        // cross UnitX is +Y, matching the vertex normals.
        b.AddIndexedTriangle(a, d, c);
        // Skips sub-mesh 1 on purpose: the mesh must then report three sub-meshes with the middle
        // one empty.
        b.SubMesh = 2;
        b.AddIndexedTriangle(c, d, e);
        Mesh mesh = b.Build();

        MeshChecks.WellFormed(mesh);
        MeshChecks.WindingAgreesWithNormals(mesh);
        // Both triangles use c and d, so four vertices serve six corners.
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([a, d, c], mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([c, d, e], mesh.GetTriangles(2));
    }
}
