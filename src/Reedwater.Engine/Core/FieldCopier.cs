using System.Reflection;
using System.Reflection.Emit;

namespace Reedwater.Engine.Core;

/// <summary>
/// Puts every field of a reused component back as a snapshot of it holds them, engine and game classes alike,
/// without boxing: one small compiled copy per class. Every field below <see cref="Component"/> (or
/// <see cref="Behaviour"/>, whose life the pool runs itself) is copied unless it is marked
/// <see cref="KeptOnReuseAttribute"/>, so a field added later is reset with nobody editing a list. What follows
/// from the fields through the engine (a body back in the world, a player back on the animation lists) is
/// re-applied afterwards by the component's own <see cref="Component.OnReused"/>.
/// </summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, Plan> Plans = new();

    /// <summary>
    /// A reused copy can be reset only if its fields hold nothing it could have changed in place: values,
    /// text, templates, shared content of the engine's (meshes, clips), values marked shared and parts of the
    /// copy itself. A path of its own is emptied, as a new one is, and so is a read-only list, set or table of
    /// its own that the template left empty. Returns the compiled copy, made now, while the copy is made (a
    /// level's load makes the spares), not in the frame it first comes back.
    /// </summary>
    public static Action<object, object> CheckFresh(Component component, HashSet<object> partsOfCopy, string template)
    {
        Type type = component.GetType();
        Plan plan = PlanOf(type);
        foreach (Held held in plan.References)
        {
            object? value = held.Field.GetValue(component);
            if (value is null)
            {
                continue;
            }

            if (held.OwnBuffer)
            {
                if (CountOf(value) != 0)
                {
                    throw new NotSupportedException($"Template '{template}' is reusable, but {type.Name}.{held.Field.Name} is not empty as made: a reused copy could not be reset with it");
                }

                continue;
            }

            bool shared = held.Shared || value is string or Template or Delegate or Type || IsContent(value)
                || (held.PathField && value is Navigation.NavMeshPath);
            if (!shared && !partsOfCopy.Contains(value))
            {
                throw new NotSupportedException($"Template '{template}' is reusable, but {type.Name}.{held.Field.Name} holds a {value.GetType().Name} that a reused copy could not be reset with");
            }
        }

        return plan.Copier;
    }

    // A class's compiled copy and the reference fields a fresh copy's check looks at, read from the class once:
    // a mass spawn makes thousands of copies, and looking the fields and their marks up again for each doubled it.
    private sealed record Plan(Action<object, object> Copier, Held[] References);

    private readonly record struct Held(FieldInfo Field, bool OwnBuffer, bool Shared, bool PathField);

    // What the engine hands out as shared content (a level's navigation mesh too), never changed by a copy that uses it.
    private static bool IsContent(object value) => value is Rendering.Mesh or Animation.AnimationClip or Audio.AudioClip or Navigation.NavMesh;

    // A read-only collection the component made for itself: emptied on reuse, as it was made.
    private static bool IsOwnBuffer(FieldInfo field)
    {
        Type t = field.FieldType;
        if (!field.IsInitOnly || !t.IsGenericType)
        {
            return false;
        }

        Type made = t.GetGenericTypeDefinition();
        return made == typeof(List<>) || made == typeof(HashSet<>) || made == typeof(Dictionary<,>);
    }

    private static int CountOf(object collection) =>
        collection is System.Collections.ICollection c ? c.Count : (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;

    private static Plan PlanOf(Type type)
    {
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out Plan? plan))
            {
                Action<object, object> copier = Compile(type);

                // Called once with nothing to copy: a compiled copy is turned into machine code on its first call,
                // and this way that happens while the copy is made, not in the frame it first comes back.
                copier(null!, null!);
                var held = new List<Held>();
                foreach (FieldInfo field in FieldsOf(type))
                {
                    if (!field.FieldType.IsValueType)
                    {
                        held.Add(new Held(field, IsOwnBuffer(field), field.IsDefined(typeof(SharedOnReuseAttribute), inherit: false), field.FieldType == typeof(Navigation.NavMeshPath)));
                    }
                }

                plan = new Plan(copier, [.. held]);
                Plans[type] = plan;
            }

            return plan;
        }
    }

    private static Action<object, object> Compile(Type type)
    {
        var method = new DynamicMethod("ResetForReuse_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        Label copy = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Brtrue, copy);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(copy);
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
                EmitEmpty(il, type, field, typeof(Navigation.NavMeshPath).GetMethod(nameof(Navigation.NavMeshPath.ClearCorners))!);
            }
            else if (IsOwnBuffer(field))
            {
                EmitEmpty(il, type, field, field.FieldType.GetMethod("Clear", Type.EmptyTypes)!);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    // to.field?.Clear(), as the copy's field now holds it.
    private static void EmitEmpty(ILGenerator il, Type type, FieldInfo field, MethodInfo clear)
    {
        Label none = il.DefineLabel();
        Label done = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Brfalse_S, none);
        il.Emit(OpCodes.Callvirt, clear);
        il.Emit(OpCodes.Br_S, done);
        il.MarkLabel(none);
        il.Emit(OpCodes.Pop);
        il.MarkLabel(done);
    }

    /// <summary>The fields a reset puts back: every class's own below <see cref="Component"/> and <see cref="Behaviour"/>, but those kept on purpose.</summary>
    internal static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(KeptOnReuseAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }
}
