using System.Reflection;
using System.Runtime.CompilerServices;

namespace Reedwater.Engine.Hosting;

/// <summary>
/// Readies the code of the game's assemblies on a worker while the player is still on the title: every method
/// the runtime would otherwise compile the first time play reaches it (the first death, the first stick a
/// beaver carries home, the duck's first bump into the shore) is compiled, or its ahead-of-time code made ready,
/// without being run. Nothing is called and nothing of the game is touched, so play is the same with or without
/// it; only the frames that met new code no longer wait for the compiler.
/// </summary>
public static class CodeWarmUp
{
    private static readonly Lock Gate = new();
    private static Task<int>? s_started;

    /// <summary>Starts the work once per process; later calls return the same task (its result: methods readied).</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        lock (Gate)
        {
            return s_started ??= Task.Factory.StartNew(() => Ready(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Readies every method of <paramref name="assemblies"/> that can be readied without running it; returns how many.</summary>
    public static int Ready(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        int readied = 0;
        var closed = new HashSet<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                readied += ReadyType(type);
                CollectHeld(type, closed);
            }
        }

        foreach (Type type in closed)
        {
            readied += ReadyType(type);
        }

        return readied;
    }

    /// <summary>
    /// The platform's collections as the game's fields hold them over its own values (a dictionary of pairs, a
    /// list of cells): each such one has code of its own, made on first use, that no ahead-of-time build holds.
    /// Those over references share code that is ready already.
    /// </summary>
    private static void CollectHeld(Type type, HashSet<Type> closed)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        foreach (FieldInfo field in type.GetFields(Declared))
        {
            AddClosed(field.FieldType, closed, depth: 0);
        }
    }

    private static void AddClosed(Type type, HashSet<Type> closed, int depth)
    {
        if (depth > 3 || type.ContainsGenericParameters)
        {
            return;
        }

        if (type.HasElementType)
        {
            AddClosed(type.GetElementType()!, closed, depth + 1);
            return;
        }

        if (!type.IsConstructedGenericType)
        {
            return;
        }

        Type[] arguments = type.GetGenericArguments();
        if (Array.Exists(arguments, a => a.IsValueType) && closed.Add(type))
        {
            // Its enumerator and the like, made over the same values.
            foreach (Type nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
                {
                    try
                    {
                        closed.Add(nested.MakeGenericType(arguments));
                    }
                    catch (ArgumentException)
                    {
                        // Its own constraints rule these values out: it is never made over them.
                    }
                }
            }
        }

        foreach (Type argument in arguments)
        {
            AddClosed(argument, closed, depth + 1);
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static int ReadyType(Type type)
    {
        // Open generic code has no one body to compile; each use makes its own.
        if (type.ContainsGenericParameters)
        {
            return 0;
        }

        int readied = 0;
        foreach (MethodInfo method in type.GetMethods(Declared))
        {
            readied += ReadyMethod(method);
        }

        foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
        {
            // A type's own initializer is left to its first use: it would only run once anyway.
            if (!constructor.IsStatic)
            {
                readied += ReadyMethod(constructor);
            }
        }

        return readied;
    }

    private static int ReadyMethod(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return 0;
        }

        try
        {
            Type? owner = method.DeclaringType;
            if (owner is { IsConstructedGenericType: true })
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. owner.GetGenericArguments().Select(a => a.TypeHandle)]);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }

            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or NotSupportedException or InvalidProgramException)
        {
            // A method the runtime cannot ready ahead is compiled where it is first called, as without this.
            return 0;
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return partial.Types.OfType<Type>();
        }
    }
}
