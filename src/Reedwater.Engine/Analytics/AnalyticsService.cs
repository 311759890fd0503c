using Reedwater.Engine.Core;

namespace Reedwater.Engine.Analytics;

/// <summary>
/// Custom events and the standard level events, handed to every sink in the order the sinks were added.
/// The game never looks at a result: a sink that fails is reported once in the log and play goes on.
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>Name of the standard event sent when a level begins.</summary>
    public const string LevelStartEvent = "level_start";

    /// <summary>Name of the standard event sent when a level ends with its goal met.</summary>
    public const string LevelCompleteEvent = "level_complete";

    /// <summary>Name of the standard event sent when a level is left unfinished.</summary>
    public const string LevelQuitEvent = "level_quit";

    /// <summary>Key of the level's name in the standard level events.</summary>
    public const string LevelNameKey = "level_name";

    /// <summary>Key of the level's build index in the standard level events.</summary>
    public const string LevelIndexKey = "level_index";

    private readonly List<IAnalyticsSink> _sinks = new();
    private readonly HashSet<IAnalyticsSink> _failedSinks = new(ReferenceEqualityComparer.Instance);

    internal AnalyticsService(GameEngine engine)
    {
        Engine = engine;
    }

    /// <summary>False: events are dropped before they reach any sink.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where the events' UTC time comes from; tests put a fixed clock here.</summary>
    public TimeProvider Clock { get; set; } = Determinism.RealWorld.Clock;

    public IReadOnlyList<IAnalyticsSink> Sinks => _sinks;

    internal GameEngine Engine { get; }

    public void AddSink(IAnalyticsSink sink) => _sinks.Add(sink);

    public bool RemoveSink(IAnalyticsSink sink) => _sinks.Remove(sink);

    /// <summary>An event of the game's own, with its values in the order they were added to <paramref name="values"/>.</summary>
    public void CustomEvent(string eventName, Dictionary<string, object>? values = null)
    {
        if (!Enabled || _sinks.Count == 0)
        {
            return;
        }

        var entries = new List<KeyValuePair<string, object?>>(values?.Count ?? 0);
        AddValues(entries, values);
        Send(new AnalyticsEvent(eventName, Clock.GetUtcNow(), entries));
    }

    public void LevelStart(string levelName, int levelIndex, Dictionary<string, object>? values = null) =>
        SendLevel(LevelStartEvent, levelName, levelIndex, values);

    public void LevelComplete(string levelName, int levelIndex, Dictionary<string, object>? values = null) =>
        SendLevel(LevelCompleteEvent, levelName, levelIndex, values);

    public void LevelQuit(string levelName, int levelIndex, Dictionary<string, object>? values = null) =>
        SendLevel(LevelQuitEvent, levelName, levelIndex, values);

    private void SendLevel(string eventName, string levelName, int levelIndex, Dictionary<string, object>? values)
    {
        if (!Enabled || _sinks.Count == 0)
        {
            return;
        }

        var entries = new List<KeyValuePair<string, object?>>(2 + (values?.Count ?? 0))
        {
            new(LevelNameKey, levelName),
            new(LevelIndexKey, levelIndex),
        };
        AddValues(entries, values);
        Send(new AnalyticsEvent(eventName, Clock.GetUtcNow(), entries));
    }

    // A dictionary that has only been added to enumerates in insertion order, which is the order the game means.
    private static void AddValues(List<KeyValuePair<string, object?>> entries, Dictionary<string, object>? values)
    {
        if (values is null)
        {
            return;
        }

        foreach (KeyValuePair<string, object> pair in values)
        {
            entries.Add(new KeyValuePair<string, object?>(pair.Key, pair.Value));
        }
    }

    private void Send(AnalyticsEvent e)
    {
        // By index: a sink may add another while it handles the event.
        for (int i = 0; i < _sinks.Count; i++)
        {
            IAnalyticsSink sink = _sinks[i];
            try
            {
                sink.Send(e);
            }
            catch (Exception ex) when (!Engine.RethrowExceptions)
            {
                if (_failedSinks.Add(sink))
                {
                    Engine.Log.Write($"Analytics sink {sink.GetType().Name} failed: {ex.Message}");
                }
            }
        }
    }
}
