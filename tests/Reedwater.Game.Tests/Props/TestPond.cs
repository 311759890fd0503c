using System.Numerics;
using Analytics;
using Inventory;
using Props;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Game.Scenes;
using Reedwater.Game.Templates;
using Spawning;

namespace Reedwater.Game.Tests.Props;

/// <summary>
/// A small open pond for the props tests, built as level 1: the duck at the origin, the containers and spawn
/// spots the sticks look up, a stick and a pea spawner in replacement mode with nothing spawned at the start,
/// and the analytics collector. Extra objects come from <c>extra</c>.
/// </summary>
internal sealed class TestPond
{
    private TestPond(GameHarness game)
    {
        Game = game;
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public SceneObject Duck { get; private set; } = null!;

    public StickInventory Sticks { get; private set; } = null!;

    public EnergyInventory Energy { get; private set; } = null!;

    public Transform Carried => Sticks.carriedSticks;

    public SceneObject LooseSticks { get; private set; } = null!;

    public SceneObject StickSpots { get; private set; } = null!;

    public SceneObject Peas { get; private set; } = null!;

    public StickSpawner StickSpawner { get; private set; } = null!;

    public PeaSpawner PeaSpawner { get; private set; } = null!;

    /// <summary>
    /// The pond's spawn spots, one for sticks and one for peas, and both spawners in replacement mode with
    /// nothing at the start (the default plans); the level builder reads nothing else of it here.
    /// </summary>
    public static readonly PondLayout Layout = new(20f, 20f, 0f, 1, Vector2.Zero, [])
    {
        StickSpots = [new Vector2(-6f, 6f)],
        PeaSpots = [new Vector2(6f, 6f)],
    };

    public static TestPond Open(GameHarness game, Action<GameEngine, TestPond>? extra = null, bool spawning = true)
    {
        var pond = new TestPond(game);
        game.Step();
        game.Open(1, e =>
        {
            AnalyticsSetup.AddToLevel(e);
            if (spawning)
            {
                (pond.StickSpawner, pond.PeaSpawner) = LevelProps.AddSpawners(e, Layout);
                pond.LooseSticks = e.Find(ObjectNames.CollectableSticks)!;
                pond.Peas = e.Find(LevelProps.Peas)!;
                pond.StickSpots = e.Find(ObjectNames.StickSpawnSpots)!;
            }
            else
            {
                pond.LooseSticks = new SceneObject(e, ObjectNames.CollectableSticks);
                pond.Peas = new SceneObject(e, LevelProps.Peas);
                pond.StickSpots = SpawnerSetup.AddSpots(e, ObjectNames.StickSpawnSpots, Layout.StickSpots);
                SpawnerSetup.AddSpots(e, LevelProps.PeaSpawnSpots, Layout.PeaSpots);
            }

            pond.Duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity);
            pond.Sticks = pond.Duck.GetComponent<StickInventory>()!;
            pond.Energy = pond.Duck.GetComponent<EnergyInventory>()!;
            extra?.Invoke(e, pond);
        });
        game.Step();
        game.Analytics.Clear();
        return pond;
    }

    /// <summary>A stick lying in the pond at <paramref name="position"/>.</summary>
    public StickTriggerEnter AddStick(Vector3 position)
    {
        SceneObject stick = Engine.Instantiate(PropTemplates.Sticks[0], position, Quaternion.Identity, LooseSticks.Transform);
        Engine.RunPendingStarts();
        return stick.GetComponent<StickTriggerEnter>()!;
    }

    /// <summary>Gives the duck <paramref name="count"/> carried sticks (its limit raised to fit them).</summary>
    public List<StickTriggerEnter> Carry(int count)
    {
        var carried = new List<StickTriggerEnter>();
        Sticks.maxCapacityOfSticks = Math.Max(Sticks.maxCapacityOfSticks, Sticks.numberOfSticks + count);
        for (int i = 0; i < count; i++)
        {
            StickTriggerEnter stick = AddStick(new Vector3(-20f, 0f, -20f));
            stick.PickStick(Carried);
            Assert.True(Sticks.AddStick());
            carried.Add(stick);
        }

        return carried;
    }

    /// <summary>Puts the duck somewhere at once; the physics takes the jump over on its next step.</summary>
    public void PlaceDuck(Vector3 position) => Duck.Transform.Position = position;

    /// <summary>The level's statistics as the level quit reports them: the collector is removed to send them.</summary>
    public AnalyticsEvent QuitStatistics()
    {
        Engine.Destroy(Game.Find(AnalyticsSetup.AnalyticsObject));
        Game.Step();
        return Assert.Single(Game.Analytics.Named(AnalyticsService.LevelQuitEvent));
    }
}
