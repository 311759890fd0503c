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
/// Every field of a reusable engine component comes back as the template made it, unless it is marked as kept:
/// each field is changed on a copy in play, the copy is returned and rented again, and each is compared.
/// </summary>
public class ResetForReuseTests
{
    // The animation controller is left out: it holds nothing but its two read-only sets, emptied on reuse.
    public static TheoryData<string> Components => new() { "ClipPlayer", "RigidBody", "SphereCollider", "BoxCollider", "CapsuleCollider", "NavAgent", "MeshRenderer", "MeshFilter" };

    private static Component Make(string name) => name switch
    {
        "ClipPlayer" => new ClipPlayer { Clip = new AnimationClip("bob", 1f, (_, _) => { }) },
        "RigidBody" => new RigidBody(),
        "SphereCollider" => new SphereCollider { Radius = 0.4f, IsTrigger = true },
        "BoxCollider" => new BoxCollider { Size = new Vector3(0.5f) },
        "CapsuleCollider" => new CapsuleCollider { Radius = 0.2f, Height = 1f },
        "NavAgent" => new NavAgent(),
        "MeshRenderer" => new MeshRenderer(),
        _ => new MeshFilter { Mesh = new Mesh { Name = "look" } },
    };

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
}
