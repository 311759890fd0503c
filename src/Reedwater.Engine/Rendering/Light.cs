using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Rendering;

/// <summary>A sun-like light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light everything gets, whatever way it faces.</summary>
    public Color Ambient { get; set; } = Color.FromBytes(110, 120, 135);
}
