using System.Numerics;
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.UI;
using UI;

namespace Nest;

/// <summary>Lets the guide arrow float: it rises and sinks a little over the duck, in game time.</summary>
public sealed class FloatingArrow : Behaviour
{
    public float height = 0.06f;

    private float _rest;

    protected override void Start() => _rest = Transform.LocalPosition.Y;

    protected override void Update()
    {
        Vector3 at = Transform.LocalPosition;
        Transform.LocalPosition = at with { Y = _rest + height * (float)DetMath.Sin(Time.GameTime * 2.6) };
    }
}
