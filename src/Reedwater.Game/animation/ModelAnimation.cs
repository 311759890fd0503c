using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Animation;

/// <summary>How far a driver moves a part away from its rest pose this frame.</summary>
public struct PartPose
{
    /// <summary>Added to the rest position, in the parent's space.</summary>
    public Vector3 Offset;

    /// <summary>Degrees about x (positive tips the front down), y and z, turned after the rest rotation.</summary>
    public Vector3 Angles;

    /// <summary>Multiplies the rest scale.</summary>
    public Vector3 Scale;

    public static PartPose Rest => new() { Scale = Vector3.One };
}

/// <summary>
/// Base of the procedural animations: reads the object's animation controller and poses the "Model" child
/// (and any parts a subclass adds) as an offset from the rest pose taken before the first frame. It runs
/// in game time, so a paused game holds every pose.
/// </summary>
public abstract class ModelAnimation : Behaviour
{
    /// <summary>The controller read; when not set up, the object's own (or its nearest parent's).</summary>
    public AnimationController? controller;

    /// <summary>The part posed; when not set up, the child named "Model".</summary>
    public Transform? model;

    private Part _model;
    private float _phase;

    /// <summary>A running phase in radians, advanced by the subclass's pace; starts somewhere set by where the object stands so that a crowd does not bob in step.</summary>
    protected float Phase => _phase;

    protected AnimationController Controller => controller!;

    protected override void Start()
    {
        controller ??= GetComponent<AnimationController>() ?? GetComponentInParent<AnimationController>();
        model ??= Transform.Find(Models.ModelName);
        if (model is not null)
        {
            _model = new Part(model);
        }

        Vector3 p = Transform.Position;
        _phase = p.X * 1.7f + p.Z * 2.3f;
        FindParts(model);
    }

    protected override void Update()
    {
        if (model is null || controller is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _phase += dt * Pace();
        PartPose pose = PartPose.Rest;
        Animate(dt, ref pose);
        _model.Apply(pose);
    }

    /// <summary>Takes the extra parts under the model (head, jaw, tail ...).</summary>
    protected virtual void FindParts(Transform? body)
    {
    }

    /// <summary>Radians per second the phase advances this frame.</summary>
    protected virtual float Pace() => 1.5f;

    /// <summary>Reads the controller and fills the model's pose for this frame; poses its own parts too.</summary>
    protected abstract void Animate(float dt, ref PartPose pose);

    /// <summary>0 → 1 → 0 over a move's length as a smooth hump; 0 outside it.</summary>
    protected static float Hump(float t, float length) => t < 0f || t >= length ? 0f : DetMath.Sin(MathF.PI * t / length);

    /// <summary>Advances a move's clock; a move not running is below 0 and stays so, one past its length stops.</summary>
    protected static float Tick(float t, float dt, float length)
    {
        if (t < 0f)
        {
            return t;
        }

        t += dt;
        return t >= length ? -1f : t;
    }

    /// <summary>A part and its rest pose.</summary>
    protected readonly struct Part
    {
        public Part(Transform transform)
        {
            Transform = transform;
            Position = transform.LocalPosition;
            Rotation = transform.LocalRotation;
            Scale = transform.LocalScale;
        }

        public Transform? Transform { get; }

        public Vector3 Position { get; }

        public Quaternion Rotation { get; }

        public Vector3 Scale { get; }

        public void Apply(in PartPose pose)
        {
            if (Transform is null)
            {
                return;
            }

            Transform.LocalPosition = Position + pose.Offset;
            Transform.LocalRotation = Rotation * MathX.Euler(pose.Angles.X, pose.Angles.Y, pose.Angles.Z);
            Transform.LocalScale = Scale * pose.Scale;
        }
    }
}
