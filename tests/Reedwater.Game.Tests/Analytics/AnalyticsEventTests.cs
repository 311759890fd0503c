/*
 * Checks which analytics events reach the recording sink, and with what keys, values and value
 * types, as scenes start, are left and are shut down. The tests run a whole game through
 * GameHarness, push counters into TutorialAnalytics and NestAnalytics by hand, then read the sink
 * by event name. Most start from Level(), which opens level 2 and empties the sink; Leave() loads
 * the start menu, which is what makes the level send its closing statistics. Whether that closing
 * event is a quit or a completion depends on a finished nest having been reported first. Times are
 * worked out from frame counts, with 60 unpaused steps making one second.
 */
using Analytics;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using static Analytics.TutorialAnalytics;

namespace Reedwater.Game.Tests.Analytics;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so this class takes turns with the
/// others that carry the same name.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class AnalyticsEventTests
{
    /// <summary>
    /// The order counts: it is compared with the event's keys as sent. It also groups the values by
    /// type, two floats for peas at indices 3 and 4, then five ints from index 5 on, which the quit
    /// test slices off with [5..].
    /// </summary>
    private static readonly string[] StatisticsKeys =
    [
        "level_name", "level_index", "secondsPlayed", "totalPeasCollected", "totalPeasLost", "totalSticksCollected",
        "totalQuack", "totalDash", "beaverKill", "alligatorKill",
    ];

    // Level 2 holding only its two analytics objects, entered from the start menu; the sink is emptied after.
    private static (GameHarness Game, TutorialAnalytics Tutorial, NestAnalytics Nest, Scene Level) Level()
    {
        // The harness is returned undisposed, so the calling test owns it and wraps it in a using
        // block.
        var game = new GameHarness();
        game.Step();
        Scene level = game.Open(2, AnalyticsSetup.AddToLevel);
        // Events sent on the way into the level would break the later Assert.Single checks. The
        // nest's opening report is not lost by this, because it only arrives with the next step.
        game.Analytics.Clear();
        var tutorial = game.Find(AnalyticsSetup.AnalyticsObject).GetComponent<TutorialAnalytics>()!;
        var nest = game.Find(AnalyticsSetup.NestAnalyticsObject).GetComponent<NestAnalytics>()!;
        return (game, tutorial, nest, level);
    }

    private static void Leave(GameHarness game)
    {
        // Loading scene 0 leaves the level, and the step runs a frame before the caller reads the
        // sink.
        game.Engine.Scenes.LoadScene(0);
        game.Step();
    }

    [Fact]
    public void The_start_menu_and_each_level_of_the_build_send_their_level_start()
    {
        using var game = new GameHarness();
        game.Step();
        game.Engine.Scenes.LoadScene(1);
        game.Step();

        // The harness comes up in the start menu without a load, so the first step accounts for
        // StartMenu at index 0 and the explicit load for Level1 at index 1.
        AnalyticsEvent[] starts = game.Analytics.Named(AnalyticsService.LevelStartEvent).ToArray();
        Assert.Equal([("StartMenu", 0), ("Level1", 1)], starts.Select(e => ((string)e["level_name"]!, (int)e["level_index"]!)));
        Assert.Equal(["level_name", "level_index"], starts[1].Keys);

        // The nest reporter is active from the start, so its opening report comes before the first frame tick.
        AnalyticsEvent opened = Assert.Single(game.Analytics.Named("NestMenuOpened"));
        // A single report over both scenes means the start menu sent none, and the reference check
        // ties the one found to the level now active.
        Assert.Same(game.Engine.Scenes.ActiveScene, opened["level"]);
    }

    [Fact]
    public void Leaving_before_a_nest_is_finished_is_a_quit_with_the_statistics_and_paused_time_left_out()
    {
        (GameHarness game, TutorialAnalytics tutorial, _, _) = Level();
        using (game)
        {
            // 30 frames before the pause and 30 after it make 60 / 60 = 1 second. The 120 frames
            // at time scale 0 must add nothing; counted in, they would give 3 seconds.
            game.Step(30);
            game.Engine.Time.TimeScale = 0f;
            game.Step(120);
            game.Engine.Time.TimeScale = 1f;
            game.Step(30);

            // The peas add up as amounts, 2.5 + 1 = 3.5, while sticks, quacks, dashes and deaths
            // go up by one a call.
            tutorial.IncreaseScore(2.5f);
            tutorial.IncreaseScore(1f);
            tutorial.LostPeas(1.25f);
            for (int i = 0; i < 3; i++)
            {
                tutorial.IncrementSticks();
            }

            tutorial.IncrementQuacks();
            tutorial.IncrementDashes();
            tutorial.IncrementDashes();
            tutorial.IncrementDeaths("Beaver");
            tutorial.IncrementDeaths("Alligator");
            Leave(game);

            // No nest was reported finished, so leaving must give a quit and no completion at all.
            Assert.Empty(game.Analytics.Named(AnalyticsService.LevelCompleteEvent));
            AnalyticsEvent quit = Assert.Single(game.Analytics.Named(AnalyticsService.LevelQuitEvent));
            Assert.Equal(StatisticsKeys, quit.Keys);
            Assert.Equal(("Level2", 2), ((string)quit["level_name"]!, (int)quit["level_index"]!));
            Assert.Equal(1f, Assert.IsType<float>(quit["secondsPlayed"]), 3);
            Assert.Equal(3.5f, Assert.IsType<float>(quit["totalPeasCollected"]));
            Assert.Equal(1.25f, Assert.IsType<float>(quit["totalPeasLost"]));
            // In key order: 3 sticks, 1 quack, 2 dashes, 1 beaver kill, 1 alligator kill. IsType
            // also fails if a count is sent as anything but an int.
            Assert.Equal([3, 1, 2, 1, 1], StatisticsKeys[5..].Select(k => Assert.IsType<int>(quit[k])));
        }
    }

    [Fact]
    public void Every_finished_nest_report_is_sent_with_the_moment_and_the_level_still_completes_once()
    {
        (GameHarness game, TutorialAnalytics tutorial, _, _) = Level();
        using (game)
        {
            // The first report falls at 60 frames, 1.0 s, before any death. The death and 30 more
            // frames put the next at 1.5 s with one death, and the third follows in the same
            // frame, so it repeats those values.
            game.Step(60);
            tutorial.SetLevelPlayState(LevelPlayState.NestCompleted);
            tutorial.IncrementDeaths("Alligator");
            game.Step(30);
            tutorial.SetLevelPlayState(LevelPlayState.NestCompleted);
            tutorial.SetLevelPlayState(LevelPlayState.NestCompleted);

            AnalyticsEvent[] builds = game.Analytics.Named("TutorialNestBuild").ToArray();
            Assert.Equal(3, builds.Length);
            Assert.All(builds, b => Assert.Equal(["secondsPlayed", "deaths"], b.Keys));
            Assert.Equal([1f, 1.5f, 1.5f], builds.Select(b => MathF.Round(Assert.IsType<float>(b["secondsPlayed"]), 3)));
            Assert.Equal([0, 1, 1], builds.Select(b => Assert.IsType<int>(b["deaths"])));

            // The app ends while in the level.
            game.Engine.Shutdown();
            // Three finished reports still end in one completion, sent by the shutdown without any
            // scene change.
            AnalyticsEvent complete = Assert.Single(game.Analytics.Named(AnalyticsService.LevelCompleteEvent));
            Assert.Equal(StatisticsKeys, complete.Keys);
            Assert.Equal(1, complete["alligatorKill"]);
            Assert.Empty(game.Analytics.Named(AnalyticsService.LevelQuitEvent));
        }
    }

    // Columns: the killer's tag, then the alligator and beaver counts it should leave. Every death counts in "deaths".
    [Theory]
    [InlineData("Alligator", 1, 0)]
    [InlineData("Beaver", 0, 1)]
    [InlineData("alligator", 0, 0)]
    [InlineData("Frog", 0, 0)]
    [InlineData("", 0, 0)]
    public void A_death_counts_by_the_killers_exact_tag(string killer, int alligator, int beaver)
    {
        (GameHarness game, TutorialAnalytics tutorial, _, _) = Level();
        using (game)
        {
            tutorial.IncrementDeaths(killer);
            // Finishing the nest does two jobs here: it sends the report holding the total deaths,
            // and it turns the closing event into a completion, which holds the counts by killer.
            tutorial.SetLevelPlayState(LevelPlayState.NestCompleted);
            Leave(game);

            // The total is 1 even for a tag that matches neither animal. "alligator" in lower
            // case, for instance, gives deaths 1 but leaves both kill counts at 0.
            Assert.Equal(1, Assert.Single(game.Analytics.Named("TutorialNestBuild"))["deaths"]);
            AnalyticsEvent complete = Assert.Single(game.Analytics.Named(AnalyticsService.LevelCompleteEvent));
            Assert.Equal((alligator, beaver), ((int)complete["alligatorKill"]!, (int)complete["beaverKill"]!));
        }
    }

    [Fact]
    public void Egg_events_carry_the_level_scene_itself()
    {
        (GameHarness game, _, NestAnalytics nest, Scene level) = Level();
        using (game)
        {
            game.Step();
            AnalyticsEvent opened = Assert.Single(game.Analytics.Named("NestMenuOpened"));
            Assert.Equal(["level"], opened.Keys);
            // Same compares references, so the event has to hold the scene object and not its name
            // or a copy.
            Assert.Same(level, opened["level"]);

            nest.LayEgg();
            nest.HashEggs(3);

            AnalyticsEvent laid = Assert.Single(game.Analytics.Named("LayEgg"));
            Assert.Equal(["level"], laid.Keys);
            Assert.Same(level, laid["level"]);
            AnalyticsEvent hatched = Assert.Single(game.Analytics.Named("HashEggs"));
            Assert.Equal(["level", "eggs"], hatched.Keys);
            Assert.Same(level, hatched["level"]);
            Assert.Equal(3, Assert.IsType<int>(hatched["eggs"]));
        }
    }
}
