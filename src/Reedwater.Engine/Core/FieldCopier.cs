using System.Reflection;
using System.Reflection.Emit;

namespace Reedwater.Engine.Core;

/// <summary>
/// Puts the game's fields of a component back as a snapshot of it holds them, without boxing: one small
/// compiled copy per class. Fields of the engine's own base classes are left to the engine.
/// </summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, Action<object, object>> Copiers = new();

    public static void Copy(Component from, Component to) => CopierOf(from.GetType())(from, to);

    /// <summary>
    /// A reused copy can be reset only if its fields hold nothing it could have changed in place: values,
    /// text, templates, shared content of the engine's (meshes, clips) and parts of the copy itself. A path of
    /// its own is emptied, as a new one is.
    /// </summary>
    public static void CheckFresh(Component component, HashSet<object> partsOfCopy, string template)
    {
        Type type = component.GetType();
        foreach (FieldInfo field in FieldsOf(type))
        {
            if (field.FieldType.IsValueType || field.GetValue(component) is not { } value)
            {
                continue;
            }

            bool shared = value is string or Template or Delegate or Type || IsContent(value)
                || (value is Navigation.NavMeshPath && field.FieldType == typeof(Navigation.NavMeshPath));
            if (!shared && !partsOfCopy.Contains(value))
            {
                throw new NotSupportedException($"Template '{template}' is reusable, but {type.Name}.{field.Name} holds a {value.GetType().Name} that a reused copy could not be reset with");
            }
        }

        // Compiled now, while the copy is made (a level's load makes the spares), not in the frame it first comes back.
        CopierOf(type);
    }

    // What the engine hands out as shared content, never changed by a copy that uses it.
    private static bool IsContent(object value) => value is Rendering.Mesh or Animation.AnimationClip or Audio.AudioClip;

    private static Action<object, object> CopierOf(Type type)
    {
        lock (Copiers)
        {
            if (!Copiers.TryGetValue(type, out Action<object, object>? copier))
            {
                copier = Compile(type);
                Copiers[type] = copier;
            }

            return copier;
        }
    }

    private static Action<object, object> Compile(Type type)
    {
        var method = new DynamicMethod("ResetForReuse_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        foreach (FieldInfo field in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
            if (field.FieldType == typeof(Navigation.NavMeshPath))
            {
                Label none = il.DefineLabel();
                Label done = il.DefineLabel();
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Dup);
                il.Emit(OpCodes.Brfalse_S, none);
                il.Emit(OpCodes.Call, typeof(Navigation.NavMeshPath).GetMethod(nameof(Navigation.NavMeshPath.ClearCorners))!);
                il.Emit(OpCodes.Br_S, done);
                il.MarkLabel(none);
                il.Emit(OpCodes.Pop);
                il.MarkLabel(done);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    // The fields the game's classes declare, down to the first engine class.
    private static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t.Assembly != typeof(Component).Assembly; t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields;
    }
}
