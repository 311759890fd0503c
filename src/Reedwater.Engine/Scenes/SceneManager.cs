using Reedwater.Engine.Core;

namespace Reedwater.Engine.Scenes;

/// <summary>Loads the scenes of the build list, one active scene at a time, plus the scene of objects that survive loads.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a load spends preparing before it reports 0.9, so a loading bar has something to show.</summary>
    public const int PreparationFrames = 3;

    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly Scene _empty = new("Empty", -1);
    private SceneLoad? _pending;
    private readonly ScenePreparation _preparation = new();
    private Scene? _building;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = _empty;
    }

    /// <summary>
    /// A scene has been built and made active (its objects have had their creation calls; their first-frame
    /// calls come with the next frame). Raised for every load, a reload of the same scene included.
    /// </summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// The active scene is about to end (another load, a reload or the app's end): raised before any of its
    /// objects is destroyed, while everything in it can still be read.
    /// </summary>
    public event Action<Scene>? SceneUnloading;

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects moved here survive scene loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _buildList.Count;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoad? PendingLoad => _pending;

    /// <summary>Where new objects go: the scene being built, else the active one.</summary>
    public Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Which stage the scene load in progress is at: build, prepare or create; None between loads.</summary>
    public LoadStage Stage => _preparation.Stage;

    /// <summary>
    /// Declares work the scene being built must have done before play: it runs in the load's prepare stage, after
    /// every builder has built and before any creation call, in the order declared. Only while a scene is built
    /// (or prepared: work declared then runs in the same stage, after the rest).
    /// </summary>
    public void Prepare(Action<GameEngine> work) => _preparation.Declare(work);

    /// <summary>Declares that <paramref name="count"/> copies of a reusable template are made ahead in the prepare stage.</summary>
    public void PrepareCopies(Template template, int count) => Prepare(e => e.ReserveCopies(template, count));

    public void Add(SceneDefinition definition) => _buildList.Add(definition);

    public int IndexOf(string name) => _buildList.FindIndex(d => d.Name == name);

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex].Name : null;

    /// <summary>Replaces the active scene at once.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!Exists(buildIndex))
        {
            return false;
        }

        _pending = null;
        Swap(buildIndex);
        return true;
    }

    public bool LoadScene(string name) => LoadScene(Resolve(name));

    /// <summary>Starts loading a scene over the next frames; null (and a log line) when it is not in the build list.</summary>
    public SceneLoad? LoadSceneAsync(int buildIndex)
    {
        if (!Exists(buildIndex))
        {
            return null;
        }

        _pending = new SceneLoad(buildIndex);
        return _pending;
    }

    public SceneLoad? LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    /// <summary>Moves a load along: called once per frame after the frame ticks.</summary>
    internal void Advance()
    {
        SceneLoad? load = _pending;
        if (load is null)
        {
            return;
        }

        if (load.Frames < PreparationFrames)
        {
            load.Frames++;
            load.Progress = 0.9f * load.Frames / PreparationFrames;
            return;
        }

        if (!load.AllowSceneActivation)
        {
            return;
        }

        _pending = null;
        Swap(load.BuildIndex);
        load.Progress = 1f;
        load.IsDone = true;
    }

    /// <summary>Builds a scene straight away for tests and tools, replacing the active one.</summary>
    public Scene Open(string name, Action<GameEngine> build)
    {
        Unload(ActiveScene);
        var scene = new Scene(name, IndexOf(name));
        ActiveScene = scene;
        BuildInto(scene, build);
        Raise(SceneLoaded, scene, "SceneLoaded");
        return scene;
    }

    internal void DestroyAll()
    {
        Unload(ActiveScene);
        Unload(Persistent);
        ActiveScene = _empty;
    }

    private void Swap(int buildIndex)
    {
        Unload(ActiveScene);
        SceneDefinition definition = _buildList[buildIndex];
        var scene = new Scene(definition.Name, buildIndex);
        ActiveScene = scene;
        _engine.Log.Write($"Loading scene {definition.Name} ({buildIndex})");
        BuildInto(scene, definition.Build);
        Raise(SceneLoaded, scene, "SceneLoaded");
    }

    // Build, prepare, create: the scene's objects get their creation calls only once its prepare stage is done.
    private void BuildInto(Scene scene, Action<GameEngine> build)
    {
        _building = scene;
        _engine.Scheduler.BeginBatch();
        _preparation.Load(_engine, build, () =>
        {
            _building = null;
            _engine.Scheduler.EndBatch();
        });
    }

    private void Unload(Scene scene)
    {
        if (scene != Persistent && scene != _empty)
        {
            Raise(SceneUnloading, scene, "SceneUnloading");
        }

        if (scene.Roots.Count == 0)
        {
            scene.IsLoaded = scene == Persistent;
            return;
        }

        // The scene ends as a whole: destroyed calls in teardown order. Destroyed calls may make new objects
        // in the scene that is going away; they go with it.
        for (int round = 0; round < 4 && scene.Roots.Count > 0; round++)
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                _engine.Destroy(root);
            }

            _engine.Scheduler.FlushDestroyed(asScene: true);
        }

        scene.IsLoaded = scene == Persistent;
    }

    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers is null)
        {
            return;
        }

        // Each listener on its own, so one that throws does not keep the others from hearing of the scene.
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d).Invoke(scene);
            }
            catch (Exception e) when (!_engine.RethrowExceptions)
            {
                _engine.Report($"{what} listener {d.Method.DeclaringType?.Name}.{d.Method.Name} for scene {scene.Name}", e);
            }
        }
    }

    private int Resolve(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Write($"Scene '{name}' couldn't be loaded because it has not been added to the build list");
            return int.MinValue;
        }

        return index;
    }

    private bool Exists(int buildIndex)
    {
        if (buildIndex == int.MinValue)
        {
            return false;
        }

        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Write($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({_buildList.Count} scenes)");
            return false;
        }

        return true;
    }
}
