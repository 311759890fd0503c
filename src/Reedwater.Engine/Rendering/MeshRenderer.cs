using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Rendering;

/// <summary>Draws the object's mesh, one colour per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Color[] Colors { get; set; } = [Color.White];

    public bool Enabled { get; set; } = true;

    /// <summary>Colours without lighting (water glints, effects).</summary>
    public bool Unlit { get; set; }

    public Color ColorFor(int subMesh) => Colors.Length == 0 ? Color.White : Colors[Math.Min(subMesh, Colors.Length - 1)];
}
