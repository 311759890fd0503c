using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Rendering;

/// <summary>Draws the object's mesh, one colour per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    [field: SharedOnReuse("a renderer's colours are only ever swapped whole, never written into")]
    public Color[] Colors { get; set; } = [Color.White];

    public bool Enabled { get; set; } = true;

    /// <summary>Colours without lighting (water glints, effects).</summary>
    public bool Unlit { get; set; }

    protected internal override bool CanResetForReuse => true;

    public Color ColorFor(int subMesh) => Colors.Length == 0 ? Color.White : Colors[Math.Min(subMesh, Colors.Length - 1)];
}
