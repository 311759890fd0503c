using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Physics;

/// <summary>
/// The other side of a collision, given to the collision-begin call. <see cref="Normal"/> points from the other
/// collider toward the one receiving the call (the way the receiver is pushed).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }
}
