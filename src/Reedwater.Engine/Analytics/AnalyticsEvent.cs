namespace Reedwater.Engine.Analytics;

/// <summary>One event as the sinks receive it: its name, when it was sent (UTC) and its values in order.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name, DateTimeOffset utcTime, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        Name = name;
        UtcTime = utcTime;
        Values = values;
    }

    public string Name { get; }

    public DateTimeOffset UtcTime { get; }

    /// <summary>The values as the sender gave them: a scene stays a scene here; the file sink writes it as its name and build index.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Values { get; }

    /// <summary>The first value under <paramref name="key"/>, or null.</summary>
    public object? this[string key]
    {
        get
        {
            for (int i = 0; i < Values.Count; i++)
            {
                if (Values[i].Key == key)
                {
                    return Values[i].Value;
                }
            }

            return null;
        }
    }

    /// <summary>The keys in the order they were added.</summary>
    public IEnumerable<string> Keys => Values.Select(v => v.Key);

    public override string ToString() => $"{Name} {{{string.Join(", ", Values.Select(v => $"{v.Key}: {v.Value}"))}}}";
}

/// <summary>Somewhere events go: a file, a test's list, a network service.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent e);
}

/// <summary>Keeps every event it is sent, for tests and tools.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Send(AnalyticsEvent e) => _events.Add(e);

    public void Clear() => _events.Clear();

    /// <summary>The events of one name, in the order they were sent.</summary>
    public IEnumerable<AnalyticsEvent> Named(string name) => _events.Where(e => e.Name == name);
}
