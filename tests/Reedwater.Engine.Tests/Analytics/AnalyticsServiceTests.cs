/*
 * Exercises the engine's analytics from the caller's side: a test builds an engine, attaches
 * sinks, sends events through engine.Analytics and then inspects what the sinks, the file or the
 * log received. A fixed clock replaces the service's time source, so event times and a whole JSON
 * line can be compared exactly. xUnit creates a new instance of the class for each test case, so
 * every case has its own folder name, and Dispose removes that folder afterwards.
 */
using System.Text.Json;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Tests.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The 250 ms are there to show that milliseconds survive into the file (".250Z"), and the zero
    /// offset matches the Z.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 1, 9, 30, 0, 250, TimeSpan.Zero);

    /// <summary>
    /// Only a name at this point: tests that need the folder beforehand create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reedwater-analytics-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist after a test that used only memory sinks, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private GameEngine NewEngine(bool rethrow = false)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder, RethrowExceptions = rethrow });
        // Must be set before the first event is sent, since the tests compare event times with At.
        engine.Analytics.Clock = new FixedClock(At);
        return engine;
    }

    [Fact]
    public void Level_events_lead_with_name_and_index_then_keep_the_callers_order()
    {
        GameEngine engine = NewEngine();
        var sink = new MemoryAnalyticsSink();
        engine.Analytics.AddSink(sink);

        engine.Analytics.LevelStart("Level1", 1);
        // The keys are deliberately not in alphabetical order, so a service that sorted them would
        // fail the check on Keys below.
        engine.Analytics.LevelComplete("Level1", 1, new Dictionary<string, object> { ["z"] = 1, ["a"] = 2.5f, ["m"] = "x" });
        engine.Analytics.LevelQuit("Level2", 2, new Dictionary<string, object> { ["secondsPlayed"] = 3f });
        engine.Analytics.CustomEvent("Plain");
        engine.Analytics.CustomEvent("Ordered", new Dictionary<string, object> { ["b"] = 1, ["a"] = 2 });

        Assert.Equal(["level_start", "level_complete", "level_quit", "Plain", "Ordered"], sink.Events.Select(e => e.Name));
        Assert.All(sink.Events, e => Assert.Equal(At, e.UtcTime));
        Assert.Equal(["level_name", "level_index"], sink.Events[0].Keys);
        Assert.Equal(["level_name", "level_index", "z", "a", "m"], sink.Events[1].Keys);
        // Unboxing needs the exact type, so these casts also prove that the index stayed an int
        // and the seconds a float.
        Assert.Equal(("Level2", 2, 3f), ((string)sink.Events[2]["level_name"]!, (int)sink.Events[2]["level_index"]!, (float)sink.Events[2]["secondsPlayed"]!));
        Assert.Empty(sink.Events[3].Values);
        Assert.Equal(["b", "a"], sink.Events[4].Keys);
    }

    [Fact]
    public void Switched_off_nothing_reaches_the_sinks_and_switched_on_again_it_does()
    {
        GameEngine engine = NewEngine();
        var sink = new MemoryAnalyticsSink();
        engine.Analytics.AddSink(sink);

        engine.Analytics.Enabled = false;
        engine.Analytics.LevelStart("Level1", 1);
        engine.Analytics.CustomEvent("LayEgg");
        Assert.Empty(sink.Events);

        engine.Analytics.Enabled = true;
        engine.Analytics.CustomEvent("LayEgg");
        // One event, not three: those sent while switched off are dropped, not held back for
        // later.
        Assert.Single(sink.Events);
    }

    [Fact]
    public void A_failing_sink_is_logged_once_and_the_others_still_get_every_event()
    {
        GameEngine engine = NewEngine();
        var after = new MemoryAnalyticsSink();
        // The failing sink goes first, so the second one receives events only if the exception is
        // contained inside the service.
        engine.Analytics.AddSink(new ThrowingSink());
        engine.Analytics.AddSink(after);

        engine.Analytics.CustomEvent("A");
        engine.Analytics.CustomEvent("B");

        Assert.Equal(2, after.Events.Count);
        // Two events mean two exceptions, but only one log line may name the sink.
        Assert.Single(engine.Log.Lines, l => l.Contains("ThrowingSink", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_gets_one_json_object_per_line_with_scenes_as_name_and_build_index()
    {
        GameEngine engine = NewEngine();
        JsonLinesAnalyticsSink file = JsonLinesAnalyticsSink.InDataDirectory(engine);
        engine.Analytics.AddSink(file);
        var level = new Scene("Level2", 2);

        engine.Analytics.CustomEvent("HashEggs", new Dictionary<string, object> { ["level"] = level, ["eggs"] = 3 });
        // NaN has no JSON number form and is expected as the string "NaN"; the quotes in the name
        // check the escaping.
        engine.Analytics.LevelQuit("Level2", 2, new Dictionary<string, object> { ["secondsPlayed"] = 12.5f, ["odd"] = float.NaN, ["name"] = "say \"hi\"" });

        Assert.Equal(Path.Combine(_folder, "analytics.jsonl"), file.Path);
        string[] lines = File.ReadAllLines(file.Path);
        Assert.Equal(2, lines.Length);
        // Comparing the whole line pins the property order and the time format as well as the
        // values, so any change to the file's layout shows up here.
        Assert.Equal("""{"name":"HashEggs","time":"2026-12-01T09:30:00.250Z","values":{"level":{"name":"Level2","buildIndex":2},"eggs":3}}""", lines[0]);

        using JsonDocument quit = JsonDocument.Parse(lines[1]);
        JsonElement values = quit.RootElement.GetProperty("values");
        Assert.Equal("level_quit", quit.RootElement.GetProperty("name").GetString());
        Assert.Equal(["level_name", "level_index", "secondsPlayed", "odd", "name"], values.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12.5, values.GetProperty("secondsPlayed").GetDouble());
        Assert.Equal("NaN", values.GetProperty("odd").GetString());
        Assert.Equal("say \"hi\"", values.GetProperty("name").GetString());
        Assert.Equal(0, file.Failures);
    }

    [Fact]
    public void The_file_is_appended_to_across_runs()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, JsonLinesAnalyticsSink.FileName);
        // The earlier line ends with a line break, so the appended event starts on a line of its
        // own.
        File.WriteAllText(path, "{\"name\":\"earlier\"}\n");
        GameEngine engine = NewEngine();
        engine.Analytics.AddSink(JsonLinesAnalyticsSink.InDataDirectory(engine));

        engine.Analytics.CustomEvent("LayEgg");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"name\":\"earlier\"}", lines[0]);
        Assert.StartsWith("{\"name\":\"LayEgg\"", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs with RethrowExceptions off and on: a failed write must not escape CustomEvent even when
    /// the engine is told to rethrow.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_written_is_logged_once_and_play_goes_on(bool rethrow)
    {
        // The data "folder" is a plain file, so nothing can be made under it.
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        GameEngine engine = NewEngine(rethrow);
        var file = new JsonLinesAnalyticsSink(Path.Combine(blocker, JsonLinesAnalyticsSink.FileName), engine.Log);
        var memory = new MemoryAnalyticsSink();
        // Added ahead of the memory sink, whose three events then show that a failed write does
        // not hold up later sinks.
        engine.Analytics.AddSink(file);
        engine.Analytics.AddSink(memory);

        for (int i = 0; i < 3; i++)
        {
            engine.Analytics.CustomEvent("LayEgg");
        }

        // Every failed write is counted, though only the first leaves a log line.
        Assert.Equal(3, file.Failures);
        Assert.Equal(3, memory.Events.Count);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Cannot write the analytics file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overrides GetUtcNow alone; timers and timestamps would still come from the base class.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The failure test searches the log for this type's name, so a rename must be made there too.
    /// </summary>
    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Send(AnalyticsEvent e) => throw new InvalidOperationException("offline");
    }
}
