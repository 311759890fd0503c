using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace UI;

/// <summary>Gently rocks a model on the water and lets it drift round: the duck on the title screen.</summary>
public sealed class BobOnWater : Behaviour
{
    public float height = 0.04f;

    /// <summary>Degrees per second the model turns about the up axis.</summary>
    public float turnRate = 9f;

    private Vector3 _rest;
    private float _restYaw;

    protected override void Start()
    {
        _rest = Transform.Position;
        Vector3 f = Transform.Forward;
        _restYaw = DetMath.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    protected override void Update()
    {
        float t = (float)Time.GameTime;
        Transform.Position = _rest + new Vector3(0f, height * DetMath.Sin(t * 2.3f), 0f);
        Transform.Rotation = MathX.Euler(3f * DetMath.Sin(t * 1.7f), _restYaw + turnRate * t, 2.5f * DetMath.Sin(t * 1.3f + 0.6f));
    }
}
