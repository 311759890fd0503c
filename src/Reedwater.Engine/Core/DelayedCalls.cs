using System.Reflection;

namespace Reedwater.Engine.Core;

/// <summary>
/// Calls a behaviour's parameterless operation by name after a delay in game time. The name is looked up on
/// the behaviour's own class, so a subclass's override is the one that runs.
/// </summary>
public sealed class DelayedCallRunner
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Call> _calls = new();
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
        MethodInfo? method = Find(owner.GetType(), methodName);
        if (method is null)
        {
            _engine.Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        _calls.Add(new Call(owner, methodName, method, _engine.Time.GameTime + Math.Max(0f, delay)));
    }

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
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException e) when (!_engine.RethrowExceptions && e.InnerException is not null)
            {
                _engine.Report(call.Owner, call.Name, e.InnerException);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                _pass = 0;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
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
    internal static MethodInfo? FindMethod(Type type, string name) => Find(type, name);

    private static MethodInfo? Find(Type type, string name)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue((type, name), out MethodInfo? method))
            {
                for (Type? t = type; t is not null && method is null; t = t.BaseType)
                {
                    method = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                Methods[(type, name)] = method;
            }

            return method;
        }
    }

    private readonly record struct Call(Behaviour Owner, string Name, MethodInfo Method, double DueAt);
}
