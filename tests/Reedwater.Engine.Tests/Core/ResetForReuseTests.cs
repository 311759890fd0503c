using System.Numerics;
using System.Reflection;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.Tests.Physics;

namespace Reedwater.Engine.Tests.Core;

/// <summary>
/// Every field of a reusable component, the engine's and the game's alike, comes back as the template made it,
/// unless it is marked as kept: each field is changed on a copy in play, the copy is returned and rented again,
/// and each is compared.
/// </summary>
public class ResetForReuseTests
{
    // The animation controller is left out: it holds nothing but its two read-only sets (see the buffers below).
    private static readonly string[] EngineOwn = ["ClipPlayer", "RigidBody", "SphereCollider", "BoxCollider", "CapsuleCollider", "NavAgent", "MeshRenderer", "MeshFilter"];

    public static TheoryData<string> Components => new([.. EngineOwn, "Keeper", "Marker"]);

    private static Component Make(string name) => name switch
    {
        "ClipPlayer" => new ClipPlayer { Clip = new AnimationClip("bob", 1f, (_, _) => { }) },
        "RigidBody" => new RigidBody(),
        "SphereCollider" => new SphereCollider { Radius = 0.4f, IsTrigger = true },
        "BoxCollider" => new BoxCollider { Size = new Vector3(0.5f) },
        "CapsuleCollider" => new CapsuleCollider { Radius = 0.2f, Height = 1f },
        "NavAgent" => new NavAgent(),
        "MeshRenderer" => new MeshRenderer(),
        "MeshFilter" => new MeshFilter { Mesh = new Mesh { Name = "look" } },
        "Keeper" => new Keeper(),
        _ => new Marker(),
    };

    [Fact]
    public void Every_engine_component_that_can_be_reused_is_held_to_it()
    {
        // A new engine component that says it can be reused is only safe once the test above changes its fields.
        var reusable = new List<string>();
        foreach (Type t in typeof(Component).Assembly.GetTypes())
        {
            if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is { } make
                && ((Component)make.Invoke(null)).CanResetForReuse)
            {
                reusable.Add(t.Name);
            }
        }

        Assert.Equal(EngineOwn.Append("AnimationController").Order(StringComparer.Ordinal), reusable.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Components))]
    public void Every_field_not_marked_kept_comes_back_as_made(string component)
    {
        // A wall, so the physics world steps: a copy comes back only once the world has let it go.
        var rig = new PhysicsRig();
        PhysicsRig.Sphere(rig.Object("Wall", new Vector3(50f, 0f, 0f)), 0.5f);
        var template = new Template("Copy", e =>
        {
            var obj = new SceneObject(e, "Copy");
            obj.AddComponent(Make(component));
            return obj;
        })
        { Reusable = true };
        SceneObject first = rig.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Component c = first.Components[0];
        List<FieldInfo> fields = FieldsOf(c.GetType());
        object?[] asMade = [.. fields.Select(f => f.GetValue(c))];
        rig.Run();

        var changed = new List<FieldInfo>();
        foreach (FieldInfo f in fields)
        {
            if (Other(f.GetValue(c), f.FieldType, out object? other))
            {
                f.SetValue(c, other);
                changed.Add(f);
            }
        }

        rig.Engine.Destroy(first);
        rig.Run(3);
        SceneObject again = rig.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);

        var forgotten = new List<string>();
        for (int i = 0; i < fields.Count; i++)
        {
            if (changed.Contains(fields[i]) && !Same(asMade[i], fields[i].GetValue(c)))
            {
                forgotten.Add(fields[i].DeclaringType!.Name + "." + fields[i].Name);
            }
        }

        Assert.True(forgotten.Count == 0, "not reset for reuse (reset them, or mark them [KeptOnReuse] saying why): " + string.Join(", ", forgotten));
        Assert.NotEmpty(changed);
        rig.Run(2);
    }

    // The component's own fields and its engine base classes', below Component; kept ones left out, and read-only
    // ones too: play cannot swap what they hold, and what play puts in them the pool's other tests look at.
    private static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() is null && !f.IsInitOnly)
                {
                    fields.Add(f);
                }
            }
        }

        return fields;
    }

    // A value play could leave behind, different from the one there; false when there is none to make.
    private static bool Other(object? value, Type type, out object? other)
    {
        other = value switch
        {
            int i => i + 3,
            long l => l + 3,
            float f => f + 1.5f,
            double d => d + 1.5,
            bool b => !b,
            Vector3 v => v + new Vector3(1f, 2f, 3f),
            Vector2 v => v + new Vector2(1f, 2f),
            Quaternion => Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f),
            Enum e => Enum.ToObject(type, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
            string s => s + "!",
            Array a when a.Length > 0 => Array.CreateInstance(type.GetElementType()!, 0),
            not null when !type.IsValueType => null,
            _ => value,
        };

        return !Same(value, other);
    }

    private static bool Same(object? a, object? b) => a is null ? b is null : a.GetType().IsValueType ? a.Equals(b) : ReferenceEquals(a, b);

    [Fact]
    public void Buffers_of_its_own_come_back_empty_and_a_template_that_fills_one_is_refused()
    {
        var rig = new PhysicsRig();
        var template = new Template("Listener", e =>
        {
            var obj = new SceneObject(e, "Listener");
            obj.AddComponent<AnimationController>();
            obj.AddComponent<Keeper>();
            return obj;
        })
        { Reusable = true };
        SceneObject first = rig.Engine.Instantiate(template);
        rig.Run();
        var animator = first.GetComponent<AnimationController>()!;
        animator.SetTrigger(7);
        animator.SetBool(8, true);
        Keeper keeper = first.GetComponent<Keeper>()!;
        keeper.heard.Add(3);
        keeper.seen[1] = "frog";
        rig.Engine.Destroy(first);
        rig.Run(3);

        Assert.Same(first, rig.Engine.Instantiate(template));
        Assert.False(animator.IsTriggerSet(7));
        Assert.False(animator.GetBool(8));
        Assert.Empty(keeper.heard);
        Assert.Empty(keeper.seen);

        // Emptied on reuse, a set the template filled would lose what the template put in it.
        var filled = new Template("Filled", e =>
        {
            var obj = new SceneObject(e, "Filled");
            obj.AddComponent<AnimationController>().SetTrigger(7);
            return obj;
        })
        { Reusable = true };
        var ex = Assert.Throws<NotSupportedException>(() => rig.Engine.Instantiate(filled));
        Assert.Contains("AnimationController._triggers", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shape_edited_in_play_is_built_again_as_made_and_one_left_alone_is_kept()
    {
        var rig = new PhysicsRig();
        var template = new Template("Ball", e =>
        {
            var obj = new SceneObject(e, "Ball");
            obj.AddComponent(new SphereCollider { Radius = 0.5f });
            return obj;
        })
        { Reusable = true };
        SceneObject ball = rig.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var sphere = ball.GetComponent<SphereCollider>()!;
        rig.Run();
        sphere.Radius = 3f;
        rig.Run();
        Assert.True(rig.Engine.Physics.Raycast(new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, 20f, out _));

        // Back as made: a ray that met the grown ball now passes it, one through the middle still meets it.
        Reuse(rig, template, ball);
        Assert.False(rig.Engine.Physics.Raycast(new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, 20f, out _));
        Assert.True(rig.Engine.Physics.Raycast(new Vector3(0.3f, 10f, 0f), -Vector3.UnitY, 20f, out _));

        // Taken again with no edit, its shape is the one it has: nothing is built again.
        object shape = sphere.State!.Shapes[0];
        Reuse(rig, template, ball);
        Assert.Same(shape, sphere.State!.Shapes[0]);
        Assert.True(rig.Engine.Physics.Raycast(new Vector3(0.3f, 10f, 0f), -Vector3.UnitY, 20f, out _));
    }

    private static void Reuse(PhysicsRig rig, Template template, SceneObject copy)
    {
        rig.Engine.Destroy(copy);
        rig.Run(3);
        Assert.Same(copy, rig.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        rig.Run();
    }
}

/// <summary>A game behaviour with fields of every kind a game's has: a property, defaults, a part of its copy, buffers of its own.</summary>
internal sealed class Keeper : Behaviour
{
    public readonly List<int> heard = new();
    public readonly Dictionary<int, string> seen = new();
    public int bites = 1;
    public float worth = 2f;
    public Vector3 home = new(1f, 2f, 3f);
    public string mood = "calm";
    public Component? found;
    public NavMeshPath? path = new();

    public float Hunger { get; set; } = 0.5f;

    protected internal override void Awake() => found = GetComponent<Keeper>();
}

/// <summary>A game component that is no behaviour.</summary>
internal sealed class Marker : Component
{
    public int count = 4;
    public bool lit = true;

    public Quaternion Turn { get; set; } = Quaternion.Identity;
}
