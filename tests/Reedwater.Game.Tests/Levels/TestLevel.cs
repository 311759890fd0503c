using System.Numerics;
using AI;
using Analytics;
using Controllers;
using Inventory;
using Nest;
using Props;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Game.Builders;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Spawning;
using Tasks;
using UI;

namespace Reedwater.Game.Tests.Levels;

/// <summary>
/// A small level of our own, built by the level builder from its definition as the game builds its ponds:
/// a round pond with one rock and its nest, a stick and a pea spot with nothing spawned at the start (both
/// spawners only replace what is used up), tasks that outlast the test, no advice and no creatures unless asked. It opens
/// as build index 1, after the start menu has made the shared store, and plays from its first frame.
/// </summary>
internal sealed class TestLevel
{
    /// <summary>The pond's radius: the walls stand this far from the middle.</summary>
    public const float Radius = 20f;

    /// <summary>Sticks the test pond's nests need.</summary>
    public const int Needed = 5;

    /// <summary>The rock of the small pond, far off in the north-east, out of the way of what the tests place.</summary>
    public static readonly RockSpot Rock = new(13f, 13f, 0.8f);

    private TestLevel(GameHarness game, LevelObjects built)
    {
        Game = game;
        Built = built;
        Duck = built.Duck;
        Sticks = Duck.GetComponent<StickInventory>()!;
        Energy = Duck.GetComponent<EnergyInventory>()!;
        LooseSticks = game.Find(ObjectNames.CollectableSticks);
        StickSpots = game.Find(ObjectNames.StickSpawnSpots);
        Peas = game.Find(LevelProps.Peas);
        SceneObject spawning = game.Find(ObjectNames.SpawningBehaviour);
        StickSpawner = spawning.GetComponent<StickSpawner>()!;
        PeaSpawner = spawning.GetComponent<PeaSpawner>()!;
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    /// <summary>What the level builder handed back.</summary>
    public LevelObjects Built { get; }

    public SceneObject Duck { get; }

    public NestBuilding[] Nests => Built.Nests;

    public StickInventory Sticks { get; }

    public EnergyInventory Energy { get; }

    public Transform Carried => Sticks.carriedSticks;

    public SceneObject LooseSticks { get; }

    public SceneObject StickSpots { get; }

    public SceneObject Peas { get; }

    public StickSpawner StickSpawner { get; }

    public PeaSpawner PeaSpawner { get; }

    /// <summary>The pond with a nest on a rock at each of <paramref name="nestsAt"/> (one rock at <see cref="Rock"/> unless given), a stick spot and a pea spot, the duck starting at <paramref name="duckAt"/>.</summary>
    public static PondLayout Pond(Vector3? duckAt = null, params Vector3[] nestsAt)
    {
        Vector3 duck = duckAt ?? Vector3.Zero;
        RockSpot[] rocks = nestsAt.Length == 0 ? [Rock] : [.. nestsAt.Select(at => new RockSpot(at.X, at.Z, 0.8f))];
        return new(Radius, Radius, 0f, 1, new Vector2(duck.X, duck.Z), rocks)
        {
            Nests = [.. rocks.Select((_, i) => new NestSpot(i, Needed, Pile: false))],
            StickSpots = [new Vector2(-6f, 6f)],
            PeaSpots = [new Vector2(6f, 6f)],
        };
    }

    /// <summary>The pond with its one nest on a rock of <paramref name="rockRadius"/> at <paramref name="nestAt"/>, needing <paramref name="needed"/> sticks.</summary>
    public static PondLayout PondWithNest(Vector3 nestAt, int needed = Needed, bool pile = false, float rockRadius = 0.8f, Vector3? duckAt = null) =>
        Pond(duckAt) with
        {
            Rocks = [new RockSpot(nestAt.X, nestAt.Z, rockRadius)],
            Nests = [new NestSpot(0, needed, pile)],
        };

    /// <summary>For <see cref="Open"/>: the level's nests come back from the save with <paramref name="records"/> (fresh ones past its end).</summary>
    public static Action<GameData> SavedNests(params NestData[] records) => saved =>
    {
        SceneData scene = saved.savedScenes[1] ??= new SceneData();
        scene.savedNests.Clear();
        scene.savedNests.AddRange(records);
    };

    /// <summary>
    /// Level 1's task classes with a first task no test reaches, so that a finished nest never completes the level
    /// (which would open the task list and stop the game).
    /// </summary>
    public static readonly TaskSet Tasks = TaskSet.Of<Level_1_Tasks, Lv1TaskUI>(new TaskStep(TaskKind.CollectSticks, "Carry a hundred sticks", 100));

    /// <summary>The level around <paramref name="pond"/>: <see cref="Tasks"/>, and the creatures and advice asked for (none unless asked).</summary>
    public static LevelDefinition Definition(PondLayout? pond = null, AlligatorTuning? alligator = null, WildlifePlan? wildlife = null, LevelAdvice? advice = null) =>
        new(
            BuildIndex: 1,
            SceneName: WillowPond.Definition.SceneName,
            Title: "Test Pond",
            Pond: pond ?? Pond(),
            Wildlife: wildlife,
            Alligator: alligator,
            Tasks: Tasks,
            Advice: advice ?? new LevelAdvice(AdviceForm.None),
            MapSpot: Vector2.Zero);

    /// <summary>
    /// Opens <paramref name="level"/> (the small pond unless given), with <paramref name="beforeOpen"/> run on the
    /// shared store first (what a save would bring back), closes the task list it opens on, as a player does, plays
    /// one frame and forgets the analytics sent so far. <paramref name="extra"/> runs last in the scene.
    /// </summary>
    public static TestLevel Open(GameHarness game, LevelDefinition? level = null, Action<GameData>? beforeOpen = null, Action<GameEngine, TestLevel>? extra = null)
    {
        level ??= Definition();
        game.Step();
        beforeOpen?.Invoke(GlobalControl.Instance.savedGame);
        TestLevel opened = null!;
        game.Open(level.BuildIndex, e =>
        {
            opened = new TestLevel(game, LevelScene.Build(e, level));
            extra?.Invoke(e, opened);
        });
        game.Step();
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        game.Step();
        game.Analytics.Clear();
        return opened;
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
            StickTriggerEnter stick = AddStick(new Vector3(-Radius, 0f, -Radius));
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
