using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// The engine's navigation: the active scene's mesh, the queries on it, and the agents, which it moves once
/// per frame right after the frame ticks. A mesh belongs to the scene it was set in and is dropped when
/// another scene becomes active.
/// </summary>
public sealed class NavigationSystem
{
    private readonly GameEngine _engine;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly NavCrowd _crowd = new();

    /// <summary>The agents as they see each other while steering.</summary>
    internal NavCrowd Crowd => _crowd;
    private NavMesh? _mesh;
    private Scene? _meshScene;

    internal NavigationSystem(GameEngine engine)
    {
        _engine = engine;
        engine.Scenes.SceneUnloading += OnSceneUnloading;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The mesh of the active scene, or null. Set it while building the scene (or from its behaviours); it goes with its scene.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _meshScene = value is null ? null : _engine.Scenes.SceneForNewObjects;
        }
    }

    /// <summary>What the game calls its areas.</summary>
    public NavAreaNames Areas { get; } = new();

    /// <summary>Every agent attached to an object, active or not.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Every obstacle attached to an object, active or not, in the order they were attached.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Nearest mesh point; see <see cref="NavMesh.SamplePosition"/>. False when there is no mesh.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (Mesh is { } mesh)
        {
            return mesh.SamplePosition(position, out hit, maxDistance, areaMask);
        }

        hit = NavMeshHit.None;
        return false;
    }

    /// <summary>A path over the mesh; see <see cref="NavMesh.CalculatePath"/>. Invalid when there is no mesh.</summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        if (Mesh is { } mesh)
        {
            return mesh.CalculatePath(start, end, areaMask, path);
        }

        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        return false;
    }

    private void OnSceneUnloading(Scene scene)
    {
        if (scene == _meshScene)
        {
            _mesh = null;
            _meshScene = null;
        }
    }

    // A mesh set outside any scene's build does not outlive the next scene either.
    private void OnSceneLoaded(Scene scene)
    {
        if (_meshScene is not null && _meshScene != scene)
        {
            OnSceneUnloading(_meshScene);
        }
    }

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    /// <summary>A reused agent moves last, as one just added would.</summary>
    internal void Readd(NavAgent agent)
    {
        _agents.Remove(agent);
        _agents.Add(agent);
    }

    internal void Add(NavObstacle obstacle) => _obstacles.Add(obstacle);

    internal void Remove(NavObstacle obstacle) => _obstacles.Remove(obstacle);

    /// <summary>Computes the paths asked for since the last frame and moves every live agent by this frame's game time.</summary>
    internal void Update()
    {
        NavMesh? mesh = Mesh;
        float dt = _engine.Time.FrameDeltaTime;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].Counts)
            {
                _obstacles[i].Track(dt);
            }
        }

        _crowd.Gather(_agents);
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent agent = _agents[i];
            if (_crowd.IsLive(i))
            {
                agent.Tick(mesh, dt, _crowd, i, _obstacles);
                _crowd.Moved(i, agent);
            }
        }
    }
}
