using System.Reflection;

namespace Reedwater.Engine.Core;

/// <summary>
/// Calls a behaviour's parameterless operation by name after a delay in game time. The name is looked up on
/// the behaviour's own class, so a subclass's override is the one that runs.
/// </summary>
public sealed class DelayedCallRunner
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly Dictionary<(Type, string), MethodCaller?> Methods = new();

    // Room for the calls a busy level has waiting at once, made with the engine rather than in play.
    private readonly List<Call> _calls = new(64);
    private readonly GameEngine _engine;
    private int _pass;
    private int _cursor;

    internal DelayedCallRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _calls.Count;

    public void Schedule(Behaviour owner, string methodName, float delay)
    {
        MethodCaller? method = Find(owner.GetType(), methodName);
        if (method is null)
        {
            _engine.Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        _calls.Add(new Call(owner, methodName, method, _engine.Time.GameTime + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Looks up now what a delayed call of <paramref name="methodName"/> on <paramref name="owner"/> will run,
    /// so that the first one, in play, finds it ready. A missing method is reported when it is scheduled.
    /// </summary>
    public static void Prepare(Behaviour owner, string methodName) => Find(owner.GetType(), methodName);

    public void Cancel(Behaviour owner, string methodName)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner == owner && _calls[i].Name == methodName)
            {
                Remove(i);
            }
        }
    }

    public void CancelAll(Behaviour owner)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner == owner)
            {
                Remove(i);
            }
        }
    }

    public bool IsScheduled(Behaviour owner, string methodName)
    {
        foreach (Call c in _calls)
        {
            if (c.Owner == owner && c.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        // Only calls that were waiting when the pass began: one scheduled now with no delay waits for the
        // next frame, so a call that schedules itself again cannot spin forever.
        double now = _engine.Time.GameTime;
        _pass = _calls.Count;
        for (_cursor = 0; _cursor < _pass; _cursor++)
        {
            Call call = _calls[_cursor];
            if (call.DueAt > now)
            {
                continue;
            }

            Remove(_cursor);
            if (call.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Method.Call(call.Owner);
            }
            catch (Exception e) when (!_engine.RethrowExceptions)
            {
                _engine.Report(call.Owner, call.Name, e);
            }
            catch
            {
                _pass = 0;
                throw;
            }
        }

        _pass = 0;
    }

    // Keeps the running pass on track when a call cancels others (or itself) while it runs.
    private void Remove(int index)
    {
        _calls.RemoveAt(index);
        if (index < _pass)
        {
            _pass--;
            if (index <= _cursor)
            {
                _cursor--;
            }
        }
    }

    /// <summary>The parameterless method a delayed call of <paramref name="name"/> on <paramref name="type"/> would run (clip events use the same lookup).</summary>
    internal static MethodCaller? FindMethod(Type type, string name) => Find(type, name);

    private static MethodCaller? Find(Type type, string name)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue((type, name), out MethodCaller? caller))
            {
                MethodInfo? method = null;
                for (Type? t = type; t is not null && method is null; t = t.BaseType)
                {
                    method = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                caller = method is null ? null : MethodCaller.For(method);
                Methods[(type, name)] = caller;
            }

            return caller;
        }
    }

    private readonly record struct Call(Behaviour Owner, string Name, MethodCaller Method, double DueAt);
}

/// <summary>
/// Calls one parameterless method of a behaviour. A method that returns nothing is called straight through a
/// delegate made once, so a call makes no garbage; any other (one that returns a value) goes through reflection.
/// Whatever the method throws comes out as it was thrown.
/// </summary>
internal abstract class MethodCaller
{
    public abstract void Call(Behaviour target);

    public static MethodCaller For(MethodInfo method)
    {
        if (method.ReturnType == typeof(void) && !method.ContainsGenericParameters && method.DeclaringType is { } declaring
            && typeof(Behaviour).IsAssignableFrom(declaring))
        {
            Type direct = typeof(Direct<>).MakeGenericType(declaring);
            return (MethodCaller)Activator.CreateInstance(direct, method)!;
        }

        return new Reflected(method);
    }

    // An open delegate on a virtual method still calls the target's own override.
    private sealed class Direct<T>(MethodInfo method) : MethodCaller
        where T : Behaviour
    {
        private readonly Action<T> _call = method.CreateDelegate<Action<T>>();

        public override void Call(Behaviour target) => _call(KindOf<T>.Is(target, out T t) ? t : throw new InvalidCastException($"{target.GetType().Name} is not a {typeof(T).Name}"));
    }

    private sealed class Reflected(MethodInfo method) : MethodCaller
    {
        public override void Call(Behaviour target)
        {
            try
            {
                method.Invoke(target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }
}
