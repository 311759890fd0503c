using Reedwater.Engine.Core;

namespace Reedwater.Engine.Rendering;

/// <summary>Holds the mesh an object shows (and that its mesh collider may take).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    protected internal override bool CanResetForReuse => true;
}
