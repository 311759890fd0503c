using System.Globalization;
using System.Numerics;
using AI;
using Controllers;
using Inventory;
using Nest;
using Props;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using UI;

namespace Reedwater.Bench;

/// <summary>What one scripted play of a level came to.</summary>
public sealed record PlayResult(
    int Level,
    int Seed,
    float GameSeconds,
    int AlligatorDeaths,
    int BeaverDeaths,
    float AlligatorTopSpeed,
    float AlligatorTopPace,
    int SticksLost,
    int SticksOffMesh,
    int NestsFinished,
    int Nests,
    int Quacks,
    float? CompleteAt,
    IReadOnlyList<PlayDeath> Deaths,
    PlayStuck LongestStuck)
{
    /// <summary>Deaths that came within <see cref="LevelPlay.SoonAfterReturn"/> of game time after the duck was back.</summary>
    public int DeathsSoonAfterReturn => Deaths.Count(d => d.SinceReturn < LevelPlay.SoonAfterReturn);

    public float DeathsPerMinute => GameSeconds > 0f ? Deaths.Count / (GameSeconds / 60f) : 0f;
}

/// <summary>
/// The longest any creature with somewhere to go stayed within <see cref="LevelPlay.StuckRadius"/> of one spot:
/// how long (game seconds), who, where, when it began and how far the nearest other creature was.
/// </summary>
public sealed record PlayStuck(float Seconds, string Who, Vector2 At, float Since, float Nearest);

/// <summary>One death of a scripted play: when (game seconds from the start), by whom, where, and how long after the last return.</summary>
public sealed record PlayDeath(float At, string Killer, Vector2 Duck, Vector2 KillerAt, float SinceReturn);

/// <summary>
/// Plays a level headless the way a player might, through the engine's input only: the duck swims (along the
/// navigation mesh) to the nearest loose stick, carries it to the nearest unfinished nest, quacks at a
/// creature close ahead, dashes from a chasing alligator, and takes the way back after a death. It records the
/// deaths by killer, the alligator's top speed, the sticks that end up beyond the shore and the nests finished.
/// </summary>
public sealed class LevelPlay
{
    /// <summary>A death this soon after a return (game seconds) was hardly the player's doing.</summary>
    public const float SoonAfterReturn = 8f;

    /// <summary>A creature that stays this close to one spot while it has a path is stuck (metres).</summary>
    public const float StuckRadius = 0.4f;

    private const float FrameTime = 1f / 60f;

    private const int Up = 0;
    private const int Down = 1;
    private const int LetGo = 2;

    // A glide ends a tenth short of its target; a beaver's path reaches a stick that far off the mesh.
    private const float OffMeshTolerance = 0.15f;

    private readonly HeadlessHost _host;
    private readonly MemoryAnalyticsSink _analytics = new();
    private readonly string _dataDirectory;
    private readonly int _level;
    private readonly int _seed;
    private readonly NavMeshPath _path = new();
    private readonly HashSet<SceneObject> _lost = new();
    private readonly HashSet<SceneObject> _offMesh = new();
    private Vector2[] _shore = [];
    private Vector3 _lastSpot;
    private double _stuckSince;
    private double _wanderUntil;
    private Vector2 _wander;
    private int _quackHeld;
    private int _dashHeld;
    private int _enterHeld;
    private int _escapeHeld;
    private double? _completeAt;
    private readonly List<PlayDeath> _deaths = new();
    private bool _wasDead;
    private double _lastReturn;
    private readonly Dictionary<NavAgent, (Vector3 Spot, double Since)> _still = new();
    private PlayStuck _longestStuck = new(0f, "-", Vector2.Zero, 0f, 0f);

    // Set: the player only holds the stick this way (a newcomer's first swim), and flees, quacks and dashes not at all.
    private readonly Vector2? _heading;

    public LevelPlay(int level, int seed, Vector2? heading = null)
    {
        _level = level;
        _seed = seed;
        _heading = heading;
        _dataDirectory = Path.Combine(Path.GetTempPath(), $"reedwater-play-{level}-{seed}-{Environment.ProcessId}");
        _host = new HeadlessHost(new EngineOptions { Seed = seed, DataDirectory = _dataDirectory }) { FrameTime = FrameTime };
        _host.Engine.Analytics.AddSink(_analytics);
    }

    private GameEngine Engine => _host.Engine;

    private InputState Input => _host.Devices;

    /// <summary>Plays <paramref name="gameSeconds"/> of game time (or gives up after four times as many real frames).</summary>
    public PlayResult Run(float gameSeconds)
    {
        ReedwaterGame.Install(Engine);
        _host.Step(30);
        Engine.Scenes.LoadScene(_level);
        _host.RunUntil(() => Engine.Scenes.ActiveScene.BuildIndex == _level, 60);
        _host.Step(2);

        // The level opens paused on its task list: close it the way its Resume button does.
        Engine.Find(PauseMenuUi.RootName)!.GetComponent<MainMenu>()!.Resume();
        _host.StepOne();

        PondLayout layout = LevelDefinition.Levels[_level - 1].Pond;
        _shore = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        Input.HasGamepad = true;
        SceneObject duck = Engine.Find(ObjectNames.Duck)!;
        NavAgent alligator = Engine.Find(AlligatorSetup.Name)!.GetComponent<NavAgent>()!;
        NestBuilding[] nests = [.. Engine.Find(ObjectNames.DuckNests)!.Transform.Children.Select(n => n.SceneObject.GetComponent<NestBuilding>()!)];
        float topSpeed = 0f;
        float topPace = 0f;
        double start = Engine.Time.GameTime;
        _completeAt = null;
        _lastReturn = start;
        int maxFrames = (int)(gameSeconds / FrameTime) * 4;
        for (int frame = 0; frame < maxFrames && Engine.Time.GameTime - start < gameSeconds; frame++)
        {
            Drive(duck, nests);
            _host.StepOne();
            Watch(duck, start);
            WatchStuck(start);
            topSpeed = MathF.Max(topSpeed, alligator.Speed);
            topPace = MathF.Max(topPace, alligator.Velocity.Length());
            if (frame % 30 == 0)
            {
                CountLost();
            }
        }

        int finished = nests.Count(n => n.nestDataToSave.nestIsFinished);
        float played = (float)(Engine.Time.GameTime - start);

        // Leaving the level sends its statistics, deaths by killer among them.
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(0);
        _host.RunUntil(() => Engine.Scenes.ActiveScene.BuildIndex == 0, 60);
        AnalyticsEvent end = _analytics.Events.Last(e => e.Name is AnalyticsService.LevelQuitEvent or AnalyticsService.LevelCompleteEvent);
        var result = new PlayResult(
            _level,
            _seed,
            played,
            Convert.ToInt32(end["alligatorKill"], CultureInfo.InvariantCulture),
            Convert.ToInt32(end["beaverKill"], CultureInfo.InvariantCulture),
            topSpeed,
            topPace,
            _lost.Count,
            _offMesh.Count,
            finished,
            nests.Length,
            Convert.ToInt32(end["totalQuack"], CultureInfo.InvariantCulture),
            _completeAt is { } at ? (float)(at - start) : null,
            _deaths,
            _longestStuck);
        Engine.Shutdown();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }

        return result;
    }

    /// <summary>Whether either death screen is up: a death begins when one comes up.</summary>
    public static bool DeathScreenUp(GameEngine engine) =>
        engine.Find(DeathScreens.YouDiedName) is { ActiveInHierarchy: true } || engine.Find(DeathScreens.RespawnToNestName) is { ActiveInHierarchy: true };

    // A death begins when either death screen comes up, and ends when the duck is back in play.
    private void Watch(SceneObject duck, double start)
    {
        bool dead = DeathScreenUp(Engine);
        double now = Engine.Time.GameTime;
        if (dead && !_wasDead)
        {
            Collider? killer = Engine.Find(EggsAndDeath.DeathBehaviourName)?.GetComponent<DeathBehaviour>()?.Enemy;
            Vector3 at = killer?.Transform.Position ?? Vector3.Zero;
            _deaths.Add(new PlayDeath(
                (float)(now - start),
                killer?.SceneObject.Tag ?? "?",
                new Vector2(duck.Transform.Position.X, duck.Transform.Position.Z),
                new Vector2(at.X, at.Z),
                (float)(now - _lastReturn)));
        }
        else if (!dead && _wasDead)
        {
            _lastReturn = now;
        }

        _wasDead = dead;
    }

    // Every creature heading somewhere (a path, not stopped, not there yet) that has not left a 0.4 m circle: for how long.
    private void WatchStuck(double start)
    {
        double now = Engine.Time.GameTime;
        IReadOnlyList<NavAgent> agents = Engine.Navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent agent = agents[i];
            Vector3 here = agent.Transform.Position;
            bool going = agent.Enabled && !agent.IsDestroyed && agent.SceneObject.ActiveInHierarchy && agent.HasPath && !agent.IsStopped
                && !agent.PathPending && agent.RemainingDistance >= BehaviourMethods.ArrivalDistance;
            if (!going || !_still.TryGetValue(agent, out (Vector3 Spot, double Since) still) || Vector3.Distance(here, still.Spot) > StuckRadius)
            {
                _still[agent] = (here, now);
                continue;
            }

            float seconds = (float)(now - still.Since);
            if (seconds > _longestStuck.Seconds)
            {
                float nearest = float.MaxValue;
                for (int j = 0; j < agents.Count; j++)
                {
                    if (j != i && agents[j] is { IsDestroyed: false } other && other.SceneObject.ActiveInHierarchy)
                    {
                        nearest = MathF.Min(nearest, Vector3.Distance(here, other.Transform.Position));
                    }
                }

                _longestStuck = new PlayStuck(seconds, agent.SceneObject.Name, new Vector2(here.X, here.Z), (float)(still.Since - start), nearest);
            }
        }
    }

    // One frame of the player's hands.
    private void Drive(SceneObject duck, NestBuilding[] nests)
    {
        Release(ref _quackHeld, ControlsPanel.QuackKey);
        Release(ref _dashHeld, ControlsPanel.DashKey);
        Release(ref _enterHeld, DeathScreens.RespawnKey);
        Release(ref _escapeHeld, Key.Escape);

        // The level opens paused on its task list, and pauses again on the level-complete panel: play on.
        if (MainMenu.GameIsPaused)
        {
            if (_completeAt is null && Engine.FindObjectOfType<TaskUI>() is { Completed: true })
            {
                _completeAt = Engine.Time.GameTime;
            }

            Input.GamepadStick = Vector2.Zero;
            Press(ref _escapeHeld, Key.Escape);
            return;
        }

        if (Engine.Find(DeathScreens.RespawnToNestName) is { ActiveInHierarchy: true })
        {
            Input.GamepadStick = Vector2.Zero;
            Press(ref _enterHeld, DeathScreens.RespawnKey);
            return;
        }

        if (Engine.Time.TimeScale == 0f)
        {
            Input.GamepadStick = Vector2.Zero;
            return;
        }

        if (_heading is { } heading)
        {
            Input.GamepadStick = heading;
            return;
        }

        Vector3 here = duck.Transform.Position;
        StickInventory sticks = duck.GetComponent<StickInventory>()!;
        Vector3? goal = null;
        if (sticks.numberOfSticks < sticks.maxCapacityOfSticks)
        {
            // A player leaves the sticks by the alligator for later.
            Vector3 gator = Engine.Find(AlligatorSetup.Name)?.Transform.Position ?? new Vector3(1e6f);
            goal = Nearest(here, LooseSticks().Where(p => Vector3.Distance(p, gator) > 5f)) ?? Nearest(here, LooseSticks());
        }

        if (sticks.numberOfSticks > 0 && (goal is null || sticks.numberOfSticks >= sticks.maxCapacityOfSticks || Unfinished(nests).Any(n => Vector3.Distance(n, here) < 3f)))
        {
            goal = Nearest(here, Unfinished(nests)) ?? goal;
        }

        goal ??= Nearest(here, Children("Peas")) ?? Vector3.Zero;
        Vector2 steer = SteerToward(here, goal.Value);

        // Danger: a beaver or the alligator close by is quacked at if it is ahead, and swum away from.
        Transform? alligator = Engine.Find(AlligatorSetup.Name)?.Transform;
        foreach (Transform threat in Threats(alligator))
        {
            Vector3 away = here - threat.Position;
            away.Y = 0f;
            float d = away.Length();
            float reach = threat == alligator ? 5f : 1.8f;
            if (d < reach && d > 1e-3f)
            {
                var flee = new Vector2(away.X, away.Z) / d;
                steer = Vector2.Normalize(steer + flee * (3f * (reach - d) / reach));
                if (Vector3.Dot(duck.Transform.Forward, -away / d) > 0.3f && duck.GetComponent<QuackingBehaviour>() is { isRecovering: false })
                {
                    Press(ref _quackHeld, ControlsPanel.QuackKey);
                }

                if (threat == alligator && d < 2.5f)
                {
                    Press(ref _dashHeld, ControlsPanel.DashKey);
                }
            }
        }

        // Stuck against a rock or the shore: a short swim in a random way.
        double now = Engine.Time.GameTime;
        if (Vector3.Distance(here, _lastSpot) > 0.4f)
        {
            _lastSpot = here;
            _stuckSince = now;
        }
        else if (now - _stuckSince > 2.5f && now > _wanderUntil)
        {
            float angle = Engine.Random.Range(0f, MathF.Tau);
            _wander = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _wanderUntil = now + 1f;
            _stuckSince = now;
        }

        Input.GamepadStick = now < _wanderUntil ? _wander : steer;
    }

    private Vector2 SteerToward(Vector3 here, Vector3 goal)
    {
        Vector3 next = goal;
        if (Engine.Navigation.Mesh is { } mesh)
        {
            mesh.SamplePosition(here with { Y = 0f }, out NavMeshHit from, 2f, NavAreas.AllAreas);
            mesh.SamplePosition(goal with { Y = 0f }, out NavMeshHit to, 3f, NavAreas.AllAreas);
            if (from.Hit && to.Hit && mesh.CalculatePath(from.Position, to.Position, NavAreas.AllAreas, _path) && _path.CornerCount > 1)
            {
                next = Vector2.Distance(new(here.X, here.Z), new(_path.Corners[1].X, _path.Corners[1].Z)) < 0.3f && _path.CornerCount > 2 ? _path.Corners[2] : _path.Corners[1];
                if (_path.CornerCount == 2)
                {
                    next = goal;
                }
            }
        }

        var d = new Vector2(next.X - here.X, next.Z - here.Z);
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private IEnumerable<Transform> Threats(Transform? alligator)
    {
        if (alligator is not null)
        {
            yield return alligator;
        }

        foreach (Transform beaver in Engine.Find(BeaverLodges.Beavers)?.Transform.Children ?? [])
        {
            yield return beaver;
        }
    }

    private IEnumerable<Vector3> LooseSticks()
    {
        foreach (Transform stick in Engine.Find(ObjectNames.CollectableSticks)?.Transform.Children ?? [])
        {
            if (stick.SceneObject.GetComponent<StickTriggerEnter>() is { IsGliding: false } && stick.SceneObject.GetComponent<BoxCollider>() is { Enabled: true })
            {
                yield return stick.Position;
            }
        }
    }

    private static IEnumerable<Vector3> Unfinished(NestBuilding[] nests) =>
        nests.Where(n => !n.nestDataToSave.nestIsFinished).Select(n => n.Transform.Position);

    private IEnumerable<Vector3> Children(string name) =>
        (Engine.Find(name)?.Transform.Children ?? []).Select(c => c.Position);

    private static Vector3? Nearest(Vector3 here, IEnumerable<Vector3> points)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (Vector3 p in points)
        {
            float d = Vector3.DistanceSquared(p, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    // A loose stick that is not on the water (beyond the shore) can never be fetched again.
    private void CountLost()
    {
        foreach (Transform stick in Engine.Find(ObjectNames.CollectableSticks)?.Transform.Children ?? [])
        {
            if (stick.SceneObject.GetComponent<StickTriggerEnter>() is not { IsGliding: false })
            {
                continue;
            }

            if (!PondOutline.Contains(_shore, new Vector2(stick.Position.X, stick.Position.Z)))
            {
                _lost.Add(stick.SceneObject);
            }

            // On the water but where no beaver can swim to it.
            if (Engine.Navigation.Mesh is { } mesh && !mesh.SamplePosition(stick.Position with { Y = 0f }, out _, OffMeshTolerance, NavAreas.AllAreas))
            {
                _offMesh.Add(stick.SceneObject);
            }
        }
    }

    // A key goes down for one frame and up the next, and stays up for that frame: dash, quack and the screens
    // act when it is let go.
    private void Press(ref int key, Key which)
    {
        if (key == Up)
        {
            Input.Set(which, true);
            key = Down;
        }
    }

    private void Release(ref int key, Key which)
    {
        if (key == Down)
        {
            Input.Set(which, false);
            key = LetGo;
        }
        else
        {
            key = Up;
        }
    }

    /// <summary>
    /// A newcomer's first seconds: from the level's start the stick is held one way (eight ways round, each seed)
    /// for <paramref name="seconds"/> of game time; prints per level how many of those swims met a death, and the earliest.
    /// </summary>
    public static void FirstSwims(float seconds, int[] seeds, int[] levels)
    {
        Console.WriteLine($"Straight swims from the start, {seconds.ToString(CultureInfo.InvariantCulture)} s each, eight ways round");
        Console.WriteLine();
        var lines = new List<string>();
        Console.WriteLine("| level | swims | swims with a death | earliest death (s) | where (duck, killer) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (int level in levels)
        {
            int swims = 0, died = 0;
            PlayDeath? first = null;
            foreach (int seed in seeds)
            {
                for (int way = 0; way < 8; way++)
                {
                    float angle = MathF.Tau * way / 8f;
                    PlayResult r = new LevelPlay(level, seed, new Vector2(MathF.Sin(angle), MathF.Cos(angle))).Run(seconds);
                    swims++;
                    if (r.Deaths.Count > 0)
                    {
                        died++;
                        PlayDeath d = r.Deaths[0];
                        lines.Add(string.Create(CultureInfo.InvariantCulture, $"  level {level} seed {seed} way {way * 45} t={d.At:0.0} {d.Killer} duck ({d.Duck.X:0.0},{d.Duck.Y:0.0}) killer ({d.KillerAt.X:0.0},{d.KillerAt.Y:0.0})"));
                        if (first is null || r.Deaths[0].At < first.At)
                        {
                            first = r.Deaths[0];
                        }
                    }
                }
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {level} | {swims} | {died} | {(first is { } f ? $"{f.At:0.0}" : "-")} | {(first is { } g ? $"({g.Duck.X:0.0},{g.Duck.Y:0.0}) {g.Killer} ({g.KillerAt.X:0.0},{g.KillerAt.Y:0.0})" : "-")} |"));
        }

        Console.WriteLine();
        lines.ForEach(Console.WriteLine);
        Console.WriteLine();
    }

    /// <summary>
    /// Plays every level for <paramref name="minutes"/> of game time with each seed and prints a table per level
    /// (and, with <paramref name="listDeaths"/>, every death).
    /// </summary>
    public static void PlayAll(float minutes, int[] seeds, int[] levels, bool listDeaths = false)
    {
        foreach (int level in levels)
        {
            var results = new List<PlayResult>();
            foreach (int seed in seeds)
            {
                results.Add(new LevelPlay(level, seed).Run(minutes * 60f));
            }

            Console.WriteLine($"Level {level} ({minutes.ToString(CultureInfo.InvariantCulture)} min of game time per seed)");
            Console.WriteLine();
            Console.WriteLine("| seed | deaths: alligator | deaths: beaver | deaths per minute | deaths within 8 s of a return | alligator top speed (setting / measured) | sticks lost beyond the shore | sticks off the navigation mesh | nests finished | quacks | level complete after | game minutes played | longest stuck (s, who, where, from, nearest other) |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (PlayResult r in results)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"| {r.Seed} | {r.AlligatorDeaths} | {r.BeaverDeaths} | {r.DeathsPerMinute:0.00} | {r.DeathsSoonAfterReturn} | {r.AlligatorTopSpeed:0.00} / {r.AlligatorTopPace:0.00} | {r.SticksLost} | {r.SticksOffMesh} | {r.NestsFinished} of {r.Nests} | {r.Quacks} | {(r.CompleteAt is { } c ? $"{c / 60f:0.0} min" : "not yet")} | {r.GameSeconds / 60f:0.0} | {r.LongestStuck.Seconds:0.0} {r.LongestStuck.Who} ({r.LongestStuck.At.X:0.0},{r.LongestStuck.At.Y:0.0}) t={r.LongestStuck.Since:0} {(r.LongestStuck.Nearest < float.MaxValue ? $"{r.LongestStuck.Nearest:0.00} m" : "nobody near")} |"));
            }

            Console.WriteLine();
            int completed = results.Count(r => r.CompleteAt is not null);
            float allDeaths = results.Sum(r => r.Deaths.Count);
            float allMinutes = results.Sum(r => r.GameSeconds) / 60f;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Completed on {completed} of {results.Count} seeds; {allDeaths / MathF.Max(allMinutes, 1e-3f):0.00} deaths per minute; {results.Sum(r => r.DeathsSoonAfterReturn)} of {allDeaths} deaths within 8 s of a return; longest stuck {results.Max(r => r.LongestStuck.Seconds):0.0} s."));
            Console.WriteLine();
            if (listDeaths)
            {
                foreach (PlayResult r in results)
                {
                    foreach (PlayDeath d in r.Deaths)
                    {
                        Console.WriteLine(string.Create(
                            CultureInfo.InvariantCulture,
                            $"  seed {r.Seed} t={d.At:0.0} {d.Killer} duck ({d.Duck.X:0.0},{d.Duck.Y:0.0}) killer ({d.KillerAt.X:0.0},{d.KillerAt.Y:0.0}) {d.SinceReturn:0.0} s after a return"));
                    }
                }

                Console.WriteLine();
            }
        }
    }
}
