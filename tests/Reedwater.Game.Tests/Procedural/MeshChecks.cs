/*
 * Holds the mesh assertions and measuring helpers that the procedural tests share. MeshesUnder
 * gathers meshes with their world matrices from a scene object, and WorldBounds folds those into
 * one box. Triangles walks the index lists across sub-meshes, and both the winding check and the
 * triangle count are built on it. WellFormed does not check direction, so tests usually call it
 * first and WindingAgreesWithNormals after it, once the indices are known to be in range.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Tests.Procedural;

/// <summary>What every built mesh must satisfy before a renderer or a mesh collider gets it.</summary>
internal static class MeshChecks
{
    // A renderer that uploads 16-bit indices cannot address more vertices than this in one mesh.
    public const int MaxVertices = 65535;

    /// <summary>
    /// The array lengths are compared before the vertex loop, because the loop uses one index for
    /// positions, normals and colours. Failure messages use the mesh's name.
    /// </summary>
    public static void WellFormed(Mesh mesh)
    {
        string name = mesh.Name;
        Assert.True(mesh.Vertices.Length > 0, $"{name}: no vertices");
        Assert.True(mesh.Vertices.Length <= MaxVertices, $"{name}: {mesh.Vertices.Length} vertices");
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.NotNull(mesh.Colors);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        Assert.True(mesh.SubMeshCount >= 1, $"{name}: no sub-mesh");
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            Vector3 p = mesh.Vertices[v];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}: vertex {v} is {p}");
            // Allows a length error of 0.001. A NaN normal fails too, since comparisons with NaN
            // are false.
            Assert.True(MathF.Abs(mesh.Normals[v].Length() - 1f) < 1e-3f, $"{name}: normal {v} is {mesh.Normals[v]}");
            Reedwater.Engine.Maths.Color c = mesh.Colors[v];
            Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is >= 0 and <= 1, $"{name}: colour {v} is {c}");
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            // An empty sub-mesh passes, as zero is a multiple of three.
            Assert.True(tris.Length % 3 == 0, $"{name}: sub-mesh {s} has {tris.Length} indices");
            foreach (int i in tris)
            {
                Assert.InRange(i, 0, mesh.Vertices.Length - 1);
            }
        }
    }

    /// <summary>Every triangle's winding points the way its corners' normals do (flat or smooth).</summary>
    public static void WindingAgreesWithNormals(Mesh mesh)
    {
        foreach ((int a, int b, int c) in Triangles(mesh))
        {
            // The cross product gives the direction the winding faces: (0,0,0), (0,0,1), (1,0,0)
            // gives +Y. A triangle with no area gives zero and fails the strict comparison below.
            Vector3 face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Vector3 normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{mesh.Name}: triangle ({a}, {b}, {c}) winds against its normals");
        }
    }

    /// <summary>
    /// Yields vertex indices lazily, sub-mesh by sub-mesh. Leftover indices are skipped: with five,
    /// only the first three form a triangle.
    /// </summary>
    public static IEnumerable<(int A, int B, int C)> Triangles(Mesh mesh)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                yield return (tris[i], tris[i + 1], tris[i + 2]);
            }
        }
    }

    public static int TriangleCount(Mesh mesh) => Triangles(mesh).Count();

    /// <summary>Every mesh under <paramref name="root"/> with the matrix that places it in the world.</summary>
    public static List<(SceneObject Owner, Mesh Mesh, Matrix4x4 World)> MeshesUnder(SceneObject root)
    {
        var filters = new List<MeshFilter>();
        // Inactive objects count as well, so hidden parts are also checked and measured.
        root.GetComponentsInChildren(filters, includeInactive: true);
        return filters.Where(f => f.Mesh is not null).Select(f => (f.SceneObject, f.Mesh!, f.Transform.LocalToWorld)).ToList();
    }

    /// <summary>The world-space box around everything drawn under <paramref name="root"/>.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject root)
    {
        // Starts inverted so that the first vertex sets both corners. With no vertices the
        // inverted box is returned as it is.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach ((_, Mesh mesh, Matrix4x4 world) in MeshesUnder(root))
        {
            foreach (Vector3 v in mesh.Vertices)
            {
                // Transforms vertices rather than the corners of a local box, so the result stays
                // tight for rotated parts.
                Vector3 w = Vector3.Transform(v, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        return (min, max);
    }
}
