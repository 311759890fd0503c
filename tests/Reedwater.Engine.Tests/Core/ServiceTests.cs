/*
 * Checks how an engine hands out services by type: one is made on the first ask and shared after
 * that, and one set beforehand takes the maker's place. The tests build their own engines, since a
 * service belongs to the engine it was asked from.
 */
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public sealed class ServiceTests
{
    private sealed class Counter
    {
        public int Made;
    }

    private sealed class Settings
    {
        public bool Shown;
    }

    [Fact]
    public void A_service_is_made_once_per_engine_and_one_set_beforehand_is_kept()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var makes = new Counter();
        // The maker counts its runs, so two asks show both that the instance is shared and that
        // Made stops at 1.
        Counter First() => engine.Service(_ => { makes.Made++; return makes; });

        Assert.Same(First(), First());
        Assert.Equal(1, makes.Made);
        Assert.Same(makes, engine.GetService<Counter>());

        // What a host put in place first wins; the maker is not asked.
        var set = new Settings { Shown = true };
        engine.SetService(set);
        Assert.Same(set, engine.Service<Settings>());
        Assert.True(engine.Service<Settings>(_ => throw new InvalidOperationException("made twice")).Shown);

        // Another engine has its own.
        var other = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        Assert.NotSame(set, other.Service<Settings>());
        Assert.False(other.Service<Settings>().Shown);
    }

    [Fact]
    public void A_maker_that_fails_leaves_nothing_behind_and_the_next_ask_makes_it_again()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        Assert.Throws<IOException>(() => engine.Service<Settings>(_ => throw new IOException("disk gone")));
        // GetService looks without making, so null shows the failed maker left no entry that the
        // next ask could return.
        Assert.Null(engine.GetService<Settings>());
        Assert.NotNull(engine.Service<Settings>());
    }
}
