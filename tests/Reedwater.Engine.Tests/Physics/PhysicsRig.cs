using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;

namespace Reedwater.Engine.Tests.Physics;

/// <summary>An engine stepped one physics step per frame, with helpers to place bodies and colliders and a shared event log.</summary>
internal sealed class PhysicsRig
{
    public const float Step = 0.02f;

    public PhysicsRig()
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        Engine.Scenes.Open("Physics", _ => { });
    }

    public GameEngine Engine { get; }

    /// <summary>"receiver:Phase:other" for every event any <see cref="EventLog"/> got, in delivery order.</summary>
    public List<string> Events { get; } = new();

    public void Run(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            Engine.Frame(Step);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxSteps"/>.</summary>
    public int RunUntil(Func<bool> done, int maxSteps = 1000)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            Run();
            if (done())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met in {maxSteps} steps");
    }

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(Engine, name, parent);
        if (parent is null)
        {
            obj.Transform.Position = position;
        }
        else
        {
            obj.Transform.LocalPosition = position;
        }

        obj.AddComponent(new EventLog(Events));
        return obj;
    }

    public static RigidBody Body(SceneObject obj, bool kinematic = false, float mass = 1f)
    {
        RigidBody body = obj.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.Mass = mass;
        return body;
    }

    public static SphereCollider Sphere(SceneObject obj, float radius = 0.5f, bool trigger = false)
    {
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The events "receiver" got, as "Phase:other".</summary>
    public List<string> Of(string receiver)
    {
        var list = new List<string>();
        foreach (string e in Events)
        {
            if (e.StartsWith(receiver + ":", StringComparison.Ordinal))
            {
                list.Add(e[(receiver.Length + 1)..]);
            }
        }

        return list;
    }

    public int Count(string receiver, string phaseAndOther) => Of(receiver).Count(e => e == phaseAndOther);

    /// <summary>
    /// A vertical ring of quads around the origin, wound so that its triangles face outward: the wall as a
    /// modeller draws it to be seen from outside.
    /// </summary>
    public static Mesh RingWall(float radius, int segments = 32, float halfHeight = 1f)
    {
        var vertices = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[2 * i] = new Vector3(radius * MathF.Cos(a), -halfHeight, radius * MathF.Sin(a));
            vertices[(2 * i) + 1] = new Vector3(radius * MathF.Cos(a), halfHeight, radius * MathF.Sin(a));
        }

        for (int i = 0; i < segments; i++)
        {
            int bottom = 2 * i, top = bottom + 1, nextBottom = 2 * ((i + 1) % segments), nextTop = nextBottom + 1;
            int[] quad = [bottom, top, nextBottom, top, nextTop, nextBottom];
            quad.CopyTo(triangles, i * 6);
        }

        var mesh = new Mesh { Name = "Ring", Vertices = vertices };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Turns every triangle around, as the game does to make a wall collide from the inside.</summary>
    public static void FlipWinding(Mesh mesh)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                (tris[i], tris[i + 1]) = (tris[i + 1], tris[i]);
            }

            mesh.SetTriangles(tris, s);
        }
    }
}

/// <summary>Writes every trigger and collision event its object gets into a shared list.</summary>
internal sealed class EventLog(List<string> events) : Behaviour
{
    public Action<Collider>? OnStay { get; set; }

    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => events.Add($"{Name}:Enter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other)
    {
        events.Add($"{Name}:Stay:{other.Name}");
        OnStay?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => events.Add($"{Name}:Exit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add($"{Name}:Begin:{collision.Collider.Name}");
        Collisions.Add(collision);
    }
}

/// <summary>Moves its object by code every physics step, the way a navigation agent moves a creature.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity { get; set; }

    protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.FixedDeltaTime;
}
