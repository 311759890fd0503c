using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>The simulation's pair filter: trigger pairs are tested and handed to <see cref="ContactEvents"/>, solid pairs go on.</summary>
public sealed partial class PhysicsWorld
{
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
            if (ShapeOverlap.Test(shapeA, bodyA, shapeB, bodyB))
            {
                _events.RecordTrigger(a, b);
            }

            return false;
        }

        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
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
}
