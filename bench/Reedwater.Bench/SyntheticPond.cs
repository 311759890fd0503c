using System.Collections;
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace Reedwater.Bench;

/// <summary>A made-up pond of drifting props: about as many behaviours and colliders as a level holds.</summary>
internal static class SyntheticPond
{
    public const int Props = 200;

    public static void Build(GameEngine engine)
    {
        var container = new SceneObject(engine, "Props");
        for (int i = 0; i < Props; i++)
        {
            float angle = i * 0.7f;
            SceneObject prop = container.AddChild("Prop", new Vector3(MathF.Cos(angle) * 20f, 0f, MathF.Sin(angle) * 20f));
            prop.Tag = i % 2 == 0 ? "Stick" : "Pea";
            prop.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = i % 2 == 0 });
            prop.AddComponent(new Drifter { Phase = angle });
        }
    }
}

/// <summary>Bobs in every frame tick, drifts every physics step and counts in a timed sequence.</summary>
internal sealed class Drifter : Behaviour
{
    public float Phase { get; set; }

    public int Beats { get; private set; }

    protected override void Start() => StartSequence(Beat());

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.05f * MathF.Sin((float)Time.GameTime * 2f + Phase), p.Z);
    }

    protected override void FixedUpdate() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.GameTime + Phase);

    private IEnumerator Beat()
    {
        while (true)
        {
            Beats++;
            yield return null;
        }
    }
}
