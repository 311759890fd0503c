using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reedwater.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Trigger and collision bookkeeping. Each step's pairs are compared with the previous step's: new pairs
/// enter (or begin), pairs in both stay, vanished pairs leave. A collider switched off, deactivated or
/// destroyed leaves the world, so its pairs vanish and leave too. Pairs are keyed and ordered by the
/// colliders' registration numbers, so events come in the same order on every run.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders closer than this after touching still count as touching: no new collision begins.</summary>
    private const float ContactMargin = 0.05f;

    private readonly List<long> _keys = new(256);
    private readonly List<long> _enterKeys = new(64);
    private readonly List<long> _stayKeys = new(64);
    private readonly List<ColliderPair> _exits = new(32);

    // Every trigger pair overlapping at the last step, with the step that last saw it. The set is kept from
    // step to step rather than built afresh: a crowd of senses among props holds thousands of pairs, and one
    // look-up a pair a step is all they cost.
    private readonly Dictionary<long, TriggerPair> _triggers = new(256, PackedKeys.Instance);
    private long _triggerStep;
    private Dictionary<long, ContactPair> _contactsNow = new(64);
    private Dictionary<long, ContactPair> _contactsBefore = new(64);

    /// <summary>
    /// Called by the simulation for every pair of shapes whose boxes overlap. Trigger pairs are tested and
    /// recorded here and never become contacts; solid pairs go on to contact only when one side is dynamic.
    /// </summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB)
        {
            return true;
        }

        JRigidBody bodyA = shapeA.RigidBody!;
        JRigidBody bodyB = shapeB.RigidBody!;
        if (bodyA == bodyB || (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static))
        {
            return false;
        }

        if (!StateOf(shapeA, bodyA, out ColliderState? a) || !StateOf(shapeB, bodyB, out ColliderState? b))
        {
            return true;
        }

        if (a == b || (a.Owner is null && b.Owner is null))
        {
            return false;
        }

        if (a.BuiltTrigger || b.BuiltTrigger)
        {
            // Tested first, then recorded.
            if (Overlap(shapeA, bodyA, shapeB, bodyB))
            {
                RecordTrigger(a, b);
            }

            return false;
        }

        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    // Recorded once: only a collider of several shapes meets the same pair twice in a step.
    private void RecordTrigger(ColliderState a, ColliderState b)
    {
        long key = ColliderPair.Key(a.Id, b.Id);
        ref TriggerPair seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, key, out bool known);
        if (!known)
        {
            seen.Pair = a.Id < b.Id ? new ColliderPair(a, b) : new ColliderPair(b, a);
            _enterKeys.Add(key);
        }

        seen.Step = _triggerStep;
    }

    // A fixed body carries one collider's shapes and names it; shapes on rigid bodies are looked up.
    private bool StateOf(RigidBodyShape shape, JRigidBody body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ColliderState? state)
    {
        if (body.Tag is ColliderState own)
        {
            state = own;
            return true;
        }

        return _byShape.TryGetValue(shape.ShapeId, out state);
    }

    /// <summary>Whether two shapes on their bodies overlap: balls and boxes in closed form, anything else by the library's general test.</summary>
    internal static bool Overlap(RigidBodyShape shapeA, JRigidBody bodyA, RigidBodyShape shapeB, JRigidBody bodyB)
    {
        if (TryQuickOverlap(shapeA, bodyA, shapeB, bodyB, out bool overlap))
        {
            return overlap;
        }

        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>
    /// A ball against a ball or a box, the commonest trigger pairs in a scene of props and sensing volumes, without the
    /// general iterative test; false when either shape is something else.
    /// </summary>
    private static bool TryQuickOverlap(RigidBodyShape shapeA, JRigidBody bodyA, RigidBodyShape shapeB, JRigidBody bodyB, out bool overlap)
    {
        overlap = false;
        if (!Primitive(shapeA, bodyA, out float radiusA, out Vector3 halfA, out Vector3 centreA)
            || !Primitive(shapeB, bodyB, out float radiusB, out Vector3 halfB, out Vector3 centreB))
        {
            return false;
        }

        if (radiusA <= 0f && radiusB <= 0f)
        {
            return false;
        }

        overlap = QuickOverlap(radiusA, halfA, centreA, bodyA.Orientation, radiusB, halfB, centreB, bodyB.Orientation);
        return true;
    }

    /// <summary>A ball against a ball or a box (radius 0: a box of that half size turned by its turn); false for two boxes.</summary>
    private static bool QuickOverlap(float radiusA, Vector3 halfA, Vector3 centreA, Quaternion turnA, float radiusB, Vector3 halfB, Vector3 centreB, Quaternion turnB)
    {
        if (radiusA > 0f && radiusB > 0f)
        {
            float reach = radiusA + radiusB;
            return Vector3.DistanceSquared(centreA, centreB) < reach * reach;
        }

        if (radiusA > 0f == radiusB > 0f)
        {
            return false;
        }

        // The ball's centre in the box's frame, against the nearest point of the box.
        (float radius, Vector3 ball, Vector3 half, Vector3 box, Quaternion turn) = radiusA > 0f
            ? (radiusA, centreA, halfB, centreB, turnB)
            : (radiusB, centreB, halfA, centreA, turnA);
        Vector3 local = Vector3.Transform(ball - box, Quaternion.Conjugate(turn));
        Vector3 nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) < radius * radius;
    }

    // A ball (radius) or a box (half size) and its centre in the world, when the shape is one, at most shifted on its body.
    private static bool Primitive(RigidBodyShape shape, JRigidBody body, out float radius, out Vector3 half, out Vector3 centre)
    {
        radius = 0f;
        half = Vector3.Zero;
        Vector3 offset = Vector3.Zero;
        if (shape is TransformedShape placed)
        {
            if (placed.Transformation != JMatrix.Identity)
            {
                centre = default;
                return false;
            }

            offset = placed.Translation;
            shape = placed.OriginalShape;
        }

        switch (shape)
        {
            case SphereShape sphere:
                radius = sphere.Radius;
                break;
            case BoxShape box:
                half = (Vector3)box.Size * 0.5f;
                break;
            default:
                centre = default;
                return false;
        }

        Quaternion orientation = body.Orientation;
        centre = (Vector3)body.Position + Vector3.Transform(offset, orientation);
        return true;
    }

    /// <summary>Every solid contact the simulation holds after the step (each has a dynamic body on one side).</summary>
    private void GatherContacts()
    {
        _contactsNow.Clear();
        for (int i = 0; i < _bodyStates.Count; i++)
        {
            if (_bodyStates[i].Body is not { } body || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            foreach (Arbiter arbiter in body.Contacts)
            {
                // A resting contact may be held by the solver alone (its "valid" bit clears while the
                // bodies sit a hair apart), so any contact slot in use counts as touching.
                ref ContactData data = ref arbiter.Handle.Data;
                uint used = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
                if (used == 0)
                {
                    continue;
                }

                if (!_byShape.TryGetValue(data.Key.Key1, out ColliderState? first) || !_byShape.TryGetValue(data.Key.Key2, out ColliderState? second) || first == second)
                {
                    continue;
                }

                long key = ColliderPair.Key(first.Id, second.Id);
                if (_contactsNow.ContainsKey(key))
                {
                    continue;
                }

                ContactData.Contact contact = (used & ContactData.MaskContact0) != 0 ? data.Contact0
                    : (used & ContactData.MaskContact1) != 0 ? data.Contact1
                    : (used & ContactData.MaskContact2) != 0 ? data.Contact2
                    : data.Contact3;
                JRigidBody body1 = arbiter.Body1;
                Vector3 point = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;

                // The contact normal points from the first body toward the second (it pushes the second away).
                Vector3 normal = contact.Normal;
                Vector3 onFirst = first.Host == body1 ? -normal : normal;
                ContactPair pair = first.Id < second.Id
                    ? new ContactPair(new ColliderPair(first, second), point, onFirst, data.Key.Key1, data.Key.Key2)
                    : new ContactPair(new ColliderPair(second, first), point, -onFirst, data.Key.Key2, data.Key.Key1);
                _contactsNow[key] = pair;
            }
        }

        // The solver drops and remakes contacts of bodies resting a hair apart; such a pair has not parted.
        foreach (KeyValuePair<long, ContactPair> before in _contactsBefore)
        {
            if (!_contactsNow.ContainsKey(before.Key) && StillTouching(before.Value))
            {
                _contactsNow[before.Key] = before.Value;
            }
        }
    }

    private static bool StillTouching(in ContactPair contact)
    {
        ColliderState a = contact.Pair.A;
        ColliderState b = contact.Pair.B;
        if (!a.Collider.IsLive || !b.Collider.IsLive
            || FindShape(a, contact.ShapeOfA) is not { RigidBody: { } bodyA } shapeA
            || FindShape(b, contact.ShapeOfB) is not { RigidBody: { } bodyB } shapeB)
        {
            return false;
        }

        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        bool apart = NarrowPhase.Distance(shapeA, shapeB, orientationA, orientationB, positionA, positionB, out _, out _, out _, out float distance);
        return !apart || distance < ContactMargin;
    }

    private static RigidBodyShape? FindShape(ColliderState state, ulong id)
    {
        foreach (RigidBodyShape shape in state.Shapes)
        {
            if (shape.ShapeId == id)
            {
                return shape;
            }
        }

        return null;
    }

    private void DeliverTriggerEvents()
    {
        // Pairs this step did not see have parted. Stays go only where a behaviour listens: a scene of props
        // overlapping agents' sensing volumes holds thousands of pairs, and nearly none of them is heard.
        _keys.Clear();
        _exits.Clear();
        _stayKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> entry in _triggers)
        {
            if (entry.Value.Step != _triggerStep)
            {
                _keys.Add(entry.Key);
            }
            else if (entry.Value.Pair.A.Collider.SceneObject.StayListeners > 0 || entry.Value.Pair.B.Collider.SceneObject.StayListeners > 0)
            {
                _stayKeys.Add(entry.Key);
            }
        }

        _keys.Sort();
        foreach (long key in _keys)
        {
            _triggers.Remove(key, out TriggerPair gone);
            _exits.Add(gone.Pair);
        }

        _stayKeys.Sort();
        _enterKeys.Sort();

        foreach (ColliderPair pair in _exits)
        {
            Send(pair, TriggerPhase.Exit);
        }

        // A pair whose collider went off before its enter could be told counts as never met: no stay, no leave.
        foreach (long key in _enterKeys)
        {
            if (!_triggers.TryGetValue(key, out TriggerPair entered))
            {
                continue;
            }

            if (entered.Pair.A.Collider.IsLive && entered.Pair.B.Collider.IsLive)
            {
                Send(entered.Pair, TriggerPhase.Enter);
            }
            else
            {
                _triggers.Remove(key);
            }
        }

        foreach (long key in _stayKeys)
        {
            if (_triggers.TryGetValue(key, out TriggerPair pair) && pair.Pair.A.Collider.IsLive && pair.Pair.B.Collider.IsLive)
            {
                Send(pair.Pair, TriggerPhase.Stay);
            }
        }

        _exits.Clear();
        _keys.Clear();
        _stayKeys.Clear();
        _enterKeys.Clear();
    }

    private void DeliverCollisionEvents()
    {
        _keys.Clear();
        foreach (long key in _contactsNow.Keys)
        {
            if (!_contactsBefore.ContainsKey(key))
            {
                _keys.Add(key);
            }
        }

        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        _contactsNow.Clear();
        if (_keys.Count == 0)
        {
            return;
        }

        _keys.Sort();
        foreach (long key in _keys)
        {
            if (!_contactsBefore.TryGetValue(key, out ContactPair contact))
            {
                continue;
            }

            ColliderState a = contact.Pair.A;
            ColliderState b = contact.Pair.B;
            if (!a.Collider.IsLive || !b.Collider.IsLive)
            {
                continue;
            }

            _engine.Scheduler.SendCollision(a.Collider.SceneObject, b.Collider, contact.Point, contact.NormalOnA);
            _engine.Scheduler.SendCollision(b.Collider.SceneObject, a.Collider, contact.Point, -contact.NormalOnA);
        }

        _keys.Clear();
    }

    private void Send(ColliderPair pair, TriggerPhase phase)
    {
        _engine.Scheduler.SendTrigger(pair.A.Collider.SceneObject, pair.B.Collider, phase);
        _engine.Scheduler.SendTrigger(pair.B.Collider.SceneObject, pair.A.Collider, phase);
    }
}

/// <summary>A trigger pair and the last step that saw it overlap.</summary>
internal struct TriggerPair
{
    public ColliderPair Pair;
    public long Step;
}
