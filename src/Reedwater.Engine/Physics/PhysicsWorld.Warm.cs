using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// A body's own store of contacts is made by the library the first time the body touches something, inside a
/// step: a stick the duck bumps into for the first time would make it in play. So each body that may touch
/// anything is given one contact with a stand-in body, that has no shapes and that nothing hears of, for the
/// first step after it is made; the contact goes after that step and the store stays made. The contact has no
/// points, so the solver does nothing with it, and no pair of ours is keyed like it, so no event tells of it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Keys of the stand-in contacts count down from here, far from any shape's number.</summary>
    private const ulong WarmKeys = ulong.MaxValue / 2;

    private readonly List<JRigidBody> _unwarmed = new(256);
    private readonly List<Arbiter> _warming = new(256);

    // A fixed stand-in for moving bodies and a moving one for fixed bodies: the library pairs nothing fixed with fixed.
    private JRigidBody? _fixedStandIn;
    private JRigidBody? _movingStandIn;

    private void MakeStandIns(World world)
    {
        _fixedStandIn = world.CreateRigidBody();
        _fixedStandIn.MotionType = MotionType.Static;
        _movingStandIn = world.CreateRigidBody();
        _movingStandIn.MotionType = MotionType.Kinematic;
        _movingStandIn.AffectedByGravity = false;
    }

    /// <summary>A body just made that may touch something: its store of contacts is made at the next step.</summary>
    private void Warm(JRigidBody body) => _unwarmed.Add(body);

    private void StartWarming(World world)
    {
        ulong key = WarmKeys;
        foreach (JRigidBody body in _unwarmed)
        {
            if (!body.IsValid)
            {
                continue;
            }

            JRigidBody standIn = body.MotionType == MotionType.Static ? _movingStandIn! : _fixedStandIn!;
            world.GetOrCreateArbiter(key - 1, key, standIn, body, out Arbiter contact);
            _warming.Add(contact);
            key -= 2;
        }

        _unwarmed.Clear();
    }

    private void EndWarming(World world)
    {
        foreach (Arbiter contact in _warming)
        {
            // Still the stand-in contact it was made as (the library hands contacts it let go out again).
            if (!contact.Handle.IsZero && contact.Handle.Data.Key.Key2 > WarmKeys / 2)
            {
                world.Remove(contact);
            }
        }

        _warming.Clear();
    }
}
