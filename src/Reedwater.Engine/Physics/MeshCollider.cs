using Reedwater.Engine.Rendering;

namespace Reedwater.Engine.Physics;

/// <summary>
/// A shape made of a mesh's triangles; without a mesh of its own it takes the one the object shows. Each
/// triangle is solid from the side its winding faces away from: a body on the side the triangle's normal
/// (counter-clockwise winding, as <see cref="Mesh.RecalculateNormals"/> computes it) points to is pushed
/// back to that side, one behind it passes through.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    /// <summary>The mesh the collider is made of: its own, or the one on the object's mesh holder.</summary>
    internal Mesh? EffectiveMesh => _sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
}
