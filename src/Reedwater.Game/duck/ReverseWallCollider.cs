using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;

namespace Controllers;

/// <summary>
/// Turns a closed wall mesh inside out (normals negated, every triangle's winding reversed) and gives it to
/// the object's mesh collider, so the shore holds the duck in instead of keeping it out.
/// </summary>
public sealed class ReverseWallCollider : Behaviour
{
    protected override void Start()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter?.Mesh is null)
        {
            return;
        }

        // Its own copy: a mesh shared with other objects stays as it was.
        Mesh mesh = filter.Mesh.Clone();
        filter.Mesh = mesh;

        Vector3[] normals = mesh.Normals;
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = -normals[i];
        }

        mesh.Normals = normals;
        mesh.MarkChanged();

        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            int[] triangles = mesh.GetTriangles(sub);
            for (int i = 0; i + 1 < triangles.Length; i += 3)
            {
                (triangles[i], triangles[i + 1]) = (triangles[i + 1], triangles[i]);
            }

            mesh.SetTriangles(triangles, sub);
        }

        GetComponent<MeshCollider>()!.SharedMesh = mesh;
    }
}
