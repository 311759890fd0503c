/*
 * Holds view settings; DrawList culls with those of the first active camera it finds.
 */
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Rendering;

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Component
{
    /// <summary>
    /// Vertical, in degrees: 55 sees 27.5 above and below forward.
    /// </summary>
    public float FieldOfView { get; set; } = 55f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 400f;

    public Color Background { get; set; } = Color.FromBytes(150, 200, 230);
}
