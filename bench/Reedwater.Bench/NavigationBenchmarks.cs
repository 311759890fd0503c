using System.Numerics;
using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Procedural;

namespace Reedwater.Bench;

/// <summary>
/// Path queries and agents on a mesh the size of the largest level: a wobbly pond about 60 × 45 with ten
/// rocks (two overlapping, one on the shore) and a reed bed. "path query" is one path between two random
/// reachable points; "50 agents frame" is one engine frame in which 50 agents roam the pond, each steering
/// round all the others when <see cref="Avoiding"/> is on (its floor: the same frame without avoidance).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class NavigationBenchmarks
{
    // A second area, as a reed bed would be.
    private const int ReedArea = 2;

    private const int Pairs = 512;
    private const int Agents = 50;
    private const float FrameTime = 1f / 60f;

    private readonly NavMeshPath _path = new();
    private NavMesh _mesh = null!;
    private Vector3[] _points = null!;
    private GameEngine _engine = null!;
    private int _next;

    /// <summary>Every agent steers round every other.</summary>
    [Params(false, true)]
    public bool Avoiding { get; set; }

    public static NavMesh BuildPond()
    {
        var builder = new NavMeshBuilder { AgentRadius = 0.4f };
        builder.SetOutline(PondOutline.Blob(30f, 22.5f, 0.25f, seed: 37, points: 64));
        (float X, float Z, float R)[] rocks =
        [
            (-18, 2, 2f), (-10, 10, 1.5f), (-8.5f, 11, 1.5f), (-6, -6, 1.2f), (0, 4, 2.5f),
            (5, -10, 1.8f), (10, 8, 1.4f), (14, -2, 2f), (20, 6, 1.6f), (29, 0, 2.5f),
        ];
        foreach ((float x, float z, float r) in rocks)
        {
            builder.AddCircleObstacle(new Vector2(x, z), r);
        }

        builder.AddAreaRegion([new(-25, -15), new(-12, -18), new(-8, -8), new(-20, -5)], ReedArea);
        return builder.Build();
    }

    [GlobalSetup]
    public void Setup()
    {
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        _mesh = BuildPond();
        double buildMs = System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMilliseconds;

        var random = new Random(17);
        var points = new List<Vector3>();
        while (points.Count < Pairs * 2)
        {
            var p = new Vector3(random.NextSingle() * 60f - 30f, 0f, random.NextSingle() * 46f - 23f);
            if (_mesh.FindPolygon(p) >= 0)
            {
                points.Add(p);
            }
        }

        _points = points.ToArray();
        int corners = 0;
        for (int i = 0; i < Pairs; i++)
        {
            _mesh.CalculatePath(_points[2 * i], _points[2 * i + 1], NavAreas.AllAreas, _path);
            if (_path.Status != NavMeshPathStatus.PathComplete)
            {
                throw new InvalidOperationException("a benchmark pair has no complete path");
            }

            corners += _path.CornerCount;
        }

        Console.WriteLine($"// pond mesh: {_mesh.PolygonCount} polygons, {_mesh.VertexCount} vertices, built in {buildMs:F1} ms; {corners / (float)Pairs:F1} corners per path");

        _engine = new GameEngine(new EngineOptions { Seed = 99, DataDirectory = Path.Combine(Path.GetTempPath(), "reedwater-bench-nav") });
        _engine.Scenes.Open("Pond", engine =>
        {
            engine.Navigation.Mesh = _mesh;
            for (int i = 0; i < Agents; i++)
            {
                var obj = new SceneObject(engine, "Agent");
                obj.Transform.Position = _points[i];
                NavAgent agent = obj.AddComponent(new NavAgent { Speed = 3f + i % 4 * 0.5f, StoppingDistance = 0f, Radius = 0.4f });
                if (Avoiding)
                {
                    agent.AvoidanceLayer = agent.AvoidanceMask = 1;
                }

                obj.AddComponent(new Roamer { Agent = agent, Points = _points, Next = i * 7 });
            }
        });

        for (int i = 0; i < 600; i++)
        {
            _engine.Frame(FrameTime);
        }

        int moving = 0, arrivals = 0;
        foreach (NavAgent agent in _engine.Navigation.Agents)
        {
            moving += agent.Velocity.LengthSquared() > 0f ? 1 : 0;
            arrivals += agent.GetComponent<Roamer>()!.Arrivals;
        }

        Console.WriteLine($"// after 10 s: {moving} of {Agents} agents moving, {arrivals} arrivals");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "path query")]
    public NavMeshPathStatus PathQuery()
    {
        int i = _next;
        _next = (_next + 1) % Pairs;
        _mesh.CalculatePath(_points[2 * i], _points[2 * i + 1], NavAreas.AllAreas, _path);
        return _path.Status;
    }

    [Benchmark(Description = "50 agents frame")]
    public void AgentsFrame() => _engine.Frame(FrameTime);

    /// <summary>Sends its agent to the next point of a shared list whenever it arrives.</summary>
    private sealed class Roamer : Behaviour
    {
        public NavAgent Agent { get; set; } = null!;

        public Vector3[] Points { get; set; } = [];

        public int Next { get; set; }

        public int Arrivals { get; private set; }

        protected override void Update()
        {
            if (!Agent.PathPending && Agent.RemainingDistance < 0.05f)
            {
                Arrivals++;
                Next = (Next + 1) % Points.Length;
                Agent.SetDestination(Points[Next]);
            }
        }
    }
}
