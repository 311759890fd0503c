using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Contact warm-up. The library allocates a body's own contact list the first time the body touches
/// something, inside a step: a body first bumped into in play would allocate then. So each body that may touch
/// anything gets one contact with a warm-up partner (a body with no shapes that nothing hears of) for the first
/// step after it is made; the contact is removed after that step and the list stays allocated. The contact
/// has no points, so the solver does nothing with it, and no pair of ours is keyed like it, so no event tells of it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Keys of the warm-up contacts count down from here, far from any shape's number.</summary>
    private const ulong WarmUpKeys = ulong.MaxValue / 2;

    private readonly List<JRigidBody> _awaitingWarmUp = new(256);
    private readonly List<Arbiter> _warming = new(256);

    // A fixed partner for moving bodies and a moving one for fixed bodies: the library pairs nothing fixed with fixed.
    private JRigidBody? _fixedWarmUpPartner;
    private JRigidBody? _movingWarmUpPartner;

    private void MakeWarmUpPartners(World world)
    {
        _fixedWarmUpPartner = world.CreateRigidBody();
        _fixedWarmUpPartner.MotionType = MotionType.Static;
        _movingWarmUpPartner = world.CreateRigidBody();
        _movingWarmUpPartner.MotionType = MotionType.Kinematic;
        _movingWarmUpPartner.AffectedByGravity = false;
    }

    /// <summary>A body just made that may touch something: its contact list is allocated at the next step.</summary>
    private void QueueWarmUp(JRigidBody body) => _awaitingWarmUp.Add(body);

    private void BeginWarmUp(World world)
    {
        ulong key = WarmUpKeys;
        foreach (JRigidBody body in _awaitingWarmUp)
        {
            if (!body.IsValid)
            {
                continue;
            }

            JRigidBody partner = body.MotionType == MotionType.Static ? _movingWarmUpPartner! : _fixedWarmUpPartner!;
            world.GetOrCreateArbiter(key - 1, key, partner, body, out Arbiter contact);
            _warming.Add(contact);
            key -= 2;
        }

        _awaitingWarmUp.Clear();
    }

    private void EndWarmUp(World world)
    {
        foreach (Arbiter contact in _warming)
        {
            // Still the warm-up contact it was made as (the library hands contacts it let go out again).
            if (!contact.Handle.IsZero && contact.Handle.Data.Key.Key2 > WarmUpKeys / 2)
            {
                world.Remove(contact);
            }
        }

        _warming.Clear();
    }
}
