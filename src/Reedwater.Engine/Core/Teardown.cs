namespace Reedwater.Engine.Core;

/// <summary>
/// Puts this behaviour's destroyed call after those of every behaviour of the listed types (a class, a base
/// class or an interface) that is torn down with it when a scene ends (left, reloaded or the app ending).
/// </summary>
/// <remarks>
/// <para>
/// When a scene ends, its behaviours' destroyed calls run in execution order, the order their first-frame
/// calls ran in, whatever order their objects were made in; the objects kept across loads go last, after the
/// whole scene. This attribute moves a behaviour later than that where it reads what others write in their
/// destroyed calls: for example, a level's save behaviour that records what every other behaviour of the
/// level has written back (naming <see cref="Behaviour"/> puts it after all of them):
/// </para>
/// <code>
/// [ExecutionOrder(-1000)]             // starts before everything in the level
/// [TeardownAfter(typeof(Behaviour))]  // but is torn down after every other behaviour of it
/// public sealed class SaveScene : Behaviour { ... }
/// </code>
/// <para>
/// It is honoured among the behaviours torn down together; a single object destroyed during play is torn
/// down at the end of its frame, parent first. Inherited by subclasses. A loop (A after B, B after A) is
/// written to the log and those behaviours fall back to execution order.
/// </para>
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class TeardownAfterAttribute(params Type[] types) : Attribute
{
    private static readonly Dictionary<Type, Type[]> Cache = new();

    /// <summary>The types whose behaviours are torn down first.</summary>
    public IReadOnlyList<Type> Types { get; } = types;

    internal static Type[] Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out Type[]? after))
            {
                var attributes = (TeardownAfterAttribute[])GetCustomAttributes(type, typeof(TeardownAfterAttribute), inherit: true);
                after = attributes.SelectMany(a => a.Types).Distinct().ToArray();
                Cache[type] = after;
            }

            return after;
        }
    }
}

/// <summary>Reorders a scene's dying behaviours, already in execution order, so that each comes after what it declared.</summary>
internal sealed class Teardown(Log log)
{
    private readonly List<Waiting> _waiting = new();
    private readonly List<Behaviour> _result = new();

    public void Arrange(List<Behaviour> behaviours)
    {
        _waiting.Clear();
        foreach (Behaviour b in behaviours)
        {
            Type[] after = TeardownAfterAttribute.Of(b.GetType());
            if (after.Length > 0)
            {
                _waiting.Add(new Waiting(b, after, Count(behaviours, b, after)));
            }
        }

        if (_waiting.Count == 0)
        {
            return;
        }

        // In execution order, each behaviour that still waits for others is held back and put right after
        // the last of them.
        _result.Clear();
        foreach (Behaviour b in behaviours)
        {
            int w = IndexOfWaiting(b);
            if (w >= 0 && _waiting[w].Pending > 0)
            {
                _waiting[w] = _waiting[w] with { Held = true };
                continue;
            }

            Emit(b);
        }

        // What is still held waits in a loop: it goes in execution order.
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (!_waiting[i].Emitted)
            {
                log.Write($"Teardown order of {_waiting[i].Behaviour.GetType().Name} on '{_waiting[i].Behaviour.SceneObject.Name}' waits in a loop; it runs in execution order");
                _waiting[i] = _waiting[i] with { Pending = 0, Held = false };
                Emit(_waiting[i].Behaviour);
            }
        }

        behaviours.Clear();
        behaviours.AddRange(_result);
        _result.Clear();
        _waiting.Clear();
    }

    private void Emit(Behaviour b)
    {
        _result.Add(b);
        int own = IndexOfWaiting(b);
        if (own >= 0)
        {
            _waiting[own] = _waiting[own] with { Emitted = true };
        }

        for (int i = 0; i < _waiting.Count; i++)
        {
            Waiting w = _waiting[i];
            if (w.Emitted || w.Behaviour == b || !Matches(b, w.After))
            {
                continue;
            }

            w = w with { Pending = w.Pending - 1 };
            _waiting[i] = w;
            if (w.Pending == 0 && w.Held)
            {
                _waiting[i] = w with { Held = false };
                Emit(w.Behaviour);
            }
        }
    }

    private int IndexOfWaiting(Behaviour b)
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Behaviour == b)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Count(List<Behaviour> behaviours, Behaviour self, Type[] after)
    {
        int count = 0;
        foreach (Behaviour b in behaviours)
        {
            if (b != self && Matches(b, after))
            {
                count++;
            }
        }

        return count;
    }

    private static bool Matches(Behaviour b, Type[] types)
    {
        foreach (Type t in types)
        {
            if (t.IsInstanceOfType(b))
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Waiting(Behaviour Behaviour, Type[] After, int Pending, bool Held = false, bool Emitted = false);
}
