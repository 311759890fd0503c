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

    public static TestPond Open(GameHarness game, Action<GameEngine, TestPond>? extra = null, bool spawning = true)
    {
        var pond = new TestPond(game);
        game.Step();
        game.Open(1, e =>
        {
            AnalyticsSetup.AddToLevel(e);
            pond.LooseSticks = new SceneObject(e, ObjectNames.CollectableSticks);
            pond.Peas = new SceneObject(e, LevelProps.Peas);
            pond.StickSpots = new SceneObject(e, ObjectNames.StickSpawnSpots);
            pond.StickSpots.AddChild("SpawnPoint", new Vector3(-6f, 0f, 6f)).AddComponent<SpawnPoint>();
            SceneObject peaSpots = new(e, LevelProps.PeaSpawnSpots);
            peaSpots.AddChild("SpawnPoint", new Vector3(6f, 0f, 6f)).AddComponent<SpawnPoint>();
            if (spawning)
            {
                var behaviour = new SceneObject(e, ObjectNames.SpawningBehaviour);
                pond.StickSpawner = behaviour.AddComponent(new StickSpawner { objectsToSpawn = [.. PropTemplates.Sticks], targetParent = pond.LooseSticks, spawningPointParent = pond.StickSpots.Transform });
                pond.PeaSpawner = behaviour.AddComponent(new PeaSpawner { objectsToSpawn = [PropTemplates.Pea], targetParent = pond.Peas, spawningPointParent = peaSpots.Transform });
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
