using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;

namespace Reedwater.Engine.Physics;

/// <summary>How a force is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force, scaled by the step and the mass.</summary>
    Force,

    /// <summary>Continuous acceleration, scaled by the step.</summary>
    Acceleration,

    /// <summary>Instant push, scaled by the mass.</summary>
    Impulse,

    /// <summary>Instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move or turn along.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// The other side of a collision, given to the collision-begin call. <see cref="Normal"/> points from the other
/// collider toward the one receiving the call (the way the receiver is pushed).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }
}

/// <summary>What a ray met first.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit; zero when the ray started inside the shape.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    public Transform Transform => Collider.Transform;
}

/// <summary>
/// A shape on a scene object: solid, or a trigger volume that reports enter, stay and leave. It moves with the
/// nearest rigid body on its object or a parent; without one it is fixed scenery that code may still move.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Switching a collider off takes it out of the world; pairs it was in get their leave event.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Offset of the shape from its object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that moves it.</summary>
    public RigidBody? AttachedRigidBody => GetComponentInParent<RigidBody>();

    /// <summary>Enabled and on an active object.</summary>
    public bool IsLive => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Tells the physics world the shape needs rebuilding.</summary>
    protected void ShapeChanged() => ShapeVersion++;

    /// <summary>A new layer pairs the collider afresh, so it is rebuilt like a new shape.</summary>
    internal void LayerChanged() => ShapeChanged();

    internal int ShapeVersion { get; private set; }

    /// <summary>The physics world's bookkeeping for this collider.</summary>
    internal ColliderState? State { get; set; }

    protected internal override void OnAttached() => Engine.Physics.Add(this);

    protected internal override void OnRemoved() => Engine.Physics.Remove(this);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }
}

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }
}

/// <summary>
/// A shape made of a mesh's triangles; without a mesh of its own it takes the one the object shows. Each
/// triangle is solid from the side its winding faces away from: a body on the side the triangle's normal
/// (counter-clockwise winding, as <see cref="Mesh.RecalculateNormals"/> computes it) points to is pushed
/// back to that side, one behind it passes through.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    /// <summary>The mesh the collider is made of: its own, or the one on the object's mesh holder.</summary>
    internal Mesh? EffectiveMesh => _sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
}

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

    protected internal override void OnRemoved() => Engine.Physics.Remove(this);

    // Before the body is in the world, frozen axes still read as 0.
    private Vector3 Mask(Vector3 v, bool rotation)
    {
        int frozen = (int)_constraints >> (rotation ? 3 : 0);
        return new Vector3((frozen & 1) != 0 ? 0f : v.X, (frozen & 2) != 0 ? 0f : v.Y, (frozen & 4) != 0 ? 0f : v.Z);
    }
}
