using Reedwater.Engine.Maths;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using Jitter2;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Keeps the simulation in step with the scene: makes and parks the bodies, builds the colliders' shapes and
/// puts them on their bodies, carries code's moves over, and writes the simulation's poses back. What did not
/// change since the last sync is not looked at: a collider is looked at when something marked it (its
/// transform, its shape, its switch) or while it rides on a body, a body when its transform moved.
/// </summary>
internal sealed class SceneSync
{
    private const float PoseTolerance = 1e-5f;

    private readonly GameEngine _engine;
    private readonly List<BodyState> _bodyStates;
    private readonly Dictionary<ulong, ColliderState> _byShape;
    private readonly FixedShapeGrid _grid;
    private readonly ContactWarmUp _warmUp;
    private readonly List<ColliderState> _touched = new(256);
    private readonly List<ColliderState> _watched = new(64);
    private readonly List<ColliderState> _candidates = new(256);
    private readonly List<ColliderState> _riders = new(16);
    private readonly List<Transform> _walk = new(16);
    private World? _world;

    // Placeholder shapes for reserving room, made with the world after the library's head start.
    private TransformedShape[] _placeholderShapes = [];
    private int _epoch;
    private int _syncedEpoch = -1;

    public SceneSync(GameEngine engine, List<BodyState> bodyStates, Dictionary<ulong, ColliderState> byShape, FixedShapeGrid grid, ContactWarmUp warmUp)
    {
        _engine = engine;
        _bodyStates = bodyStates;
        _byShape = byShape;
        _grid = grid;
        _warmUp = warmUp;
    }

    /// <summary>The simulation the scene is kept in, once it is made.</summary>
    public void Use(World world, TransformedShape[] placeholderShapes)
    {
        _world = world;
        _placeholderShapes = placeholderShapes;
    }

    /// <summary>How near a carried body must end to the pose code gave for that pose to stand as it is.</summary>
    private const float DrivenTolerance = 1e-3f;

    /// <summary>The same for the turn, as 1 − |q·q'| (about a tenth of a degree).</summary>
    private const float DrivenTurnTolerance = 1e-6f;

    /// <summary>Farthest a kinematic body moved by code is carried along by velocity in one step; a longer move is a jump.</summary>
    private const float MaxDrivenMove = 1f;

    /// <summary>Takes code's changes over between steps, for a query that must see the world as code left it.</summary>
    public void SyncToWorld() => SyncToWorld(_engine.Time.FixedDeltaTime, stepping: false);

    /// <summary>
    /// Takes code's changes over. When <paramref name="stepping"/>, a kinematic body that code moved a little is
    /// carried to its new pose by velocity over the coming step instead of being put there: a body put somewhere
    /// is taken out of the broad phase and put back with all its pairs, every step, while one that moves keeps
    /// its place in the tree until it leaves its margin.
    /// </summary>
    public void SyncToWorld(float dt, bool stepping)
    {
        if (_world is null)
        {
            return;
        }

        // Bodies first, so that colliders find the body they ride on.
        for (int i = 0; i < _bodyStates.Count; i++)
        {
            BodyState state = _bodyStates[i];
            RigidBody rb = state.Component;
            bool live = !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy;
            if (live && state.Body is null)
            {
                CreateBody(state);
            }
            else if (!live && state.Body is not null)
            {
                DestroyBody(state);
            }
            else if (state.Body is not null && state.DampingStep != dt)
            {
                ApplySettings(state);
            }
        }

        SyncColliders();

        for (int i = 0; i < _bodyStates.Count; i++)
        {
            BodyState state = _bodyStates[i];
            if (state.Body is not { } body)
            {
                continue;
            }

            if (state.MassDirty)
            {
                RecomputeMass(state);
            }

            // Code moved or turned the object since the last sync: that pose wins.
            Transform t = state.Component.Transform;
            if (t.Version != state.SyncedVersion)
            {
                Vector3 position = t.Position;
                Quaternion rotation = t.Rotation;
                bool moved = position != state.SyncedPosition;
                bool turned = rotation != state.SyncedRotation;
                if ((moved || turned) && stepping && TryDrive(state, body, position, rotation, dt))
                {
                    moved = false;
                    turned = false;
                }

                if (moved)
                {
                    body.Position = position;
                    state.BodyPosition = position;
                }

                if (turned)
                {
                    body.Orientation = rotation;
                    state.BodyRotation = rotation;
                }

                state.SyncedPosition = position;
                state.SyncedRotation = rotation;
                state.SyncedVersion = t.Version;
            }
        }
    }

    /// <summary>Sets a still kinematic body moving so that one step takes it to the pose code gave; false when it must jump.</summary>
    private static bool TryDrive(BodyState state, JRigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        if (body.MotionType != MotionType.Kinematic || dt <= 0f
            || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
        {
            return false;
        }

        Vector3 from = body.Position;
        Vector3 move = position - from;
        if (move.LengthSquared() > MaxDrivenMove * MaxDrivenMove)
        {
            return false;
        }

        // The turn from the body's orientation to the new one, the short way round, as an angular velocity.
        Quaternion turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(body.Orientation));
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        Vector3 spin = sine > 1e-9f ? axis / sine * (2f * DetMath.Atan2(sine, turn.W) / dt) : Vector3.Zero;

        body.Velocity = move / dt;
        body.AngularVelocity = spin;
        state.Driven = true;
        state.DrivenPosition = position;
        state.DrivenRotation = rotation;
        return true;
    }

    private void CreateBody(BodyState state)
    {
        RigidBody rb = state.Component;
        JRigidBody? parked = state.Parked;
        JRigidBody body = parked ?? PhysicsWorld.NeverSleeping(_world!.CreateRigidBody());
        state.Parked = null;
        body.Tag = state;
        state.Body = body;
        Transform t = rb.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        body.Position = position;
        body.Orientation = rotation;
        state.SyncedPosition = position;
        state.SyncedRotation = rotation;
        state.SyncedVersion = t.Version;
        state.BodyPosition = position;
        state.BodyRotation = rotation;
        state.MassDirty = true;
        ApplySettings(state);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        if (parked is null)
        {
            _warmUp.Queue(body);
        }

        BodyChanged(state);
    }

    public void DestroyBody(BodyState state)
    {
        if (state.Body is not { } body)
        {
            return;
        }

        // Whatever rides on a body is watched; its shapes come off in the order the colliders were registered.
        _riders.Clear();
        foreach (ColliderState c in _watched)
        {
            if (c.Owner == state && !c.Removed)
            {
                _riders.Add(c);
            }
        }

        _riders.Sort(ById);
        foreach (ColliderState c in _riders)
        {
            Detach(c);
            c.Owner = null;
        }

        _riders.Clear();
        state.Component.KeepMotion(body.Velocity, body.AngularVelocity);
        state.Body = null;
        BodyChanged(state);
        if (state.Removed || state.Component.IsRemoved)
        {
            _world!.Remove(body);
            return;
        }

        // Kept for when the object comes back: a body made anew every time an object comes back is garbage.
        // With no shapes and fixed it meets nothing and nothing moves it; the contacts it held go now. It stays
        // awake all the same, so that it is in play the step it comes back.
        body.ClearContactCache();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        PhysicsWorld.ParkAwake(body);
        state.Parked = body;
    }

    /// <summary>
    /// A body was made or put away: the colliders on its object and below it may ride on it now, or no longer,
    /// so they are looked at next sync, and the colliders looked at then are taken in the order they were
    /// registered, as a walk over all of them would take them.
    /// </summary>
    private void BodyChanged(BodyState state)
    {
        _epoch++;
        _walk.Clear();
        _walk.Add(state.Component.Transform);
        while (_walk.Count > 0)
        {
            Transform t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { State: { Removed: false } c })
                {
                    MarkForSync(c);
                }
            }

            IReadOnlyList<Transform> children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                _walk.Add(children[i]);
            }
        }
    }

    /// <summary>
    /// Brings the colliders up to date. A fixed collider that nothing has touched since the last sync is as it
    /// was, so only the touched ones are looked at, besides those that ride on bodies or are made of meshes
    /// (a mesh changes without telling). After a body was made or put away, the same are looked at in the
    /// order they were registered, and the watched list starts afresh in that order.
    /// </summary>
    private void SyncColliders()
    {
        LookedAt = 0;
        if (_epoch != _syncedEpoch)
        {
            _syncedEpoch = _epoch;
            _candidates.Clear();
            foreach (ColliderState c in _watched)
            {
                c.Watched = false;
                if (!c.Removed && !c.NeedsSync)
                {
                    _candidates.Add(c);
                }
            }

            foreach (ColliderState c in _touched)
            {
                c.NeedsSync = false;
                if (!c.Removed)
                {
                    _candidates.Add(c);
                }
            }

            _watched.Clear();
            _touched.Clear();
            _candidates.Sort(ById);
            foreach (ColliderState c in _candidates)
            {
                SyncCollider(c);
                Watch(c);
            }

            LookedAt = _candidates.Count;
            _candidates.Clear();
            return;
        }

        int kept = 0;
        for (int i = 0; i < _watched.Count; i++)
        {
            ColliderState c = _watched[i];
            if (c.Removed)
            {
                c.Watched = false;
                continue;
            }

            SyncCollider(c);
            _watched[kept++] = c;
        }

        _watched.RemoveRange(kept, _watched.Count - kept);
        LookedAt = kept;
        for (int i = 0; i < _touched.Count; i++)
        {
            ColliderState c = _touched[i];
            c.NeedsSync = false;
            if (!c.Removed && !c.Watched)
            {
                SyncCollider(c);
                Watch(c);
                LookedAt++;
            }
        }

        _touched.Clear();
    }

    /// <summary>Colliders looked at by the last sync (for measuring).</summary>
    public int LookedAt { get; private set; }

    private static readonly Comparison<ColliderState> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private void Watch(ColliderState c)
    {
        if (!c.Watched && !c.Removed && (c.Owner is not null || c.Collider is MeshCollider))
        {
            c.Watched = true;
            _watched.Add(c);
        }
    }

    private void SyncCollider(ColliderState c)
    {
        Collider collider = c.Collider;
        if (!collider.IsLive)
        {
            Detach(c);
            _grid.Place(c);
            PrebuildTrigger(c);
            return;
        }

        Transform t = collider.Transform;
        int version = t.Version;
        Mesh? mesh = (collider as MeshCollider)?.EffectiveMesh;
        int meshVersion = mesh?.Version ?? 0;
        bool sameShape = c.Built && c.BuiltShapeVersion == collider.ShapeVersion && c.BuiltMesh == mesh && c.BuiltMeshVersion == meshVersion;
        if (c.Host is not null && sameShape && version == c.SeenVersion && c.SeenEpoch == _epoch)
        {
            return;
        }

        c.SeenVersion = version;
        c.SeenEpoch = _epoch;

        BodyState? owner = collider.AttachedRigidBody?.State;
        if (owner?.Body is null)
        {
            owner = null;
        }

        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 offset = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        if (owner is not null)
        {
            PoseOnBody(owner.Component, collider, out offset, out turn);
        }

        bool reusable = sameShape && Near(c.BuiltScale, scale) && Near(c.BuiltOffset, offset) && Near(c.BuiltTurn, turn);
        JRigidBody host = owner?.Body ?? EnsureOwnBody(c);
        if (!reusable)
        {
            Detach(c);
            if (!(IsOneConvex(c, mesh) && Resize(c, scale, offset, turn)))
            {
                ForgetShapes(c);
                BuildShapes(c, mesh, scale, offset, turn);
            }
        }

        if (c.Host != host)
        {
            Detach(c);
            c.OffTree = owner is null && c.BuiltTrigger && FixedShapeGrid.HoldsAll(c.Shapes);
            if (!c.OffTree)
            {
                foreach (RigidBodyShape shape in c.Shapes)
                {
                    host.AddShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }

            c.Host = host;
        }

        if (owner is not null)
        {
            if (!reusable || c.Owner != owner)
            {
                owner.MassDirty = true;
            }
        }
        else
        {
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (position != c.OwnPosition || rotation != c.OwnRotation)
            {
                host.Position = position;
                host.Orientation = rotation;
                c.OwnPosition = position;
                c.OwnRotation = rotation;
            }
        }

        c.Owner = owner;
        _grid.Place(c);
    }

    /// <summary>A child collider rides on its parent's body at its pose relative to that body.</summary>
    private static void PoseOnBody(RigidBody body, Collider collider, out Vector3 offset, out Quaternion turn)
    {
        offset = Vector3.Zero;
        turn = Quaternion.Identity;
        if (body.SceneObject == collider.SceneObject)
        {
            return;
        }

        Transform bodyTransform = body.Transform;
        Transform t = collider.Transform;
        Quaternion inverse = Quaternion.Inverse(bodyTransform.Rotation);
        offset = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
        turn = Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>
    /// Makes the shapes of a trigger switched off that rides on a body in play, as they will be when it is switched
    /// on: a volume that stays off until an action first needs it makes none then. Only triggers: the library pairs
    /// solid shapes in the order they were made, and shapes made early would pair the other way round.
    /// </summary>
    private void PrebuildTrigger(ColliderState c)
    {
        Collider collider = c.Collider;
        if (c.Built || c.Removed || !collider.IsTrigger || collider.IsDestroyed || collider is MeshCollider
            || collider.AttachedRigidBody is not { State.Body: not null } rb)
        {
            return;
        }

        PoseOnBody(rb, collider, out Vector3 offset, out Quaternion turn);
        BuildShapes(c, null, Vector3.Abs(collider.Transform.LossyScale), offset, turn);
        ReserveShapes(rb.State.Body, Math.Max(PhysicsWorld.ReservedShapes, rb.State.Body.Shapes.Count + c.Shapes.Count));
    }

    /// <summary>
    /// Makes the body and shapes of a fixed collider of a copy made ahead, switched off: the frame the copy
    /// comes into play then finds them made, as it does for a copy that has been in play before.
    /// </summary>
    public void Prebuild(Collider collider)
    {
        if (_world is null || collider.State is not { } c || c.Built || collider.AttachedRigidBody is not null)
        {
            return;
        }

        EnsureOwnBody(c);
        BuildShapes(c, (collider as MeshCollider)?.EffectiveMesh, Vector3.Abs(collider.Transform.LossyScale), Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Makes the body of a copy made ahead and parks it, as a moving body is parked when its copy is returned to the
    /// pool: the frame the copy first comes into play finds it made. Its shapes are still made then: made now they would be
    /// numbered before the level's own and pair the other way round with them.
    /// </summary>
    public void Prebuild(RigidBody rb)
    {
        if (_world is null || rb.State is not { } state || state.Body is not null || state.Parked is not null)
        {
            return;
        }

        JRigidBody body = PhysicsWorld.NeverSleeping(_world.CreateRigidBody());
        PhysicsWorld.ParkAwake(body);
        ReserveShapes(body, PhysicsWorld.ReservedShapes);
        state.Parked = body;
        _warmUp.Queue(body);
    }

    private JRigidBody EnsureOwnBody(ColliderState c)
    {
        if (c.OwnBody is { } existing)
        {
            return existing;
        }

        JRigidBody body = _world!.CreateRigidBody();
        // Fixed scenery falls asleep after its first step: the library then neither moves it nor looks at it,
        // and it still meets everything awake that comes near.
        body.MotionType = MotionType.Static;
        body.Tag = c;
        Transform t = c.Collider.Transform;
        c.OwnPosition = t.Position;
        c.OwnRotation = t.Rotation;
        body.Position = c.OwnPosition;
        body.Orientation = c.OwnRotation;
        c.OwnBody = body;

        // Triggers make no contacts.
        if (!c.Collider.IsTrigger)
        {
            _warmUp.Queue(body);
        }

        return body;
    }

    /// <summary>Takes the collider's shapes off their body; they are kept for when it is switched on again.</summary>
    public void Detach(ColliderState c)
    {
        if (c.Host is not { } host)
        {
            return;
        }

        if (!c.OffTree)
        {
            foreach (RigidBodyShape shape in c.Shapes)
            {
                host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        c.OffTree = false;
        c.Host = null;
        if (c.Owner is not null)
        {
            c.Owner.MassDirty = true;
        }

        if (c.FixedPlaced)
        {
            _grid.Unplace(c);
        }
    }

    public void ForgetShapes(ColliderState c)
    {
        foreach (RigidBodyShape shape in c.Shapes)
        {
            _byShape.Remove(shape.ShapeId);
        }

        c.Shapes.Clear();
        c.Built = false;
    }

    /// <summary>Makes the collider's shapes, placed at <paramref name="offset"/> / <paramref name="turn"/> in the frame of the body carrying them.</summary>
    private void BuildShapes(ColliderState c, Mesh? mesh, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        Collider collider = c.Collider;
        Vector3 center = offset + Vector3.Transform(collider.Center * scale, turn);
        RigidBodyShape? convex = null;
        switch (collider)
        {
            case BoxCollider box:
                convex = new BoxShape(BoxSize(box, scale));
                break;
            case SphereCollider sphere:
                convex = new SphereShape(SphereRadius(sphere, scale));
                break;
            case CapsuleCollider capsule:
                (float radius, float length) = CapsuleSize(capsule, scale);
                convex = new CapsuleShape(radius, length);
                break;
            case MeshCollider when mesh is not null:
                AddMeshShapes(c, mesh, scale, center, turn);
                break;
        }

        if (convex is not null)
        {
            RigidBodyShape shape = IsPlaced(center, turn) ? new TransformedShape(convex, center, JMatrix.CreateFromQuaternion(turn)) : convex;
            c.Shapes.Add(shape);
        }

        foreach (RigidBodyShape shape in c.Shapes)
        {
            _byShape[shape.ShapeId] = c;
        }

        NoteBuilt(c, mesh, scale, offset, turn);
    }

    private static bool IsOneConvex(ColliderState c, Mesh? mesh) => c.Built && mesh is null && c.Shapes.Count == 1;

    /// <summary>
    /// Gives a box, sphere or capsule that changed size or pose its new measures in its own shape, taken off
    /// its body: a volume that grows makes no new shape in play. False when a new shape is needed.
    /// </summary>
    private static bool Resize(ColliderState c, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        Collider collider = c.Collider;
        Vector3 center = offset + Vector3.Transform(collider.Center * scale, turn);
        RigidBodyShape shape = c.Shapes[0];
        var placed = shape as TransformedShape;
        if (IsPlaced(center, turn) != placed is not null)
        {
            return false;
        }

        switch (collider, placed?.OriginalShape ?? shape)
        {
            case (BoxCollider box, BoxShape boxShape):
                boxShape.Size = BoxSize(box, scale);
                break;
            case (SphereCollider sphere, SphereShape sphereShape):
                sphereShape.Radius = SphereRadius(sphere, scale);
                break;
            case (CapsuleCollider capsule, CapsuleShape capsuleShape):
                (capsuleShape.Radius, capsuleShape.Length) = CapsuleSize(capsule, scale);
                break;
            default:
                return false;
        }

        if (placed is not null)
        {
            placed.Translation = center;
            placed.Transformation = JMatrix.CreateFromQuaternion(turn);
        }

        NoteBuilt(c, null, scale, offset, turn);
        return true;
    }

    private static Vector3 BoxSize(BoxCollider box, Vector3 scale) => Vector3.Max(Vector3.Abs(box.Size * scale), new Vector3(PhysicsWorld.MinSize));

    private static float SphereRadius(SphereCollider sphere, Vector3 scale) =>
        MathF.Max(MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PhysicsWorld.MinSize);

    private static (float Radius, float Length) CapsuleSize(CapsuleCollider capsule, Vector3 scale)
    {
        float radius = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(scale.X, scale.Z), PhysicsWorld.MinSize);
        float height = MathF.Abs(capsule.Height) * scale.Y;
        return (radius, MathF.Max(0f, height - (2f * radius)));
    }

    private static bool IsPlaced(Vector3 center, Quaternion turn) => center.LengthSquared() > PoseTolerance * PoseTolerance || !Near(turn, Quaternion.Identity);

    private static void NoteBuilt(ColliderState c, Mesh? mesh, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        Collider collider = c.Collider;
        c.Built = true;
        c.BuildCount++;
        c.BuiltTrigger = collider.IsTrigger;
        c.BuiltLayer = collider.SceneObject.Layer;
        c.BuiltShapeVersion = collider.ShapeVersion;
        c.BuiltMesh = mesh;
        c.BuiltMeshVersion = mesh?.Version ?? 0;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltTurn = turn;
    }

    // Triangles keep the mesh's winding: Jitter2's triangle normal is the same cross product the mesh uses.
    private static void AddMeshShapes(ColliderState c, Mesh mesh, Vector3 scale, Vector3 center, Quaternion turn)
    {
        int count = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            count += mesh.GetTriangles(s).Length / 3 * 3;
        }

        if (count == 0 || mesh.Vertices.Length == 0)
        {
            return;
        }

        var vertices = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = center + Vector3.Transform(mesh.Vertices[i] * scale, turn);
        }

        var indices = new int[count];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] triangles = mesh.GetTriangles(s);
            int usable = triangles.Length / 3 * 3;
            Array.Copy(triangles, 0, indices, at, usable);
            at += usable;
        }

        TriangleMesh triangleMesh = TriangleMesh.Create<Vector3>(vertices, indices, true);
        for (int i = 0; i < triangleMesh.Indices.Length; i++)
        {
            c.Shapes.Add(new TriangleShape(triangleMesh, i));
        }
    }

    /// <summary>Mass as set, inertia from the solid convex shapes (triggers and triangles weigh nothing).</summary>
    private void RecomputeMass(BodyState state)
    {
        state.MassDirty = false;
        if (state.Body is not { } body || body.MotionType != MotionType.Dynamic)
        {
            return;
        }

        float mass = MathF.Max(state.Component.Mass, PhysicsWorld.MinSize);
        JSymmetricMatrix sum = default;
        float total = 0f;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            if (shape is TriangleShape || (_byShape.TryGetValue(shape.ShapeId, out ColliderState? c) && c.BuiltTrigger))
            {
                continue;
            }

            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float shapeMass);
            sum += inertia;
            total += shapeMass;
        }

        // No solid shape: a ball of half a unit.
        JSymmetricMatrix scaled = total > 0f ? sum * (mass / total) : JSymmetricMatrix.CreateScale(0.1f * mass, 0.1f * mass, 0.1f * mass);
        body.SetMassInertia(in scaled, mass, false);
    }

    /// <summary>Poses the simulation changed go back to the transforms.</summary>
    public void WriteBack()
    {
        for (int i = 0; i < _bodyStates.Count; i++)
        {
            BodyState state = _bodyStates[i];
            if (state.Body is not { } body || body.MotionType == MotionType.Static)
            {
                continue;
            }

            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (state.Driven)
            {
                // Carried where code put it: the transform already holds that pose, to the last bit.
                state.Driven = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (Near(position, state.DrivenPosition, DrivenTolerance) && MathF.Abs(Quaternion.Dot(rotation, state.DrivenRotation)) >= 1f - DrivenTurnTolerance)
                {
                    state.BodyPosition = position;
                    state.BodyRotation = rotation;
                    continue;
                }
            }

            bool moved = position != state.BodyPosition;
            bool turned = rotation != state.BodyRotation;
            if (!moved && !turned)
            {
                continue;
            }

            Transform t = state.Component.Transform;
            if (moved)
            {
                t.Position = position;
            }

            if (turned)
            {
                t.Rotation = rotation;
            }

            state.BodyPosition = position;
            state.BodyRotation = rotation;
            state.SyncedPosition = t.Position;
            state.SyncedRotation = t.Rotation;
            state.SyncedVersion = t.Version;
        }
    }

    /// <summary>Something about the collider changed: it is looked at next sync.</summary>
    public void MarkForSync(ColliderState state)
    {
        if (!state.NeedsSync)
        {
            state.NeedsSync = true;
            _touched.Add(state);
        }
    }

    /// <summary>Pushes body settings (motion type, constraints, damping, gravity, mass) into the simulation.</summary>
    public void ApplySettings(BodyState state)
    {
        if (state.Body is not { } body)
        {
            return;
        }

        RigidBody rb = state.Component;
        float dt = _engine.Time.FixedDeltaTime;
        MotionType motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            state.MassDirty = true;
        }

        MotionAxes axes = ToAxes(rb.Constraints);
        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }

        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
        state.DampingStep = dt;

        // Fast dashes must not tunnel through thin walls.
        body.EnableCcd = motion == MotionType.Dynamic;
        if (state.MassDirty)
        {
            RecomputeMass(state);
        }
    }

    private static float DampingFactor(float perSecond, float dt) => perSecond <= 0f ? 0f : Math.Clamp(1f - DetMath.Exp(-perSecond * dt), 0f, 1f);

    private static MotionAxes ToAxes(RigidBodyConstraints frozen)
    {
        MotionAxes axes = MotionAxes.None;
        if ((frozen & RigidBodyConstraints.FreezePositionX) == 0)
        {
            axes |= MotionAxes.LinearX;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionY) == 0)
        {
            axes |= MotionAxes.LinearY;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionZ) == 0)
        {
            axes |= MotionAxes.LinearZ;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationX) == 0)
        {
            axes |= MotionAxes.AngularX;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationY) == 0)
        {
            axes |= MotionAxes.AngularY;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationZ) == 0)
        {
            axes |= MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>Reserves room for <paramref name="total"/> shapes in a body's shape list (see <see cref="LibraryWarmUp.ReserveShapes"/>).</summary>
    private void ReserveShapes(JRigidBody body, int total) => LibraryWarmUp.ReserveShapes(body, total, _placeholderShapes);

    private static bool Near(Vector3 a, Vector3 b, float tolerance = PoseTolerance) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;
}
