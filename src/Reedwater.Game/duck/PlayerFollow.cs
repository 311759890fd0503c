using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Controllers;

/// <summary>Keeps the camera at the offset it had from the duck at the start, easing toward it every physics step.</summary>
public sealed class PlayerFollow : Behaviour
{
    public Transform PlayerTransform = null!;

    /// <summary>Share of the way to its target the camera moves each physics step.</summary>
    public float SmoothFactor = 0.5f;

    private Vector3 _cameraOffset;

    protected override void Start() => _cameraOffset = Transform.Position - PlayerTransform.Position;

    // The camera only ever moves; the way it looks stays as the scene set it.
    protected override void FixedUpdate()
    {
        Vector3 target = PlayerTransform.Position + _cameraOffset;
        Transform.Position = MathX.Slerp(Transform.Position, target, SmoothFactor);
    }
}
