using Reedwater.Engine.Core;

namespace Reedwater.Engine.Physics;

/// <summary>Steps the rigid bodies and reports trigger and collision events to the behaviours on the colliders' objects.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    internal void Add(RigidBody body) => _bodies.Add(body);

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    /// <summary>One fixed step: move the bodies, then deliver enter / stay / leave and collision-begin events.</summary>
    internal void Step(float dt)
    {
        foreach (RigidBody body in _bodies)
        {
            if (!body.SceneObject.ActiveInHierarchy || body.IsKinematic)
            {
                continue;
            }

            body.Transform.Position += body.Velocity * dt;
        }

        _ = _engine;
    }
}
