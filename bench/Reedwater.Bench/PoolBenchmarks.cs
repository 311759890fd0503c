using System.Numerics;
using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;

namespace Reedwater.Bench;

/// <summary>
/// Copies of a reusable template going back to the pool and coming out again: every copy of a wave is
/// destroyed, two frames pass (one returns them, one lets the physics world drop their pairs) and each is
/// rented back, reset as made. A copy holds what a creature does: a body, a trigger, a renderer, an agent,
/// a clip player, animation parameters, a behaviour with a dozen fields and a child with a solid box. The
/// floor is the same two frames with the copies left alone, so the ratio shows what returning and renting
/// a wave adds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PoolBenchmarks
{
    public const int Wave = 64;
    private const float Step = 0.02f;

    private readonly SceneObject[] _copies = new SceneObject[Wave];
    private GameEngine _engine = null!;
    private Template _template = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), $"reedwater-bench-pool-{Environment.ProcessId}");
        _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _dataDirectory });
        _engine.Scenes.Open("Pool", _ => { });

        // A rock far off, so the physics world has something and steps.
        var rock = new SceneObject(_engine, "Rock");
        rock.Transform.Position = new Vector3(500f, 0f, 0f);
        rock.AddComponent(new SphereCollider { Radius = 1f });

        var clip = new AnimationClip("bob", 1f, (_, _) => { }) { Loop = true };
        var mesh = new Mesh { Name = "copy" };
        _template = new Template("Copy", e =>
        {
            var obj = new SceneObject(e, "Copy");
            obj.AddComponent(new RigidBody { IsKinematic = true });
            obj.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            obj.AddComponent(new MeshFilter { Mesh = mesh });
            obj.AddComponent(new MeshRenderer { Colors = [Color.White, Color.Black] });
            obj.AddComponent(new NavAgent { Speed = 2f });
            obj.AddComponent(new ClipPlayer { Clip = clip });
            obj.AddComponent(new AnimationController());
            obj.AddComponent(new Swimmer());
            var shell = new SceneObject(e, "Shell", obj.Transform);
            shell.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            return obj;
        })
        { Reusable = true };

        for (int i = 0; i < Wave; i++)
        {
            _copies[i] = _engine.Instantiate(_template, new Vector3(i * 2f, 0f, 0f), Quaternion.Identity);
        }

        for (int i = 0; i < 10; i++)
        {
            ReturnAndRent();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true, Description = "two frames, copies kept")]
    public void Floor()
    {
        _engine.Frame(Step);
        _engine.Frame(Step);
    }

    [Benchmark(Description = "two frames, a wave returned and rented")]
    public void ReturnAndRent()
    {
        for (int i = 0; i < Wave; i++)
        {
            _engine.Destroy(_copies[i]);
        }

        _engine.Frame(Step);
        _engine.Frame(Step);
        for (int i = 0; i < Wave; i++)
        {
            _copies[i] = _engine.Instantiate(_template, new Vector3(i * 2f, 0f, 0f), Quaternion.Identity);
        }
    }

    /// <summary>A game behaviour's worth of fields, changed in play as a creature's are.</summary>
    private sealed class Swimmer : Behaviour
    {
        private float _speed = 1f;
        private float _heading;
        private Vector3 _home;
        private Vector3 _target;
        private int _laps;
        private bool _hungry;
        private bool _scared;
        private float _timer;
        private float _energy = 10f;
        private int _state;
        private Quaternion _facing = Quaternion.Identity;
        private Transform? _shell;

        protected override void Start()
        {
            _home = Transform.Position;
            _shell = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        }

        protected override void Update()
        {
            _timer += 0.02f * _speed;
            _heading += 0.1f;
            _target = _home + new Vector3(_heading, 0f, _timer);
            _laps++;
            _hungry = !_hungry;
            _scared = _laps % 3 == 0;
            _energy -= 0.01f;
            _state = (_state + 1) & 3;
            _facing = Quaternion.Normalize(_facing);
            _ = _shell;
        }
    }
}
