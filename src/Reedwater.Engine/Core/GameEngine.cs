using System.Numerics;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Scenes;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Core;

/// <summary>
/// One game world: its clock, input, random numbers, physics, scenes and behaviours, and the frame that
/// drives them. Everything that changes in play is kept per engine, so two engines never share state; the
/// only static state is caches of what a type declares (its ticks, execution and teardown order, its fields
/// for copying and hashing, its delayed-call targets), filled under a lock, and the physics library's one-time
/// warm-up (<see cref="Physics.PhysicsWorld.PrepareLibrary"/>). The behaviours' lives are kept by
/// the engine's <see cref="BehaviourScheduler"/>; this class holds the services and runs the frame, whose
/// systems are declared in GameEngine.Frame.cs.
/// </summary>
public sealed partial class GameEngine
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly FrameSystem[] _systems;
    private long _serial;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log();
        Time = new Time();
        Input = new InputSystem();
        int seed = options.Seed ?? Determinism.RealWorld.FreshSeed();
        Random = new RandomSource(seed);
        DataDirectory = options.DataDirectory;
        RethrowExceptions = options.RethrowExceptions;
        Scheduler = new BehaviourScheduler(this);
        Pool = new TemplatePool(this, options.ReuseCopies);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCallRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Gui = new GuiLayer(Input);
        Audio = new Audio.AudioSystem(this);
        Analytics = new Analytics.AnalyticsService(this);
        Animation = new Animation.AnimationSystem(this);
        UI = new UI.UiSystem(this);
        Navigation = new Navigation.NavigationSystem(this);
        _systems = DeclareSystems();
    }

    public Log Log { get; }

    public Time Time { get; }

    public InputSystem Input { get; }

    public RandomSource Random { get; }

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCallRunner DelayedCalls { get; }

    public GuiLayer Gui { get; }

    /// <summary>How the window should show the game (full screen, vertical sync, frame-rate cap); the platform applies it.</summary>
    public DisplayModes Display { get; } = new();

    public Audio.AudioSystem Audio { get; }

    public Analytics.AnalyticsService Analytics { get; }

    /// <summary>Animation controllers, clip players and particle effects.</summary>
    public Animation.AnimationSystem Animation { get; }

    /// <summary>The widgets: labels, panels, buttons, drawn before the GUI pass.</summary>
    public UI.UiSystem UI { get; }

    /// <summary>The active scene's navigation mesh, its queries and the agents moving on it.</summary>
    public Navigation.NavigationSystem Navigation { get; }

    public string DataDirectory { get; }

    public bool RethrowExceptions { get; }

    /// <summary>Exceptions behaviours have thrown and the engine has logged.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Every live behaviour, in execution order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => Scheduler.Behaviours;

    /// <summary>Copies of reusable templates handed out again instead of built, so far.</summary>
    public int ReusedCopies => Pool.Reused;

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    internal BehaviourScheduler Scheduler { get; }

    /// <summary>Every object by name and by tag, for <see cref="Find"/> and <see cref="FindWithTag"/>.</summary>
    internal NameIndex Names { get; } = new();

    internal TemplatePool Pool { get; }

    /// <summary>Registers a platform service (audio device, analytics sink ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    // Each service is kept under its own type (see SetService), so it needs no cast: a cast to a type parameter
    // would ask the runtime's shared table of casts (see KindOf).
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? System.Runtime.CompilerServices.Unsafe.As<T>(s) : null;

    /// <summary>The engine's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use and kept for the run.</summary>
    /// <remarks>Pass a static lambda: a service asked for in play then costs no garbage.</remarks>
    public T Service<T>(Func<GameEngine, T> make) where T : class
    {
        if (GetService<T>() is { } service)
        {
            return service;
        }

        service = make(this);
        SetService(service);
        return service;
    }

    /// <summary>The engine's one <typeparamref name="T"/>, made new on first use and kept for the run.</summary>
    public T Service<T>() where T : class, new() => Service(static _ => new T());

    /// <summary>
    /// The app's end: the active scene is torn down (its destroyed calls in teardown order), then the objects
    /// kept across loads, so that each destroyed call runs.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        Scenes.DestroyAll();
        Scheduler.FlushDestroyed();
        IsShutDown = true;
    }

    /// <summary>Runs creation calls (and queues first-frame calls) of everything made so far.</summary>
    public void RunPendingStarts() => Scheduler.RunPendingStarts();

    /// <summary>Builds several objects as one piece: creation calls wait until the outermost batch ends.</summary>
    public void Batch(Action build)
    {
        Scheduler.BeginBatch();
        try
        {
            build();
        }
        finally
        {
            Scheduler.EndBatch();
        }
    }

    /// <summary>Makes a copy of a template, placed in the world (or under <paramref name="parent"/>, keeping the world placement).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Scheduler.BeginBatch();
        try
        {
            SceneObject obj = Copy(template);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            Scheduler.EndBatch();
        }
    }

    /// <summary>Makes a copy of a template where the template places it; under <paramref name="parent"/> its placement counts as local to the parent.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        Scheduler.BeginBatch();
        try
        {
            SceneObject obj = Copy(template);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            return obj;
        }
        finally
        {
            Scheduler.EndBatch();
        }
    }

    /// <summary>
    /// Builds copies of a reusable template ahead, pooled until play asks for them: a level's load makes
    /// the spares its play will use up, so play itself builds none. Nothing happens for other templates.
    /// </summary>
    public void ReserveCopies(Template template, int count) => Pool.Reserve(template, count);

    // A pooled copy is rented before a new one is built.
    private SceneObject Copy(Template template)
    {
        if (Pool.Rent(template) is { } reused)
        {
            return reused;
        }

        SceneObject obj = template.Build(this);
        Pool.Record(template, obj);
        return obj;
    }

    /// <summary>Removes an object, its children and their components at the end of the frame.</summary>
    public void Destroy(SceneObject obj) => Scheduler.Destroy(obj);

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component) => Scheduler.Destroy(component);

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delay) => Scheduler.DestroyLater(obj, Time.GameTime + delay);

    /// <summary>Moves a root object (with its children) into the scene that survives loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        root.MoveToScene(Scenes.Persistent);
    }

    /// <summary>
    /// The first active object with this name. Objects that survive loads are searched first, and an object
    /// not scheduled for destruction wins over one that is (which stays findable until the frame ends).
    /// </summary>
    public SceneObject? Find(string name) => Names.FindFirst(Scenes, name, byTag: false);

    /// <summary>The first active object with this tag, searched as <see cref="Find"/> searches.</summary>
    public SceneObject? FindWithTag(string tag) => Names.FindFirst(Scenes, tag, byTag: true);

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, those destroyed this frame included.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => Names.CollectTagged(Scenes, tag, results);

    /// <summary>The first live behaviour or component of a type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class => SceneQueries.FindObjectOfType<T>(Scheduler.Behaviours, Scenes);

    internal long NextSerial() => ++_serial;

    internal void Report(Behaviour behaviour, string where, Exception e) =>
        Report($"{behaviour.GetType().Name}.{where} on '{behaviour.SceneObject.Name}'", e);

    /// <summary>Logs and counts an exception from game code run outside a behaviour's moments (a button's click listeners).</summary>
    internal void Report(string where, Exception e)
    {
        ExceptionCount++;
        Log.Write($"{e.GetType().Name} in {where}: {e.Message}");
        if (e.StackTrace is { } trace)
        {
            Log.Write(trace);
        }
    }
}
