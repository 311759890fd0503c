using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Reedwater.Engine.Core;

/// <summary>
/// Whether a component is a <typeparamref name="T"/>, answered from the engine's own record of each component
/// class (<see cref="ComponentKinds"/>). A cast to a type parameter asks the runtime's table of casts, which the
/// whole process shares and fills one pair of classes at a time: a pair first met in play (a frog's first visit
/// to the nest, half an hour in) is added then, and an addition that finds the table full makes a larger one,
/// tens of kilobytes at once, on the game's thread. Whether it is full by then depends on what other threads have
/// cast meanwhile, so the cost came and went with the machine's load. The engine's lookups by type (a component
/// of a type, the first behaviour of a type, a delayed call's target) ask here instead.
/// </summary>
internal static class KindOf<T>
    where T : class
{
    /// <summary>True when <paramref name="component"/> is a <typeparamref name="T"/>; the component as one then.</summary>
    public static bool Is(Component component, out T result)
    {
        Type type = component.GetType();
        if (type == typeof(T) || ComponentKinds.Of(type).Contains(typeof(T)))
        {
            result = Unsafe.As<T>(component);
            return true;
        }

        result = null!;
        return false;
    }
}

/// <summary>
/// Every class and interface each component class is, learnt when a component of the class is first attached
/// (a level's load, or a component added in play, which makes garbage anyway): a lookup by type in play is a
/// read of a set that no longer changes, whatever pair of classes it is the first to meet.
/// </summary>
internal static class ComponentKinds
{
    private static readonly ConcurrentDictionary<Type, HashSet<Type>> Known = new();

    public static HashSet<Type> Of(Type type) => Known.TryGetValue(type, out HashSet<Type>? kinds) ? kinds : Known.GetOrAdd(type, Learn);

    private static HashSet<Type> Learn(Type type)
    {
        var kinds = new HashSet<Type>(type.GetInterfaces());
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            kinds.Add(t);
        }

        return kinds;
    }
}
