/*
 * Checks that ReverseWallCollider turns a wall's mesh inside out, so that its faces point the
 * other way. A small mesh with two triangle groups goes into a wall, one step runs the component,
 * and the test reads back normals, winding and the mesh the collider holds. The flipped mesh must
 * be a separate object, because the source mesh may be shared. A wall with no MeshFilter must be
 * left untouched.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class ReverseWallColliderTests
{
    /// <summary>
    /// The two submeshes show whether each triangle list is turned, not just the first. The normals
    /// point in four different directions, one of them off the axes, so a flip that misses a
    /// component or a vertex shows up.
    /// </summary>
    private static Mesh TwoPartMesh()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
            Normals = [Vector3.UnitX, -Vector3.UnitY, new Vector3(0f, 0.6f, 0.8f), Vector3.UnitZ],
        };
        mesh.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        return mesh;
    }

    [Fact]
    public void The_wall_gets_its_own_mesh_turned_inside_out_and_its_collider_uses_it()
    {
        using var game = new GameHarness();
        Mesh shared = TwoPartMesh();
        MeshFilter filter = null!;
        MeshCollider collider = null!;
        game.Open(1, e =>
        {
            var wall = new SceneObject(e, "Wall");
            filter = wall.AddComponent<MeshFilter>();
            filter.Mesh = shared;
            collider = wall.AddComponent<MeshCollider>();
            collider.SharedMesh = shared;
            wall.AddComponent<ReverseWallCollider>();
        });
        game.Step();

        Mesh flipped = filter.Mesh!;
        Assert.NotSame(shared, flipped);
        Assert.Same(flipped, collider.SharedMesh);
        Assert.Equal([-Vector3.UnitX, Vector3.UnitY, new Vector3(0f, -0.6f, -0.8f), -Vector3.UnitZ], flipped.Normals);
        // Swapping the first two indices of each triangle reverses its winding: (0, 1, 2) becomes
        // (1, 0, 2) and (2, 3, 0) becomes (3, 2, 0). Vertices stay put, so only the facing
        // changes.
        Assert.Equal([1, 0, 2, 3, 2, 0], flipped.GetTriangles(0));
        Assert.Equal([3, 1, 2], flipped.GetTriangles(1));
        Assert.Equal(shared.Vertices, flipped.Vertices);

        // The mesh the wall was given is left as it was.
        Assert.Equal([0, 1, 2, 2, 3, 0], shared.GetTriangles(0));
        Assert.Equal(Vector3.UnitX, shared.Normals[0]);
    }

    [Fact]
    public void A_wall_without_a_mesh_holder_keeps_its_collider_as_it_was()
    {
        using var game = new GameHarness();
        Mesh mesh = TwoPartMesh();
        MeshCollider collider = null!;
        game.Open(1, e =>
        {
            var wall = new SceneObject(e, "Wall");
            // Only the collider has a mesh here, so there is no MeshFilter for the component to
            // take one from.
            collider = wall.AddComponent<MeshCollider>();
            collider.SharedMesh = mesh;
            wall.AddComponent<ReverseWallCollider>();
        });
        game.Step();

        Assert.Same(mesh, collider.SharedMesh);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.GetTriangles(0));
    }
}
