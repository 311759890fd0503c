using System.Numerics;
using Reedwater.Engine.Gui;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>Settings a host gives the engine when it makes one.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of every random draw; null picks a fresh one (written to the log).</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for the save file, the log and the analytics file.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "Reedwater");

    /// <summary>Let exceptions from behaviours escape instead of logging them (tests want this).</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>A named factory for one object tree: a "copy of the template" is a call of it.</summary>
public sealed record Template(string Name, Func<GameEngine, SceneObject> Build);

/// <summary>
/// One game world: its clock, input, random numbers, physics, scenes and behaviours, and the frame that
/// drives them. Nothing here is static, so two engines never share state.
/// </summary>
public sealed class GameEngine
{
    private readonly List<Behaviour> _behaviours = new(256);
    private readonly List<Behaviour> _fixedTicks = new(256);
    private readonly List<Behaviour> _frameTicks = new(256);
    private readonly List<Behaviour> _guiTicks = new(64);
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double At)> _delayedDestroys = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _tickDirty = true;
    private bool _flushing;
    private int _batchDepth;
    private long _serial;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log();
        Time = new Time();
        Input = new InputSystem();
        int seed = options.Seed ?? System.Random.Shared.Next();
        Random = new RandomSource(seed);
        DataDirectory = options.DataDirectory;
        RethrowExceptions = options.RethrowExceptions;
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
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Registers a platform service (audio device, analytics sink ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>One frame, in the order the game relies on: time, physics steps, frame ticks, sequences and delayed calls, removals, the GUI pass.</summary>
    public void Frame(float realDelta)
    {
        Time.Advance(realDelta);
        Settle();
        UI.RoutePointer();
        Settle();

        while (Time.TryTakeStep())
        {
            Time.InPhysicsStep = true;
            RefreshTickList();
            foreach (Behaviour b in _fixedTicks)
            {
                if (b.Stage == Lifecycle.Running && b.IsActiveAndEnabled)
                {
                    Call(b, Moment.FixedUpdate);
                }
            }

            Physics.Step(Time.FixedDeltaTime);
            Time.InPhysicsStep = false;
            Settle();
        }

        Settle();
        RefreshTickList();
        foreach (Behaviour b in _frameTicks)
        {
            if (b.Stage == Lifecycle.Running && b.IsActiveAndEnabled)
            {
                Call(b, Moment.Update);
            }
        }

        Navigation.Update();
        Sequences.Resume();
        DelayedCalls.RunDue();
        Animation.Update();
        Audio.Update();
        Scenes.Advance();
        RunDelayedDestroys();
        FlushDestroyed();

        UI.Build();
        Gui.BeginPass();
        RefreshTickList();
        foreach (Behaviour b in _guiTicks)
        {
            if (b.Stage == Lifecycle.Running && b.IsActiveAndEnabled)
            {
                Call(b, Moment.OnGUI);
            }
        }
    }

    /// <summary>The app's end: every object is destroyed so that each destroyed call runs.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        Scenes.DestroyAll();
        FlushDestroyed();
        IsShutDown = true;
    }

    /// <summary>Runs creation calls (and queues first-frame calls) of everything made so far.</summary>
    public void Settle()
    {
        SettleAwake();
        while (_pendingStart.Count > 0)
        {
            List<Behaviour> batch = TakeSorted(_pendingStart);
            foreach (Behaviour b in batch)
            {
                if (b.Stage == Lifecycle.Created && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                {
                    b.Stage = Lifecycle.Running;
                    Call(b, Moment.Start);
                }
            }

            ReturnList(batch);
            SettleAwake();
        }
    }

    /// <summary>Builds several objects as one piece: creation calls wait until the outermost batch ends.</summary>
    public void Batch(Action build)
    {
        BeginBatch();
        try
        {
            build();
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Makes a copy of a template, placed in the world (or under <paramref name="parent"/>, keeping the world placement).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            SceneObject obj = template.Build(this);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Makes a copy of a template where the template places it; under <paramref name="parent"/> its placement counts as local to the parent.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            SceneObject obj = template.Build(this);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            return obj;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Removes an object, its children and their components at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        if (component is Behaviour b)
        {
            Sequences.StopAll(b);
            if (b.Stage != Lifecycle.Attached)
            {
                b.Stage = Lifecycle.Destroying;
            }
        }

        _destroyQueue.Add(component);
    }

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Time.GameTime + delay));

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
    public SceneObject? Find(string name) => FindFirst(name, byTag: false);

    /// <summary>The first active object with this tag, searched as <see cref="Find"/> searches.</summary>
    public SceneObject? FindWithTag(string tag) => FindFirst(tag, byTag: true);

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, those destroyed this frame included.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        CollectTagged(Scenes.Persistent, tag, results);
        CollectTagged(Scenes.ActiveScene, tag, results);
    }

    /// <summary>The first live behaviour or component of a type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (Behaviour b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        if (typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            return null;
        }

        // Colliders, renderers and the like are not in the behaviour list: walk the scenes.
        return FindComponentIn<T>(Scenes.Persistent) ?? FindComponentIn<T>(Scenes.ActiveScene);
    }

    internal long NextSerial() => ++_serial;

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        _batchDepth--;
        if (_batchDepth == 0)
        {
            SettleAwake();
        }
    }

    internal void Register(Behaviour behaviour)
    {
        behaviour.Order = behaviour.ExecutionOrder;
        behaviour.Ticks = Behaviour.TicksOf(behaviour.GetType());
        int index = _behaviours.BinarySearch(behaviour, OrderComparer.Instance);
        _behaviours.Insert(index < 0 ? ~index : index, behaviour);
        _tickDirty = true;
        if (behaviour.SceneObject.ActiveInHierarchy)
        {
            _pendingAwake.Add(behaviour);
            if (_batchDepth == 0)
            {
                SettleAwake();
            }
        }
    }

    internal void EnsureCreated(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Stage == Lifecycle.Attached)
        {
            _pendingAwake.Add(behaviour);
            if (_batchDepth == 0)
            {
                SettleAwake();
            }
        }
        else if (behaviour.Stage == Lifecycle.Created && behaviour.Enabled)
        {
            _pendingStart.Add(behaviour);
        }
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        // By index: a creation call may add components to this very object.
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.OnActiveChanged(active);
            if (active && c is Behaviour b && !b.IsDestroyed)
            {
                EnsureCreated(b);
            }
        }

        if (!active)
        {
            Sequences.StopAllOn(obj);
        }
    }

    internal List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    internal void Report(Behaviour behaviour, string where, Exception e)
    {
        ExceptionCount++;
        Log.Write($"{e.GetType().Name} in {behaviour.GetType().Name}.{where} on '{behaviour.SceneObject.Name}': {e.Message}");
        if (e.StackTrace is { } trace)
        {
            Log.Write(trace);
        }
    }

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

    /// <summary>Sends a trigger or collision moment to the awake behaviours of an active object.</summary>
    internal void SendTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || b.Stage == Lifecycle.Attached)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter:
                        b.OnTriggerEnter(other);
                        break;
                    case TriggerPhase.Stay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Report(b, "OnTrigger" + phase, e);
            }
        }
    }

    internal void SendCollision(SceneObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || b.Stage == Lifecycle.Attached)
            {
                continue;
            }

            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Report(b, "OnCollisionEnter", e);
            }
        }
    }

    /// <summary>
    /// Runs every pending removal. All destroyed calls come first, parents before children, while every tree
    /// is still whole; destroyed calls may destroy more, which join the same flush.
    /// </summary>
    internal void FlushDestroyed()
    {
        if (_flushing)
        {
            return;
        }

        _flushing = true;
        try
        {
            int start = 0;
            while (start < _destroyQueue.Count)
            {
                for (int i = start; i < _destroyQueue.Count; i++)
                {
                    switch (_destroyQueue[i])
                    {
                        case SceneObject obj:
                            CallDestroyedBelow(obj);
                            break;
                        case Behaviour b:
                            CallDestroyed(b);
                            break;
                    }
                }

                int end = _destroyQueue.Count;
                for (int i = start; i < end; i++)
                {
                    switch (_destroyQueue[i])
                    {
                        case SceneObject obj:
                            RemoveObject(obj);
                            break;
                        case Component c:
                            RemoveComponent(c);
                            break;
                    }
                }

                start = end;
            }
        }
        finally
        {
            _destroyQueue.Clear();
            _flushing = false;
        }
    }

    private static readonly Comparison<Behaviour> CompareOrder = OrderComparer.Instance.Compare;

    private void SettleAwake()
    {
        while (_pendingAwake.Count > 0)
        {
            List<Behaviour> batch = TakeSorted(_pendingAwake);
            foreach (Behaviour b in batch)
            {
                if (b.Stage == Lifecycle.Attached && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                {
                    b.Stage = Lifecycle.Created;
                    Call(b, Moment.Awake);
                    if (b.Stage == Lifecycle.Created && b.Enabled)
                    {
                        _pendingStart.Add(b);
                    }
                }
            }

            ReturnList(batch);
        }
    }

    // Calls made from a batch may queue more; each pass works on its own copy.
    private List<Behaviour> TakeSorted(List<Behaviour> pending)
    {
        List<Behaviour> batch = _behaviourLists.Count > 0 ? _behaviourLists.Pop() : new List<Behaviour>();
        batch.AddRange(pending);
        pending.Clear();
        batch.Sort(CompareOrder);
        return batch;
    }

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _behaviourLists.Push(list);
    }

    private void RefreshTickList()
    {
        if (!_tickDirty)
        {
            return;
        }

        // Each tick list holds only the behaviours whose class has that moment, in execution order.
        _fixedTicks.Clear();
        _frameTicks.Clear();
        _guiTicks.Clear();
        foreach (Behaviour b in _behaviours)
        {
            Behaviour.Moments moments = b.Ticks;
            if ((moments & Behaviour.Moments.FixedUpdate) != 0)
            {
                _fixedTicks.Add(b);
            }

            if ((moments & Behaviour.Moments.Update) != 0)
            {
                _frameTicks.Add(b);
            }

            if ((moments & Behaviour.Moments.OnGUI) != 0)
            {
                _guiTicks.Add(b);
            }
        }

        _tickDirty = false;
    }

    private void Call(Behaviour b, Moment moment)
    {
        try
        {
            switch (moment)
            {
                case Moment.Awake:
                    b.Awake();
                    break;
                case Moment.Start:
                    b.Start();
                    break;
                case Moment.Update:
                    b.Update();
                    break;
                case Moment.FixedUpdate:
                    b.FixedUpdate();
                    break;
                case Moment.OnGUI:
                    b.OnGUI();
                    break;
                case Moment.OnDestroy:
                    b.OnDestroy();
                    break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Report(b, moment.ToString(), e);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.IsDestroyed = true;
            if (c is Behaviour b && b.Stage is not (Lifecycle.Attached or Lifecycle.Destroyed))
            {
                b.Stage = Lifecycle.Destroying;
            }
        }

        Sequences.StopAllOn(obj);
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            MarkDestroyed(transform.GetChild(i).SceneObject);
        }
    }

    private void CallDestroyedBelow(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                CallDestroyed(b);
            }
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CallDestroyedBelow(transform.GetChild(i).SceneObject);
        }
    }

    // A behaviour that never had its creation call gets no destroyed call either.
    private void CallDestroyed(Behaviour b)
    {
        if (b.Stage is Lifecycle.Attached or Lifecycle.Destroyed)
        {
            return;
        }

        b.Stage = Lifecycle.Destroyed;
        Call(b, Moment.OnDestroy);
    }

    private void RemoveObject(SceneObject obj)
    {
        Transform transform = obj.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveObject(transform.GetChild(i).SceneObject);
        }

        for (int i = obj.Components.Count - 1; i >= 0; i--)
        {
            RemoveComponent(obj.Components[i]);
        }

        transform.Parent?.RemoveChildOnDestroy(transform);
        obj.Scene.RemoveRoot(obj);
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsRemoved)
        {
            return;
        }

        c.IsRemoved = true;
        if (c is Behaviour b)
        {
            b.Stage = Lifecycle.Destroyed;
            Sequences.StopAll(b);
            DelayedCalls.CancelAll(b);
            _behaviours.Remove(b);
            _pendingAwake.Remove(b);
            _pendingStart.Remove(b);
            _tickDirty = true;
        }

        c.OnRemoved();
        c.SceneObject.RemoveComponent(c);
    }

    private void RunDelayedDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            if (_delayedDestroys[i].At > Time.GameTime)
            {
                continue;
            }

            if (_delayedDestroys[i].Target is SceneObject obj)
            {
                Destroy(obj);
            }

            _delayedDestroys.RemoveAt(i);
            i--;
        }
    }

    private SceneObject? FindFirst(string key, bool byTag)
    {
        SceneObject? doomed = null;
        return FindIn(Scenes.Persistent, key, byTag, ref doomed) ?? FindIn(Scenes.ActiveScene, key, byTag, ref doomed) ?? doomed;
    }

    private static SceneObject? FindIn(Scene scene, string key, bool byTag, ref SceneObject? doomed)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FindBelow(roots[i], key, byTag, ref doomed);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // Returns the first live match; remembers the first match that is only waiting for its removal.
    private static SceneObject? FindBelow(SceneObject obj, string key, bool byTag, ref SceneObject? doomed)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (byTag ? obj.Tag == key : obj.Name == key)
        {
            if (!obj.IsDestroyed)
            {
                return obj;
            }

            doomed ??= obj;
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject? found = FindBelow(transform.GetChild(i).SceneObject, key, byTag, ref doomed);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindComponentIn<T>(Scene scene) where T : class
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].GetComponentInChildren<T>();
            if (found is not null && found is Component { IsDestroyed: false })
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(Scene scene, string tag, List<SceneObject> results)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectBelow(roots[i], tag, results);
        }
    }

    private static void CollectBelow(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectBelow(transform.GetChild(i).SceneObject, tag, results);
        }
    }

    private enum Moment
    {
        Awake,
        Start,
        Update,
        FixedUpdate,
        OnGUI,
        OnDestroy,
    }

    private sealed class OrderComparer : IComparer<Behaviour>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Behaviour? a, Behaviour? b)
        {
            if (ReferenceEquals(a, b))
            {
                return 0;
            }

            int byOrder = a!.Order.CompareTo(b!.Order);
            return byOrder != 0 ? byOrder : a.Serial.CompareTo(b.Serial);
        }
    }
}

/// <summary>Which trigger moment an event is.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
