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
/// Trigger and collision delivery. Each step's pairs are compared with the previous step's: new pairs
/// enter (or begin), pairs in both stay, vanished pairs leave. A collider switched off, deactivated or
/// destroyed leaves the world, so its pairs vanish and leave too. Pairs are keyed and ordered by the
/// colliders' registration numbers, so events come in the same order on every run.
/// </summary>
internal sealed class ContactEvents(BehaviourScheduler scheduler, List<BodyState> bodyStates, Dictionary<ulong, ColliderState> byShape)
{
    private readonly BehaviourScheduler _scheduler = scheduler;
    private readonly List<BodyState> _bodyStates = bodyStates;
    private readonly Dictionary<ulong, ColliderState> _byShape = byShape;

    /// <summary>A new step begins: the pairs it records are told apart from the last step's.</summary>
    public void BeginStep() => _triggerStep++;

    public int TriggerPairs => _triggers.Count;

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

    // Recorded once: only a collider of several shapes meets the same pair twice in a step.
    public void RecordTrigger(ColliderState a, ColliderState b)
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

    /// <summary>Every solid contact the simulation holds after the step (each has a dynamic body on one side).</summary>
    public void GatherContacts()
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

    public void DeliverTriggerEvents()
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

    public void DeliverCollisionEvents()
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

            _scheduler.SendCollision(a.Collider.SceneObject, b.Collider, contact.Point, contact.NormalOnA);
            _scheduler.SendCollision(b.Collider.SceneObject, a.Collider, contact.Point, -contact.NormalOnA);
        }

        _keys.Clear();
    }

    private void Send(ColliderPair pair, TriggerPhase phase)
    {
        _scheduler.SendTrigger(pair.A.Collider.SceneObject, pair.B.Collider, phase);
        _scheduler.SendTrigger(pair.B.Collider.SceneObject, pair.A.Collider, phase);
    }
}

/// <summary>A trigger pair and the last step that saw it overlap.</summary>
internal struct TriggerPair
{
    public ColliderPair Pair;
    public long Step;
}
