using System.Numerics;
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

    /// <summary>
    /// Where a world point is drawn in a window of <paramref name="screen"/> pixels, from the top left, and
    /// false when it lies behind the eye. For the interface to know what it stands over, not for play.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screen, out Vector2 point)
    {
        Transform t = Transform;
        Vector3 forward = Vector3.Normalize(t.Forward);
        Vector3 right = Vector3.Normalize(Vector3.Cross(t.Up, forward));
        Vector3 up = Vector3.Cross(forward, right);
        Vector3 rel = world - t.Position;
        float depth = Vector3.Dot(rel, forward);
        if (depth <= Near || screen.Y <= 0f)
        {
            point = default;
            return false;
        }

        float tanY = DetMath.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float tanX = tanY * screen.X / screen.Y;
        float x = Vector3.Dot(rel, right) / (depth * tanX);
        float y = Vector3.Dot(rel, up) / (depth * tanY);
        point = new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
        return true;
    }
}
