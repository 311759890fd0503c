using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Determinism;

/// <summary>
/// A fingerprint of the simulated state: every object's place in the tree and its transform, and the plain
/// fields of every component (counts, timers, stores, state machines and the data records they hold).
/// Two runs of one build with one seed and one input script must end on the same value.
/// </summary>
/// <remarks>
/// A recording takes one every few seconds of play, so after the first sight of a type a hash makes no garbage:
/// each type's fields are read by a reader built once and kept, numbers are read where they lie rather than
/// boxed, and the walk's own scratch is kept per thread.
/// </remarks>
public sealed class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037;
    private const ulong Prime = 1099511628211;
    private const int MaxDepth = 6;

    // The prime to the powers 0 to 8, as 64-bit products wrap.
    private static readonly ulong[] PrimePowers = PowersOfPrime();

    private static readonly Assembly EngineAssembly = typeof(GameEngine).Assembly;
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    [ThreadStatic]
    private static StateHash? _spare;

    private readonly List<object> _visiting = new();
    private Assembly? _home;
    private ulong _hash;

    private StateHash()
    {
    }

    /// <summary>How the walk treats a value of one type met in a field or a list.</summary>
    private enum Kind
    {
        /// <summary>Left out: a part of the tree hashed where it stands, or an engine or library object.</summary>
        Skip,

        /// <summary>A number, text or vector: hashed whatever the depth.</summary>
        Plain,

        /// <summary>An array or a list: its length and every element.</summary>
        Sequence,

        /// <summary>A set or a dictionary: only its size, as it enumerates in hash order.</summary>
        Collection,

        /// <summary>A record followed field by field, when it is the game's own or an engine value.</summary>
        Record,
    }

    /// <summary>The fingerprint of the engine's scenes as they are now, as 16 hex digits.</summary>
    public static string Of(GameEngine engine) => Text(Value(engine));

    /// <summary>The fingerprint of the engine's scenes as they are now.</summary>
    public static ulong Value(GameEngine engine)
    {
        StateHash hash = _spare ?? new StateHash();
        _spare = null;
        try
        {
            hash._hash = OffsetBasis;
            hash._visiting.Clear();
            hash.Add(engine.Time.FrameCount);
            hash.Add(BitConverter.DoubleToInt64Bits(engine.Time.GameTime));
            hash.AddScene(engine.Scenes.Persistent);
            hash.AddScene(engine.Scenes.ActiveScene);
            return hash._hash;
        }
        finally
        {
            hash._home = null;
            hash._visiting.Clear();
            _spare = hash;
        }
    }

    /// <summary>A fingerprint as 16 hex digits, the way it is printed and stored in text.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private void AddScene(Scene scene)
    {
        Add(scene.Name);
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            AddObject(roots[i]);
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
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            Shape shape = ShapeOf(component.GetType());
            if (shape.LeftOut)
            {
                continue;
            }

            Add(shape.Name);
            if (component is Behaviour behaviour)
            {
                Add(behaviour.Enabled ? 1 : 0);
            }

            // An engine component's own records (a source's clip, an agent's mesh) are assets, not state.
            _home = shape.Home == EngineAssembly ? null : shape.Home;
            AddFields(component, shape, 0);
        }

        Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            AddObject(t.GetChild(i).SceneObject);
        }
    }

    private void AddFields(object owner, Shape shape, int depth)
    {
        for (int i = 0; i < _visiting.Count; i++)
        {
            if (ReferenceEquals(_visiting[i], owner))
            {
                Add("cycle");
                return;
            }
        }

        _visiting.Add(owner);
        shape.Fields(this, owner, depth);
        _visiting.RemoveAt(_visiting.Count - 1);
    }

    /// <summary>A value whose type is known only as it is met: a field or element of a reference type.</summary>
    private void AddValue(object? value, int depth)
    {
        if (value is null)
        {
            Add("null");
            return;
        }

        if (value is string s)
        {
            Add(s);
            return;
        }

        Shape shape = ShapeOf(value.GetType());
        switch (shape.Kind)
        {
            case Kind.Plain:
                shape.Boxed(this, value, depth);
                return;
            case Kind.Skip:
            case Kind.Record when !Followed(shape.Home):
                return;
        }

        if (depth > MaxDepth)
        {
            return;
        }

        switch (shape.Kind)
        {
            case Kind.Sequence:
                shape.Boxed(this, value, depth);
                return;
            case Kind.Collection:
                Add(((ICollection)value).Count);
                return;
            case Kind.Record when value.GetType().IsValueType:
                // A boxed copy is never met twice, so it is never a cycle.
                shape.Fields(this, value, depth);
                return;
            case Kind.Record:
                AddFields(value, shape, depth);
                return;
        }
    }

    /// <summary>Whether a record of <paramref name="home"/> is followed: the component's own game, or an engine value.</summary>
    private bool Followed(Assembly home) => home == _home || home == EngineAssembly;

    private void AddBool(bool b) => Add(b ? 1 : 0);

    private void AddFloat(float f) => Add(BitConverter.SingleToInt32Bits(f));

    private void AddDouble(double d) => Add(BitConverter.DoubleToInt64Bits(d));

    private void AddVector2(Vector2 v) => Add(new Vector3(v, 0f));

    private void AddText(string? s)
    {
        if (s is null)
        {
            Add("null");
        }
        else
        {
            Add(s);
        }
    }

    private void AddNull() => Add("null");

    // A label's letters count as the text they read, however they were written.
    private void AddLetters(UI.LabelText text)
    {
        ReadOnlySpan<char> letters = text.Letters;
        Add(letters.Length);
        foreach (char c in letters)
        {
            Add((long)c);
        }
    }

    private bool IsHomeOf(RuntimeTypeHandle type) => Type.GetTypeFromHandle(type)!.Assembly == _home;

    private void AddNonGenericSequence(IList list, int depth)
    {
        // A many-dimensioned array: rare enough to be walked as the framework gives it.
        Add(list.Count);
        foreach (object? item in list)
        {
            AddValue(item, depth);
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

    // Eight rounds of FNV-1a over the value's bytes, low byte first. A round on a zero byte only multiplies, so the
    // zero bytes above a small value (a count, a letter, a float's bits) are taken at once by a power of the prime.
    private void Add(long value)
    {
        ulong v = (ulong)value;
        ulong h = _hash;
        int bytes = 8 - (BitOperations.LeadingZeroCount(v) >> 3);
        for (int i = 0; i < bytes; i++)
        {
            h = (h ^ (byte)(v >> (8 * i))) * Prime;
        }

        _hash = h * PrimePowers[8 - bytes];
    }

    private static ulong[] PowersOfPrime()
    {
        var powers = new ulong[9];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++)
        {
            powers[i] = unchecked(powers[i - 1] * Prime);
        }

        return powers;
    }

    private static Shape ShapeOf(Type type) => Shapes.TryGetValue(type, out Shape? shape) ? shape : Shapes.GetOrAdd(type, new Shape(type));

    /// <summary>
    /// What is known of one type, worked out once: how it is treated, and readers built for it that hash a value
    /// of it without boxing what it holds.
    /// </summary>
    private sealed class Shape
    {
        private readonly Type _type;
        private Action<StateHash, object, int>? _fields;
        private Action<StateHash, object, int>? _boxed;

        public Shape(Type type)
        {
            _type = type;
            Kind = KindOf(type);
            Home = type.Assembly;
            Name = type.FullName ?? "";
            LeftOut = type.IsDefined(typeof(NotStateAttribute), inherit: false);
        }

        /// <summary>A component of this type is no part of the state (a caption that only shows a binding).</summary>
        public bool LeftOut { get; }

        public Kind Kind { get; }

        public Assembly Home { get; }

        public string Name { get; }

        /// <summary>Hashes every field of a value of this type, each one level deeper than <c>depth</c>.</summary>
        public Action<StateHash, object, int> Fields => _fields ??= BuildFields();

        /// <summary>Hashes a value of this type met as an object (a boxed number, an array, a list) at <c>depth</c>.</summary>
        public Action<StateHash, object, int> Boxed => _boxed ??= BuildBoxed();

        private static Kind KindOf(Type type)
        {
            if (IsPlain(type))
            {
                return Kind.Plain;
            }

            if (typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)
                || typeof(GameEngine).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type))
            {
                // A reference to another part of the tree: that part is hashed where it stands.
                return Kind.Skip;
            }

            // A routine's steps, as a sequence's, are not state of their own: their effects are hashed where they land.
            if (type == typeof(Routine) || type == typeof(RoutineHandle))
            {
                return Kind.Skip;
            }

            if (typeof(IList).IsAssignableFrom(type) && (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                return Kind.Sequence;
            }

            if (typeof(ICollection).IsAssignableFrom(type))
            {
                // Sets and dictionaries enumerate in hash order: only their size is part of the state.
                return Kind.Collection;
            }

            // The game's own records and value types are followed; engine and library objects (clips, meshes) are not.
            return type.IsValueType || type.Assembly != EngineAssembly ? Kind.Record : Kind.Skip;
        }

        private static bool IsPlain(Type type) =>
            type == typeof(string) || type == typeof(bool) || type == typeof(float) || type == typeof(double)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion) || type.IsEnum
            || type.IsPrimitive && typeof(IConvertible).IsAssignableFrom(type);

        private Action<StateHash, object, int> BuildFields()
        {
            var (method, il) = NewReader("fields of " + Name);
            LocalBuilder owner = il.DeclareLocal(_type);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(_type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, _type);
            il.Emit(OpCodes.Stloc, owner);
            EmitFieldsOf(il, owner, _type, DepthAbove(g => g.Emit(OpCodes.Ldarg_2)));
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<StateHash, object, int>>();
        }

        private Action<StateHash, object, int> BuildBoxed()
        {
            Type? element = _type.IsArray && _type.GetArrayRank() == 1 && _type == _type.GetElementType()!.MakeArrayType() ? _type.GetElementType()
                : _type.IsGenericType && _type.GetGenericTypeDefinition() == typeof(List<>) ? _type.GetGenericArguments()[0]
                : null;
            if (Kind != Kind.Plain && element is null)
            {
                return (hash, value, depth) => hash.AddNonGenericSequence((IList)value, depth);
            }

            var (method, il) = NewReader("boxed " + Name);
            Action<ILGenerator> depth = g => g.Emit(OpCodes.Ldarg_2);
            if (Kind == Kind.Plain)
            {
                EmitValue(il, g => { g.Emit(OpCodes.Ldarg_1); g.Emit(OpCodes.Unbox_Any, _type); }, _type, depth);
                il.Emit(OpCodes.Ret);
                return method.CreateDelegate<Action<StateHash, object, int>>();
            }

            // Add(count); then every element at the same depth as its list.
            LocalBuilder list = il.DeclareLocal(_type);
            LocalBuilder count = il.DeclareLocal(typeof(int));
            LocalBuilder index = il.DeclareLocal(typeof(int));
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, _type);
            il.Emit(OpCodes.Stloc, list);
            il.Emit(OpCodes.Ldloc, list);
            if (_type.IsArray)
            {
                il.Emit(OpCodes.Ldlen);
                il.Emit(OpCodes.Conv_I4);
            }
            else
            {
                il.Emit(OpCodes.Callvirt, _type.GetProperty("Count")!.GetGetMethod()!);
            }

            il.Emit(OpCodes.Stloc, count);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldloc, count);
            il.Emit(OpCodes.Conv_I8);
            il.Emit(OpCodes.Call, Method(nameof(Add), typeof(long)));
            il.Emit(OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Stloc, index);
            Label test = il.DefineLabel(), body = il.DefineLabel();
            il.Emit(OpCodes.Br, test);
            il.MarkLabel(body);
            MethodInfo? item = _type.IsArray ? null : _type.GetProperty("Item")!.GetGetMethod()!;
            EmitValue(il, g =>
            {
                g.Emit(OpCodes.Ldloc, list);
                g.Emit(OpCodes.Ldloc, index);
                if (item is null)
                {
                    g.Emit(OpCodes.Ldelem, element!);
                }
                else
                {
                    g.Emit(OpCodes.Callvirt, item);
                }
            }, element!, depth);
            il.Emit(OpCodes.Ldloc, index);
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Add);
            il.Emit(OpCodes.Stloc, index);
            il.MarkLabel(test);
            il.Emit(OpCodes.Ldloc, index);
            il.Emit(OpCodes.Ldloc, count);
            il.Emit(OpCodes.Blt, body);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<StateHash, object, int>>();
        }

        private static (DynamicMethod Method, ILGenerator Il) NewReader(string name)
        {
            var method = new DynamicMethod(name, typeof(void), [typeof(StateHash), typeof(object), typeof(int)], typeof(StateHash).Module, skipVisibility: true);
            return (method, method.GetILGenerator());
        }

        private static Action<ILGenerator> DepthAbove(Action<ILGenerator> depth) => g =>
        {
            depth(g);
            g.Emit(OpCodes.Ldc_I4_1);
            g.Emit(OpCodes.Add);
        };

        /// <summary>The fields of the value in <paramref name="owner"/>, each met at <paramref name="depth"/>.</summary>
        private static void EmitFieldsOf(ILGenerator il, LocalBuilder owner, Type type, Action<ILGenerator> depth)
        {
            foreach (FieldInfo field in FieldsOf(type))
            {
                EmitValue(il, g =>
                {
                    g.Emit(type.IsValueType ? OpCodes.Ldloca : OpCodes.Ldloc, owner);
                    g.Emit(OpCodes.Ldfld, field);
                }, field.FieldType, depth);
            }
        }

        /// <summary>The code that hashes the value <paramref name="push"/> leaves, of the declared <paramref name="type"/>, met at <paramref name="depth"/>.</summary>
        private static void EmitValue(ILGenerator il, Action<ILGenerator> push, Type type, Action<ILGenerator> depth)
        {
            void CallWith(string name, Type argument)
            {
                il.Emit(OpCodes.Ldarg_0);
                push(il);
                il.Emit(OpCodes.Call, Method(name, argument));
            }

            if (!type.IsValueType)
            {
                if (type == typeof(string))
                {
                    CallWith(nameof(AddText), typeof(string));
                    return;
                }

                if (type == typeof(UI.LabelText))
                {
                    CallWith(nameof(AddLetters), typeof(UI.LabelText));
                    return;
                }

                il.Emit(OpCodes.Ldarg_0);
                push(il);
                depth(il);
                il.Emit(OpCodes.Call, Method(nameof(AddValue), typeof(object), typeof(int)));
                return;
            }

            if (Nullable.GetUnderlyingType(type) is Type inner)
            {
                // A nullable is boxed as nothing or as the value it holds.
                LocalBuilder nullable = il.DeclareLocal(type);
                push(il);
                il.Emit(OpCodes.Stloc, nullable);
                Label none = il.DefineLabel(), done = il.DefineLabel();
                il.Emit(OpCodes.Ldloca, nullable);
                il.Emit(OpCodes.Call, type.GetProperty("HasValue")!.GetGetMethod()!);
                il.Emit(OpCodes.Brfalse, none);
                EmitValue(il, g =>
                {
                    g.Emit(OpCodes.Ldloca, nullable);
                    g.Emit(OpCodes.Call, type.GetMethod("GetValueOrDefault", Type.EmptyTypes)!);
                }, inner, depth);
                il.Emit(OpCodes.Br, done);
                il.MarkLabel(none);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Call, Method(nameof(AddNull)));
                il.MarkLabel(done);
                return;
            }

            if (type == typeof(bool) || type == typeof(float) || type == typeof(double) || type == typeof(Vector2))
            {
                CallWith(type == typeof(bool) ? nameof(AddBool) : type == typeof(float) ? nameof(AddFloat) : type == typeof(double) ? nameof(AddDouble) : nameof(AddVector2), type);
                return;
            }

            if (type == typeof(Vector3) || type == typeof(Quaternion))
            {
                CallWith(nameof(Add), type);
                return;
            }

            Type number = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            if (number.IsPrimitive && typeof(IConvertible).IsAssignableFrom(number))
            {
                il.Emit(OpCodes.Ldarg_0);
                push(il);
                if (number == typeof(sbyte) || number == typeof(short) || number == typeof(int))
                {
                    il.Emit(OpCodes.Conv_I8);
                }
                else if (number == typeof(byte) || number == typeof(ushort) || number == typeof(char) || number == typeof(uint))
                {
                    il.Emit(OpCodes.Conv_U8);
                }

                il.Emit(OpCodes.Call, Method(nameof(Add), typeof(long)));
                return;
            }

            Kind kind = KindOf(type);
            if (kind == Kind.Record && !typeof(ICollection).IsAssignableFrom(type) && MayBeHome(type.Assembly))
            {
                // A value of the game's own or of the engine, followed field by field where it lies.
                Label skip = il.DefineLabel();
                depth(il);
                il.Emit(OpCodes.Ldc_I4, MaxDepth);
                il.Emit(OpCodes.Bgt, skip);
                if (type.Assembly != EngineAssembly)
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldtoken, type);
                    il.Emit(OpCodes.Call, Method(nameof(IsHomeOf), typeof(RuntimeTypeHandle)));
                    il.Emit(OpCodes.Brfalse, skip);
                }

                LocalBuilder copy = il.DeclareLocal(type);
                push(il);
                il.Emit(OpCodes.Stloc, copy);
                EmitFieldsOf(il, copy, type, DepthAbove(depth));
                il.MarkLabel(skip);
                return;
            }

            if (kind == Kind.Skip || kind == Kind.Record)
            {
                // Library values (a colour, a time span) hold no state of ours.
                return;
            }

            // Anything odder is walked as it was met.
            il.Emit(OpCodes.Ldarg_0);
            push(il);
            il.Emit(OpCodes.Box, type);
            depth(il);
            il.Emit(OpCodes.Call, Method(nameof(AddValue), typeof(object), typeof(int)));
        }

        private static MethodInfo Method(string name, params Type[] arguments) =>
            typeof(StateHash).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, arguments)!;

        /// <summary>Whether a component could come from <paramref name="assembly"/>, so its values may be followed.</summary>
        private static bool MayBeHome(Assembly assembly) =>
            assembly == EngineAssembly || assembly.GetReferencedAssemblies().Any(a => a.Name == EngineAssembly.GetName().Name);

        private static FieldInfo[] FieldsOf(Type type)
        {
            var list = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsDefined(typeof(NotStateAttribute), inherit: false)));
            }

            return [.. list.OrderBy(f => f.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal)];
        }
    }
}

/// <summary>
/// A field that holds no state of its own for the fingerprint: a helper kept only to be used again (the steps of
/// a running sequence, say, which the fingerprint leaves out wherever they are kept). On a component's class:
/// the whole component is left out, for one that only shows what is kept elsewhere.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class NotStateAttribute : Attribute
{
}
