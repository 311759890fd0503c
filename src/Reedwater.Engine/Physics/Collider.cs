using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Physics;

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
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                MarkForSync();
            }
        }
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
    protected void ShapeChanged()
    {
        ShapeVersion++;
        MarkForSync();
    }

    /// <summary>A new layer pairs the collider afresh, so it is rebuilt like a new shape.</summary>
    internal void LayerChanged() => ShapeChanged();

    [field: KeptOnReuse("counts edits of the shape; a version once built is never built again, so it only goes up")]
    internal int ShapeVersion { get; private set; }

    /// <summary>The physics world's bookkeeping for this collider.</summary>
    [field: KeptOnReuse("the physics world's record of the collider, kept with it in the pool")]
    internal ColliderState? State { get; set; }

    protected internal override void OnActiveChanged(bool active) => MarkForSync();

    // Tells the physics world to look at this collider again at its next sync.
    private void MarkForSync()
    {
        if (State is not null)
        {
            Engine.Physics.MarkForSync(this);
        }
    }

    protected internal override void OnAttached() => Engine.Physics.Add(this);

    protected internal override bool CanResetForReuse => GetType() != typeof(MeshCollider);

    // A shape edited in play is built again as made (and the made copy notes the version that shape now
    // has); one left alone keeps the shape it has. Then it comes back as a new collider would be added.
    protected internal override void OnReused(Component asMade)
    {
        var made = (Collider)asMade;
        if (ShapeVersion != made.ShapeVersion)
        {
            ShapeChanged();
            made.ShapeVersion = ShapeVersion;
        }

        Engine.Physics.Readd(this);
    }

    protected internal override void OnRemoved() => Engine.Physics.Remove(this);
}
