using Reedwater.Engine.Maths;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reedwater.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Steps the rigid bodies (on Jitter2) and reports trigger and collision events to the behaviours on the
/// colliders' objects.
/// <para>
/// Each physics step: changes made by code since the last step are taken over (colliders switched on or
/// off, shapes edited, transforms moved or teleported, bodies added), the simulation advances, moved bodies
/// are written back to their transforms, and then the events go out, both sides of every pair getting the
/// other side's collider: trigger leaves, trigger enters, trigger stays (every step a pair overlaps, the
/// first included), then collision begins. A pair needs a trigger on at least one side to report as a
/// trigger pair, and a rigid body on at least one side to report at all (scenery never meets scenery).
/// Overlaps are tested on the poses the step starts from.
/// </para>
/// <para>
/// The world itself registers colliders and bodies, runs the step and answers queries; its collaborators
/// do the rest: <see cref="SceneSync"/> keeps the scene in step with Jitter2, <see cref="FixedShapeGrid"/> finds the trigger pairs of fixed props with what
/// moves, <see cref="ContactEvents"/> tells the behaviours of triggers and collisions, <see cref="LibraryWarmUp"/>
/// and <see cref="ContactWarmUp"/> make ahead what the library would otherwise allocate in play.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The highest layer number a scene object may have.</summary>
    public const int MaxLayer = 31;

    internal const float MinSize = 1e-4f;

    /// <summary>Shapes reserved on every body with more than one part: a solid skin, a sense or two and a reach.</summary>
    internal const int ReservedShapes = 4;

    private readonly GameEngine _engine;
    private readonly ContactEvents _events;
    private readonly FixedShapeGrid _grid;
    private readonly ContactWarmUp _warmUp = new();
    private readonly SceneSync _sync;
    // In registration order, with a hole (null) where a collider left: a level closing with thousands of sticks
    // would otherwise search and shift the list once for every one of them. Closed up when read or when full.
    private readonly List<Collider> _colliders = new(256);
    private int _colliderHoles;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<BodyState> _bodyStates = new(32);
    private readonly Dictionary<ulong, ColliderState> _byShape = new(1024);
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
    private readonly List<ColliderState> _queryHits = new(16);
    private readonly HashSet<int> _querySeen = new();
    private readonly SphereShape _querySphere = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly uint[] _ignoredLayers = new uint[MaxLayer + 1];
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>? _treeFilter;
    private bool _anyLayerIgnored;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;
    private bool _rayHitsTriggers;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _rayFilter = AcceptRay;
        _events = new ContactEvents(engine.Scheduler, _bodyStates, _byShape);
        _grid = new FixedShapeGrid(this, _events, _bodyStates, _byShape);
        _sync = new SceneSync(engine, _bodyStates, _byShape, _grid, _warmUp);
    }

    // A world owns unmanaged buffers; an engine dropped without ceremony gives them back here.
    ~PhysicsWorld()
    {
        _world?.Dispose();
    }

    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            CloseHoles();
            return _colliders;
        }
    }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Pull on bodies whose <see cref="RigidBody.UseGravity"/> is set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value;
            }
        }
    }

    /// <summary>
    /// Makes colliders on objects of the two layers pass through each other unseen (or meet again): no trigger
    /// events, no contacts. Pairs already overlapping get their leave at the next step.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer1, MaxLayer);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer2, MaxLayer);
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore)
        {
            return;
        }

        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }

        _anyLayerIgnored = Array.Exists(_ignoredLayers, bits => bits != 0);

        // Setting the filter again makes the tree pair everything afresh; solid contacts held over are dropped.
        if (_world is not null && _treeFilter is not null)
        {
            _world.DynamicTree.Filter = _treeFilter;
            foreach (JRigidBody body in _world.RigidBodies)
            {
                body.ClearContactCache();
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= MaxLayer && (uint)layer2 <= MaxLayer && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>Whether the simulation exists: it is made with the first collider or body, and steps from then on.</summary>
    internal bool HasWorld => _world is not null;

    /// <summary>Shape pairs the simulation's broad phase holds (for measuring).</summary>
    public int BroadPhasePairs => _world?.DynamicTree.HashSetInfo.Count ?? 0;

    /// <summary>Bodies in the simulation, and those of them awake: everything but fixed scenery (for measuring).</summary>
    public int SimulatedBodies => _world?.RigidBodies.Count ?? 0;

    public int AwakeBodies => _world?.RigidBodies.ActiveCount ?? 0;

    /// <summary>Colliders the last sync (a step's, or a query's) looked at to take code's changes over: those that moved or changed, and those riding on bodies (for measuring).</summary>
    public int CollidersLookedAt => _sync.LookedAt;

    /// <summary>Trigger pairs overlapping at the last step (for measuring).</summary>
    public int TriggerPairs => _events.TriggerPairs;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Adds every live collider touching the sphere to <paramref name="results"/> (in registration order) and
    /// returns how many it added. Sees the world as code left it: transforms moved since the last step count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        _sync.SyncToWorld();
        if (_world is null)
        {
            return 0;
        }

        float r = MathF.Max(radius, MinSize);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        _querySphere.Radius = r;
        JQuaternion identity = JQuaternion.Identity;
        JVector at = center;
        _queryHits.Clear();
        _querySeen.Clear();
        foreach (IDynamicTreeProxy proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out ColliderState? state))
            {
                continue;
            }

            if (!state.Collider.IsLive || (!includeTriggers && state.BuiltTrigger) || _querySeen.Contains(state.Id))
            {
                continue;
            }

            JRigidBody body = shape.RigidBody!;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(_querySphere, shape, identity, orientation, at, position))
            {
                _querySeen.Add(state.Id);
                _queryHits.Add(state);
            }
        }

        if (includeTriggers)
        {
            _grid.Overlapping(center, r, _querySphere, _queryHits, _querySeen);
        }

        _queryHits.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (ColliderState hit in _queryHits)
        {
            results.Add(hit.Collider);
        }

        int count = _queryHits.Count;
        _queryHits.Clear();
        _proxies.Clear();
        return count;
    }

    /// <summary>The nearest live collider a ray meets within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        _sync.SyncToWorld();
        if (_world is null || direction.LengthSquared() < 1e-12f || maxDistance <= 0f)
        {
            return false;
        }

        Vector3 dir = Vector3.Normalize(direction);
        _rayHitsTriggers = includeTriggers;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        ColliderState? state = null;
        Vector3 normal = Vector3.Zero;
        float lambda = float.PositiveInfinity;
        if (_world.DynamicTree.RayCast(origin, dir, limit, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector treeNormal, out float treeLambda)
            && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out ColliderState? inTree))
        {
            (state, normal, lambda) = (inTree, treeNormal, treeLambda);
        }

        // Fixed triggers kept out of the tree are met on the grid.
        if (includeTriggers && _grid.Raycast(origin, dir, MathF.Min(limit, lambda), out ColliderState? onGrid, out float gridLambda, out Vector3 gridNormal) && gridLambda < lambda)
        {
            (state, normal, lambda) = (onGrid, gridNormal, gridLambda);
        }

        if (state is null)
        {
            return false;
        }

        hit = new RaycastHit(state.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    internal void Add(Collider collider)
    {
        var state = new ColliderState(collider, _nextColliderId++);
        collider.State = state;
        Append(state);
        collider.Transform.CarriesColliders = true;
        MarkForSync(state);
        EnsureWorld();
    }

    /// <summary>Something about the colliders on <paramref name="obj"/> changed: they are looked at next sync.</summary>
    internal void MarkForSync(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { State: { } state })
            {
                MarkForSync(state);
            }
        }
    }

    internal void MarkForSync(Collider collider)
    {
        if (collider.State is { } state)
        {
            MarkForSync(state);
        }
    }

    private void MarkForSync(ColliderState state) => _sync.MarkForSync(state);

    /// <summary>Makes the body and shapes of a copy made ahead's fixed collider, switched off (see <see cref="SceneSync.Prebuild(Collider)"/>).</summary>
    internal void Prebuild(Collider collider) => _sync.Prebuild(collider);

    /// <summary>Makes and parks the body of a copy made ahead (see <see cref="SceneSync.Prebuild(RigidBody)"/>).</summary>
    internal void Prebuild(RigidBody body) => _sync.Prebuild(body);

    /// <summary>
    /// A collider of a reused copy comes back as a new one would be added: a new registration number (pairs
    /// and events follow it), last in the lists, looked at next sync. Its body and shapes are kept.
    /// </summary>
    internal void Readd(Collider collider)
    {
        if (collider.State is not { } state)
        {
            Add(collider);
            return;
        }

        state.Id = _nextColliderId++;
        LeaveSlot(state);
        Append(state);
        MarkForSync(state);
    }

    /// <summary>A rigid body of a reused copy comes back last, as a new one would be added; its body is made at the next sync.</summary>
    internal void Readd(RigidBody body)
    {
        if (body.State is not { } state || state.Body is not null)
        {
            return;
        }

        _bodies.Remove(body);
        _bodies.Add(body);
        _bodyStates.Remove(state);
        _bodyStates.Add(state);
    }

    internal void Remove(Collider collider)
    {
        if (collider.State is not { } state)
        {
            return;
        }

        LeaveSlot(state);

        _sync.Detach(state);
        _sync.ForgetShapes(state);
        if (state.OwnBody is not null && _world is not null)
        {
            _world.Remove(state.OwnBody);
            state.OwnBody = null;
        }

        state.Removed = true;
        collider.State = null;
    }

    private void Append(ColliderState state)
    {
        if (_colliders.Count == _colliders.Capacity && _colliderHoles > 0)
        {
            CloseHoles();
        }

        state.Slot = _colliders.Count;
        _colliders.Add(state.Collider);
    }

    private void LeaveSlot(ColliderState state)
    {
        _colliders[state.Slot] = null!;
        _colliderHoles++;
    }

    private void CloseHoles()
    {
        if (_colliderHoles == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { State: { } state } collider)
            {
                state.Slot = kept;
                _colliders[kept++] = collider;
            }
        }

        _colliders.RemoveRange(kept, _colliders.Count - kept);
        _colliderHoles = 0;
    }

    internal void Add(RigidBody body)
    {
        _bodies.Add(body);
        var state = new BodyState(this, body);
        body.State = state;
        _bodyStates.Add(state);
        EnsureWorld();
    }

    internal void Remove(RigidBody body)
    {
        _bodies.Remove(body);
        if (body.State is not { } state)
        {
            return;
        }

        state.Removed = true;
        _sync.DestroyBody(state);
        if (state.Parked is { } parked && _world is not null)
        {
            _world.Remove(parked);
            state.Parked = null;
        }

        body.State = null;
        _bodyStates.Remove(state);
    }

    /// <summary>One fixed step: take over code's changes, move the bodies, write them back, deliver the events.</summary>
    internal void Step(float dt)
    {
        if (_world is null)
        {
            return;
        }

        _sync.SyncToWorld(dt, stepping: true);
        _events.BeginStep();
        _grid.FindTriggerPairs();
        _warmUp.Begin(_world);
        _world.Step(dt, false);
        _warmUp.End(_world);
        StepCount++;
        _sync.WriteBack();
        _events.GatherContacts();
        _events.DeliverTriggerEvents();
        _events.DeliverCollisionEvents();
    }

    /// <summary>Pushes body settings (motion type, constraints, damping, gravity, mass) into the simulation.</summary>
    internal void ApplySettings(BodyState state) => _sync.ApplySettings(state);

    private void EnsureWorld()
    {
        if (_world is not null)
        {
            return;
        }

        LibraryWarmUp.Await();
        // Placeholder shapes for reserving room, made after the library's head start: their shape numbers are
        // taken on this thread only.
        TransformedShape[] placeholders = LibraryWarmUp.MakePlaceholderShapes();
        _world = new World
        {
            // Only fixed scenery ever sleeps (see NeverSleeping): a level strewn with props would otherwise have
            // the library integrate, bound and island every one of them every step for nothing.
            AllowDeactivation = true,

            // Contacts solved in an order of their own, not the order of addresses this process was given.
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };

        // Scenery never meets scenery, so two fixed bodies' shapes are kept out of the pair list altogether:
        // a level strewn with props would otherwise hold (and walk, every step) a pair for every two sticks
        // that lie close. Ignored layers stay out the same way. The tree asks again whenever a shape is added
        // or moves out of its margin.
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> sameBody = _world.DynamicTree.Filter;
        _treeFilter = (a, b) => sameBody(a, b) && MayEverMeet(a, b);
        _world.DynamicTree.Filter = _treeFilter;
        LibraryWarmUp.ReserveContacts(_world);
        LibraryWarmUp.WarmSweeps(_world);
        _grid.Reserve();
        LibraryWarmUp.WarmDeepContacts();
        _warmUp.MakePartners(_world);
        _sync.Use(_world, placeholders);
    }

    /// <summary>
    /// Keeps a body awake for good, also while it stands still: the library would have to see it still for
    /// longer than any game lasts. Every body of a rigid body component is made so; only fixed scenery sleeps,
    /// and a pair with one side awake is looked at as before, so sleeping changes no result.
    /// </summary>
    internal static JRigidBody NeverSleeping(JRigidBody body)
    {
        body.DeactivationTime = NeverStill;
        return body;
    }

    /// <summary>
    /// Parks a never-sleeping body as fixed and still: made fixed, the library would put it to sleep at the next
    /// step, and a body asleep misses the pairs of the step it comes back in.
    /// </summary>
    internal static void ParkAwake(JRigidBody body)
    {
        body.MotionType = MotionType.Static;
        body.SetActivationState(true);
    }

    private static readonly TimeSpan NeverStill = TimeSpan.FromDays(365 * 1000);

    /// <summary>
    /// Starts the physics library's first-time work on a worker, in a throwaway world of its own, so that the
    /// game's first world is not made slower by it (see <see cref="LibraryWarmUp.Prepare"/>). Call it once, early.
    /// </summary>
    public static void PrepareLibrary() => LibraryWarmUp.Prepare();

    /// <summary>
    /// False for two shapes on fixed bodies, for a trigger pair of a fixed and a moving body (those are looked
    /// for around each moving shape every step instead), and for shapes whose layers ignore each other. A fixed body is only
    /// ever the own body of a collider with no rigid body to ride on, and never becomes anything else; a new
    /// layer rebuilds the shapes; so the answer holds for as long as the pair exists.
    /// </summary>
    private bool MayEverMeet(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB)
        {
            return true;
        }

        if (shapeA.RigidBody is not { } bodyA || shapeB.RigidBody is not { } bodyB)
        {
            return true;
        }

        if ((bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) || _grid.IsFoundByQuery(shapeA, bodyA, shapeB, bodyB))
        {
            return false;
        }

        return !_anyLayerIgnored
            || !_byShape.TryGetValue(shapeA.ShapeId, out ColliderState? stateA)
            || !_byShape.TryGetValue(shapeB.ShapeId, out ColliderState? stateB)
            || LayersMeet(stateA, stateB);
    }

    private bool LayersMeet(ColliderState a, ColliderState b) => LayersMeet(a.BuiltLayer, b.BuiltLayer);

    internal bool LayersMeet(int a, int b) => !_anyLayerIgnored || (_ignoredLayers[a] & (1u << b)) == 0;

    private bool AcceptRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && _byShape.TryGetValue(shape.ShapeId, out ColliderState? state)
        && state.Collider.IsLive
        && (_rayHitsTriggers || !state.BuiltTrigger);

    /// <summary>Sees every overlapping pair of shapes the simulation considers, whatever their motion.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.FilterPair(proxyA, proxyB);
    }
}
