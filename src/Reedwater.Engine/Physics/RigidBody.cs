using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) move under physics: mass, drag, velocity,
/// forces and constraints. A kinematic body is moved by code through its transform and still pushes others
/// and meets triggers.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            State?.SettingsChanged(massToo: true);
        }
    }

    /// <summary>Linear damping per second: with no push the speed falls by the factor e^(−drag) each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            State?.SettingsChanged();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            State?.SettingsChanged();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            State?.SettingsChanged();
        }
    }

    /// <summary>Moved by code, not by forces; still pushes others and meets triggers.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            State?.SettingsChanged(massToo: true);
        }
    }

    /// <summary>Axes the body may not move along or turn about (world axes).</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            State?.SettingsChanged();
        }
    }

    /// <summary>World velocity; components along frozen axes read back as 0.</summary>
    public Vector3 Velocity
    {
        get => State?.Body is { } body ? (Vector3)body.Velocity : Mask(_velocity, rotation: false);
        set
        {
            _velocity = value;
            if (State?.Body is { } body && body.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second; components about frozen axes read back as 0.</summary>
    public Vector3 AngularVelocity
    {
        get => State?.Body is { } body ? (Vector3)body.AngularVelocity : Mask(_angularVelocity, rotation: true);
        set
        {
            _angularVelocity = value;
            if (State?.Body is { } body && body.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                body.AngularVelocity = value;
            }
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    [field: KeptOnReuse("the physics world's record of the body, its parked body kept with it in the pool")]
    internal BodyState? State { get; set; }

    /// <summary>
    /// Pushes the body. Every mode acts on the velocity at once: a force or an acceleration as if it had
    /// acted for one physics step, an impulse divided by the mass, a velocity change as it is. A kinematic
    /// body ignores pushes.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        float step = Engine.Time.FixedDeltaTime;
        float mass = _mass <= 0f ? 1f : _mass;
        Velocity += mode switch
        {
            ForceMode.Force => force * (step / mass),
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
    }

    /// <summary>Keeps the velocity the body had when it leaves the world (its object deactivated).</summary>
    internal void KeepMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnAttached() => Engine.Physics.Add(this);

    protected internal override bool CanResetForReuse => true;

    // Its body went with its copy's end; a new one is made at the next sync, last, as for a new copy.
    protected internal override void OnReused(Component asMade) => Engine.Physics.Readd(this);

    protected internal override void OnRemoved() => Engine.Physics.Remove(this);

    // Before the body is in the world, frozen axes still read as 0.
    private Vector3 Mask(Vector3 v, bool rotation)
    {
        int frozen = (int)_constraints >> (rotation ? 3 : 0);
        return new Vector3((frozen & 1) != 0 ? 0f : v.X, (frozen & 2) != 0 ? 0f : v.Y, (frozen & 4) != 0 ? 0f : v.Z);
    }
}
