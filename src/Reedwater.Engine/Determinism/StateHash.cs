using System.Collections;
using System.Numerics;
using System.Reflection;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Determinism;

/// <summary>
/// A fingerprint of the simulated state: every object's place in the tree and its transform, and the plain
/// fields of every component (counts, timers, stores, state machines and the data records they hold).
/// Two runs of one build with one seed and one input script must end on the same value.
/// </summary>
public sealed class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037;
    private const ulong Prime = 1099511628211;
    private const int MaxDepth = 6;

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Assembly EngineAssembly = typeof(GameEngine).Assembly;

    // Components whose class moved to another namespace keep the name the fingerprint was made with, so a hash
    // taken before the move still compares with one taken after it: moving code is not a change of play.
    private static readonly Dictionary<Type, string> FormerNames = new()
    {
        [typeof(Particles.ParticleEffect)] = "Reedwater.Engine.Animation.ParticleEffect",
    };

    private readonly HashSet<object> _visiting = new(ReferenceEqualityComparer.Instance);
    private ulong _hash = OffsetBasis;

    private StateHash()
    {
    }

    /// <summary>The fingerprint of the engine's scenes as they are now, as 16 hex digits.</summary>
    public static string Of(GameEngine engine)
    {
        var hash = new StateHash();
        hash.Add(engine.Time.FrameCount);
        hash.Add(BitConverter.DoubleToInt64Bits(engine.Time.GameTime));
        hash.AddScene(engine.Scenes.Persistent);
        hash.AddScene(engine.Scenes.ActiveScene);
        return hash._hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void AddScene(Scene scene)
    {
        Add(scene.Name);
        foreach (SceneObject root in scene.Roots)
        {
            AddObject(root);
        }
    }

    private void AddObject(SceneObject obj)
    {
        Add(obj.Name);
        Add(obj.ActiveSelf ? 1 : 0);
        Transform t = obj.Transform;
        Add(t.Position);
        Add(t.Rotation);
        Add(t.LocalScale);
        foreach (Component component in obj.Components)
        {
            Type type = component.GetType();
            Add(FormerNames.TryGetValue(type, out string? former) ? former : type.FullName ?? "");
            if (component is Behaviour behaviour)
            {
                Add(behaviour.Enabled ? 1 : 0);
            }

            // An engine component's own records (a source's clip, an agent's mesh) are assets, not state.
            Assembly home = component.GetType().Assembly;
            AddFields(component, home == EngineAssembly ? null : home, 0);
        }

        Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            AddObject(t.GetChild(i).SceneObject);
        }
    }

    private void AddFields(object owner, Assembly? home, int depth)
    {
        if (!_visiting.Add(owner))
        {
            Add("cycle");
            return;
        }

        foreach (FieldInfo field in FieldsOf(owner.GetType()))
        {
            AddValue(field.GetValue(owner), home, depth + 1);
        }

        _visiting.Remove(owner);
    }

    private void AddValue(object? value, Assembly? home, int depth)
    {
        switch (value)
        {
            case null:
                Add("null");
                return;
            case string s:
                Add(s);
                return;
            case bool b:
                Add(b ? 1 : 0);
                return;
            case float f:
                Add(BitConverter.SingleToInt32Bits(f));
                return;
            case double d:
                Add(BitConverter.DoubleToInt64Bits(d));
                return;
            case Vector2 v:
                Add(new Vector3(v, 0f));
                return;
            case Vector3 v:
                Add(v);
                return;
            case Quaternion q:
                Add(q);
                return;
            case Enum e:
                Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case IConvertible c when value.GetType().IsPrimitive:
                Add(c.ToInt64(System.Globalization.CultureInfo.InvariantCulture));
                return;
        }

        if (depth > MaxDepth)
        {
            return;
        }

        Type type = value.GetType();
        switch (value)
        {
            case Component or SceneObject or Transform or GameEngine or Delegate or Type:
                // A reference to another part of the tree: that part is hashed where it stands.
                return;
            case IList list when type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                Add(list.Count);
                foreach (object? item in list)
                {
                    AddValue(item, home, depth);
                }

                return;
            case ICollection collection:
                // Sets and dictionaries enumerate in hash order: only their size is part of the state.
                Add(collection.Count);
                return;
        }

        // The game's own records and value types are followed; engine and library objects (clips, meshes) are not.
        if (type.Assembly == home || type.IsValueType && type.Assembly == EngineAssembly)
        {
            AddFields(value, home, depth);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(type, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                {
                    list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                        .Where(f => !f.IsDefined(typeof(NotStateAttribute), inherit: false)));
                }

                fields = list.OrderBy(f => f.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal).ToArray();
                FieldCache[type] = fields;
            }

            return fields;
        }
    }

    private void Add(Vector3 v)
    {
        Add(BitConverter.SingleToInt32Bits(v.X));
        Add(BitConverter.SingleToInt32Bits(v.Y));
        Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    private void Add(Quaternion q)
    {
        Add(BitConverter.SingleToInt32Bits(q.X));
        Add(BitConverter.SingleToInt32Bits(q.Y));
        Add(BitConverter.SingleToInt32Bits(q.Z));
        Add(BitConverter.SingleToInt32Bits(q.W));
    }

    private void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s)
        {
            Add((long)c);
        }
    }

    private void Add(long value)
    {
        for (int i = 0; i < 8; i++)
        {
            _hash = (_hash ^ (byte)(value >> (8 * i))) * Prime;
        }
    }
}

/// <summary>
/// A field that holds no state of its own for the fingerprint: a helper kept only to be used again (the steps of
/// a running sequence, say, which the fingerprint leaves out wherever they are kept).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStateAttribute : Attribute
{
}
