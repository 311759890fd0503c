/*
 * Builds a physics world to time against the engine's own, from a single snapshot of the engine's
 * colliders. The constructor reads their poses and sizes, groups them into bodies, takes the
 * shapes from ShapesOf and runs one step; nothing is written back to the engine, and later changes
 * there are not followed. After that, Frame advances the copy alone, carrying unspent time between
 * calls in one accumulator. Dispose must come last, since it ends the world that Frame and the
 * counters use.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Reedwater.Engine.Physics.RigidBody;

namespace Reedwater.Bench;

/// <summary>
/// The floor under a frame of physics: a bare Jitter2 world holding the same bodies and shapes as the game's
/// world (each scenery collider a static body, each rigid body with its colliders), stepped at the same
/// cadence as the game (a 0.02 s step whenever the 1/60 s frames have added up to one), with the library's
/// own settings and no filter of ours.
/// </summary>
internal sealed class BareJitterFloor : IDisposable
{
    private const float Step = 0.02f;
    private readonly World _world = new() { Gravity = JVector.Zero };
    /// <summary>
    /// Time not yet stepped, kept below Step between frames. At 1/60 s a frame the first call only
    /// stores 0.0167; the second reaches 0.0333, steps once and keeps 0.0133.
    /// </summary>
    private float _accumulator;

    public BareJitterFloor(GameEngine engine)
    {
        var bodies = new Dictionary<RigidBody, JRigidBody>();
        foreach (Collider collider in engine.Physics.Colliders)
        {
            if (!collider.IsLive)
            {
                continue;
            }

            RigidBody? owner = collider.AttachedRigidBody;
            JRigidBody host;
            Vector3 offset = Vector3.Zero;
            Quaternion turn = Quaternion.Identity;
            if (owner is null)
            {
                host = _world.CreateRigidBody();
                host.MotionType = MotionType.Static;
                host.Position = collider.Transform.Position;
                host.Orientation = collider.Transform.Rotation;
            }
            else
            {
                // Colliders that share an owner must land on one body, so the first creates it and
                // the rest find it here.
                if (!bodies.TryGetValue(owner, out JRigidBody? existing))
                {
                    existing = _world.CreateRigidBody();
                    existing.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    existing.Position = owner.Transform.Position;
                    existing.Orientation = owner.Transform.Rotation;
                    bodies.Add(owner, existing);
                }

                host = existing;
                Quaternion inverse = Quaternion.Inverse(owner.Transform.Rotation);
                // The offset is put into the owner's own frame. With the owner at (10,0,0) turned
                // 90° about Y, a collider at (10,0,-1) gets the offset (1,0,0).
                offset = Vector3.Transform(collider.Transform.Position - owner.Transform.Position, inverse);
                turn = inverse * collider.Transform.Rotation;
            }

            Vector3 scale = Vector3.Abs(collider.Transform.LossyScale);
            // For scenery, offset and turn are still zero and identity, because the body itself
            // carries the collider's pose.
            Vector3 center = offset + Vector3.Transform(collider.Center * scale, turn);
            foreach (RigidBodyShape shape in ShapesOf(collider, scale, center, turn))
            {
                // Preserve leaves the mass alone as each shape is added; the loop below sets it
                // once the body has all its shapes.
                host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        foreach (JRigidBody body in bodies.Values)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(1f);
            }
        }

        // Let the broad phase find its pairs before anything is timed.
        _world.Step(Step, false);
    }

    public int Bodies => _world.RigidBodies.Count;

    public int Pairs => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>One game frame's worth of stepping.</summary>
    public void Frame(float frameTime)
    {
        _accumulator += frameTime;
        while (_accumulator >= Step)
        {
            _accumulator -= Step;
            _world.Step(Step, false);
        }
    }

    public void Dispose() => _world.Dispose();

    private static IEnumerable<RigidBodyShape> ShapesOf(Collider collider, Vector3 scale, Vector3 center, Quaternion turn)
    {
        RigidBodyShape? convex = null;
        switch (collider)
        {
            case BoxCollider box:
                convex = new BoxShape(Vector3.Max(Vector3.Abs(box.Size * scale), new Vector3(1e-4f)));
                break;
            case SphereCollider sphere:
                // A sphere can't stretch, so the largest axis wins: radius 0.5 at scale (1,2,3)
                // gives 1.5.
                convex = new SphereShape(MathF.Max(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f));
                break;
            case CapsuleCollider capsule:
                float radius = MathF.Max(capsule.Radius * MathF.Max(scale.X, scale.Z), 1e-4f);
                // CapsuleShape takes the length between the cap centres, not the full height.
                // Height 2 with radius 0.5 gives 1; height 0.8 would give -0.2, so it is held at
                // 0.
                convex = new CapsuleShape(radius, MathF.Max(0f, capsule.Height * scale.Y - 2f * radius));
                break;
            case MeshCollider mesh when (mesh.SharedMesh ?? mesh.GetComponent<MeshFilter>()?.Mesh) is { } source:
                var indices = new List<int>();
                for (int s = 0; s < source.SubMeshCount; s++)
                {
                    int[] triangles = source.GetTriangles(s);
                    // Integer division drops a trailing partial triangle: 7 indices become 6.
                    indices.AddRange(triangles.AsSpan(0, triangles.Length / 3 * 3));
                }

                if (indices.Count == 0)
                {
                    yield break;
                }

                // Scale, turn and centre go into the vertices themselves, so the triangles need no
                // TransformedShape.
                Vector3[] vertices = [.. source.Vertices.Select(v => center + Vector3.Transform(v * scale, turn))];
                TriangleMesh triangleMesh = TriangleMesh.Create<Vector3>(vertices, indices.ToArray(), true);
                for (int i = 0; i < triangleMesh.Indices.Length; i++)
                {
                    yield return new TriangleShape(triangleMesh, i);
                }

                yield break;
        }

        if (convex is null)
        {
            yield break;
        }

        // The dot product is taken as an absolute value because a quaternion and its negative are
        // the same rotation. A shape within 1e-5 of the body's origin and practically unturned
        // goes in without the wrapper.
        bool placed = center.LengthSquared() > 1e-10f || MathF.Abs(Quaternion.Dot(turn, Quaternion.Identity)) < 0.9999999f;
        yield return placed ? new TransformedShape(convex, center, JMatrix.CreateFromQuaternion(turn)) : convex;
    }
}
