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
/// The floor under a frame of physics: a bare Jitter2 world doing the library's share of the game's physics
/// and nothing of ours. It holds the same bodies and shapes as the game's world (each scenery collider a
/// static body, each rigid body with its colliders; the small fixed triggers the game keeps on a grid of its own
/// left out, as the game leaves them out of the library), with the game's world settings (fixed scenery asleep,
/// nothing that moves ever asleep, the deterministic solver, the game's gravity, the triangle-edge filter), the game's pair rules (scenery never
/// meets scenery; a pair with a trigger is found by the broad phase and never solved, its overlap test being
/// the game's own work), and the moving bodies moved as they moved in the game (their poses over a stretch
/// of play, recorded and played round and round), stepped at the game's cadence (a 0.02 s step whenever the
/// 1/60 s frames have added up to one).
/// </summary>
internal sealed class BareJitterFloor : IDisposable
{
    private const float Step = 0.02f;
    private readonly World _world;
    private readonly HashSet<ulong> _triggerShapes = new();
    private readonly List<(RigidBody Owner, JRigidBody Body)> _moving = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)[]> _poses = new();
    private float _accumulator;
    private int _pose;

    public BareJitterFloor(GameEngine engine)
    {
        _world = new World
        {
            // The game's sleeping: fixed scenery sleeps, nothing that moves ever does.
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            Gravity = engine.Physics.Gravity,
            BroadPhaseFilter = new PairRules(_triggerShapes),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> sameBody = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => sameBody(a, b) && !BothStatic(a, b);
        var bodies = new Dictionary<RigidBody, JRigidBody>();
        foreach (Collider collider in engine.Physics.Colliders)
        {
            if (!collider.IsLive)
            {
                continue;
            }

            RigidBody? owner = collider.AttachedRigidBody;
            if (owner is null && collider.IsTrigger && HeldByGrid(collider))
            {
                // The game keeps these out of the library altogether: its own grid finds what they touch.
                continue;
            }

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
                if (!bodies.TryGetValue(owner, out JRigidBody? existing))
                {
                    existing = _world.CreateRigidBody();
                    existing.DeactivationTime = TimeSpan.FromDays(365 * 1000);
                    existing.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    existing.Position = owner.Transform.Position;
                    existing.Orientation = owner.Transform.Rotation;
                    bodies.Add(owner, existing);
                }

                host = existing;
                Quaternion inverse = Quaternion.Inverse(owner.Transform.Rotation);
                offset = Vector3.Transform(collider.Transform.Position - owner.Transform.Position, inverse);
                turn = inverse * collider.Transform.Rotation;
            }

            Vector3 scale = Vector3.Abs(collider.Transform.LossyScale);
            Vector3 center = offset + Vector3.Transform(collider.Center * scale, turn);
            foreach (RigidBodyShape shape in ShapesOf(collider, scale, center, turn))
            {
                host.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (collider.IsTrigger)
                {
                    _triggerShapes.Add(shape.ShapeId);
                }
            }
        }

        foreach ((RigidBody owner, JRigidBody body) in bodies)
        {
            _moving.Add((owner, body));
        }

        foreach (JRigidBody body in bodies.Values)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(1f);
            }
        }

        // Let the broad phase find its pairs, and the fixed bodies fall asleep, before anything is timed.
        _world.Step(Step, false);
        _world.Step(Step, false);
    }

    public int Bodies => _world.RigidBodies.Count;

    public int Pairs => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>Moving bodies that are awake (all of them: only fixed scenery sleeps).</summary>
    public int Awake => _world.RigidBodies.Count(b => b.IsActive && b.MotionType != MotionType.Static);

    /// <summary>Bodies awake, fixed ones included (none of those once they have settled).</summary>
    public int AwakeBodies => _world.RigidBodies.ActiveCount;

    /// <summary>Takes down where every moving body of the game is now: call once a frame while the game plays.</summary>
    public void Record()
    {
        var poses = new (Vector3, Quaternion)[_moving.Count];
        for (int i = 0; i < _moving.Count; i++)
        {
            poses[i] = (_moving[i].Owner.Transform.Position, _moving[i].Owner.Transform.Rotation);
        }

        _poses.Add(poses);
    }

    /// <summary>One game frame's worth of stepping, each moving body heading for its next recorded pose.</summary>
    public void Frame(float frameTime)
    {
        _accumulator += frameTime;
        while (_accumulator >= Step)
        {
            _accumulator -= Step;
            Steer();
            _world.Step(Step, false);
        }
    }

    // As the game moves a body it places: the speed that takes it to where it went, in one step.
    private void Steer()
    {
        if (_poses.Count == 0)
        {
            return;
        }

        (Vector3 Position, Quaternion Rotation)[] next = _poses[_pose];
        _pose = (_pose + 1) % _poses.Count;
        for (int i = 0; i < _moving.Count; i++)
        {
            JRigidBody body = _moving[i].Body;
            Vector3 to = next[i].Position;
            Vector3 at = body.Position;
            if (Vector3.DistanceSquared(to, at) > 4f)
            {
                // The recording starts over: put it back rather than fling it across the pond.
                body.Position = to;
                body.Velocity = JVector.Zero;
                continue;
            }

            body.Velocity = (to - at) / Step;
        }
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>The game's pair rules: scenery never meets scenery, a pair with a trigger is never solved.</summary>
    private sealed class PairRules(HashSet<ulong> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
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

            // Whether the two really overlap is the game's own test (and how it tests is its own business), not the library's.
            if (triggers.Contains(shapeA.ShapeId) || triggers.Contains(shapeB.ShapeId))
            {
                return false;
            }

            return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
        }
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A small fixed ball or box: the game's grid of fixed shapes holds it, not the library's tree.</summary>
    private static bool HeldByGrid(Collider collider)
    {
        Vector3 scale = Vector3.Abs(collider.Transform.LossyScale);
        return collider switch
        {
            SphereCollider sphere => MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) <= 2f,
            BoxCollider box => (Vector3.Abs(box.Size * scale) * 0.5f).Length() <= 2f,
            _ => false,
        };
    }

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
