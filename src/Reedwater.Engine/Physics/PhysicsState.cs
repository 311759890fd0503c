using System.Numerics;
using Jitter2.Collision.Shapes;
using Reedwater.Engine.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>What the physics world keeps for one rigid body component.</summary>
internal sealed class BodyState
{
    public BodyState(PhysicsWorld world, RigidBody component)
    {
        World = world;
        Component = component;
    }

    public PhysicsWorld World { get; }

    public RigidBody Component { get; }

    /// <summary>The body in the simulation; null while the component's object is inactive.</summary>
    public JRigidBody? Body { get; set; }

    /// <summary>
    /// The body kept from before the component's object went inactive (or its copy was returned to the pool): still in the
    /// simulation, with no shapes, fixed and still, and taken up again when the object comes back.
    /// </summary>
    public JRigidBody? Parked { get; set; }

    public bool MassDirty { get; set; } = true;

    public bool Removed { get; set; }

    /// <summary>Transform version and readings as of the last sync in either direction.</summary>
    public int SyncedVersion { get; set; } = -1;

    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    /// <summary>The pose the simulation held after the last sync, to see whether a step moved the body.</summary>
    public Vector3 BodyPosition { get; set; }

    public Quaternion BodyRotation { get; set; }

    /// <summary>A kinematic body being carried by velocity, this step, to the pose code gave it.</summary>
    public bool Driven { get; set; }

    public Vector3 DrivenPosition { get; set; }

    public Quaternion DrivenRotation { get; set; }

    /// <summary>Step length the damping factors were computed for.</summary>
    public float DampingStep { get; set; }

    public void SettingsChanged(bool massToo = false)
    {
        if (massToo)
        {
            MassDirty = true;
        }

        if (Body is not null)
        {
            World.ApplySettings(this);
        }
    }
}

/// <summary>What the physics world keeps for one collider: its shapes, the body carrying them, and what they were built from.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }

    /// <summary>Registration number: pair keys and event order follow it.</summary>
    public int Id { get; set; }

    /// <summary>Where the collider stands in the physics world's list of colliders.</summary>
    public int Slot { get; set; }

    public List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>The body the shapes are on right now; null while switched off.</summary>
    public JRigidBody? Host { get; set; }

    /// <summary>The rigid body the shapes belong to; null when the collider is fixed scenery on its own body.</summary>
    public BodyState? Owner { get; set; }

    /// <summary>
    /// A fixed trigger of small balls and boxes, found by the grid of fixed shapes alone: its shapes are kept off
    /// its body and out of the library's tree, where every new one would be checked against every prop near it.
    /// </summary>
    public bool OffTree { get; set; }

    /// <summary>A fixed body of its own, made the first time the collider has no rigid body to ride on.</summary>
    public JRigidBody? OwnBody { get; set; }

    public bool Removed { get; set; }

    /// <summary>Waiting in the list of colliders to look at next sync.</summary>
    public bool NeedsSync { get; set; }

    /// <summary>In the list of colliders looked at every sync (those riding on bodies, meshes, the not yet settled).</summary>
    public bool Watched { get; set; }

    // What the current shapes were built from.
    public bool Built { get; set; }

    public bool BuiltTrigger { get; set; }

    /// <summary>The object's layer when the shapes were built.</summary>
    public int BuiltLayer { get; set; }

    public int BuiltShapeVersion { get; set; }

    public Mesh? BuiltMesh { get; set; }

    public int BuiltMeshVersion { get; set; }

    public Vector3 BuiltScale { get; set; }

    public Vector3 BuiltOffset { get; set; }

    public Quaternion BuiltTurn { get; set; } = Quaternion.Identity;

    // Change detection between steps.
    public int SeenVersion { get; set; } = -1;

    public int SeenEpoch { get; set; } = -1;

    /// <summary>Pose last given to <see cref="OwnBody"/>.</summary>
    public Vector3 OwnPosition { get; set; }

    public Quaternion OwnRotation { get; set; }

    public bool IsTrigger => BuiltTrigger;

    /// <summary>How many times the shapes were built: the grid of fixed shapes tells a rebuild by it.</summary>
    public int BuildCount { get; set; }

    /// <summary>Where this collider's shapes sit in the grid of fixed shapes (empty unless it is fixed scenery), and the pose they were placed at.</summary>
    public List<int> FixedEntries { get; } = new(1);

    /// <summary>In the grid as fixed scenery (also when none of its shapes is a ball or a box).</summary>
    public bool FixedPlaced { get; set; }

    public Vector3 FixedPosition { get; set; }

    public Quaternion FixedRotation { get; set; }

    public int FixedShapesBuilt { get; set; }
}

/// <summary>Two colliders that met, the lower registration number first.</summary>
internal readonly struct ColliderPair
{
    public ColliderPair(ColliderState a, ColliderState b)
    {
        A = a;
        B = b;
    }

    public ColliderState A { get; }

    public ColliderState B { get; }

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}

/// <summary>
/// A solid contact between two colliders: a point, the normal pushing <see cref="ColliderPair.A"/> away from B,
/// and the two shapes (by id) that touched, to tell later whether the colliders have really parted.
/// </summary>
internal readonly struct ContactPair
{
    public ContactPair(ColliderPair pair, Vector3 point, Vector3 normalOnA, ulong shapeOfA, ulong shapeOfB)
    {
        Pair = pair;
        Point = point;
        NormalOnA = normalOnA;
        ShapeOfA = shapeOfA;
        ShapeOfB = shapeOfB;
    }

    public ColliderPair Pair { get; }

    public Vector3 Point { get; }

    public Vector3 NormalOnA { get; }

    public ulong ShapeOfA { get; }

    public ulong ShapeOfB { get; }
}
