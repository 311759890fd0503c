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
    private readonly List<Behaviour> _tick = new(256);
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, float At)> _delayedDestroys = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _tickDirty = true;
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

        while (Time.TryTakeStep())
        {
            Time.InPhysicsStep = true;
            RefreshTickList();
            foreach (Behaviour b in _tick)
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
        foreach (Behaviour b in _tick)
        {
            if (b.Stage == Lifecycle.Running && b.IsActiveAndEnabled)
            {
                Call(b, Moment.Update);
            }
        }

        Sequences.Resume();
        DelayedCalls.RunDue();
        Scenes.Advance();
        RunDelayedDestroys();
        FlushDestroyed();

        Gui.BeginPass();
        RefreshTickList();
        foreach (Behaviour b in _tick)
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

    public SceneObject Instantiate(Template template, Transform? parent = null) => Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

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

    /// <summary>The first active object with this name; objects that survive loads are searched first.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? found = FindIn(Scenes.Persistent, name, byTag: false);
        return found ?? FindIn(Scenes.ActiveScene, name, byTag: false);
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = FindIn(Scenes.Persistent, tag, byTag: true);
        return found ?? FindIn(Scenes.ActiveScene, tag, byTag: true);
    }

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

        return null;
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
        foreach (Component c in obj.Components)
        {
            c.OnActiveChanged(active);
            if (c is Behaviour b && !b.IsDestroyed)
            {
                if (active)
                {
                    EnsureCreated(b);
                }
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

    /// <summary>Runs every pending removal; destroyed calls may destroy more, which go in the same flush.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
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

        _destroyQueue.Clear();
    }

    private static int CompareOrder(Behaviour a, Behaviour b) => OrderComparer.Instance.Compare(a, b);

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

        _tick.Clear();
        _tick.AddRange(_behaviours);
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
        foreach (Component c in obj.Components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b && b.Stage != Lifecycle.Attached)
            {
                b.Stage = Lifecycle.Destroying;
            }
        }

        Sequences.StopAllOn(obj);
        foreach (Transform child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void RemoveObject(SceneObject obj)
    {
        // Children go first, as their parent's destroyed call may still read them.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveObject(obj.Transform.GetChild(i).SceneObject);
        }

        for (int i = obj.Components.Count - 1; i >= 0; i--)
        {
            RemoveComponent(obj.Components[i]);
        }

        obj.Transform.Parent?.RemoveChildOnDestroy(obj.Transform);
        obj.Scene.RemoveRoot(obj);
    }

    private void RemoveComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Stage == Lifecycle.Destroyed)
            {
                return;
            }

            bool wasAwake = b.Stage != Lifecycle.Attached;
            b.Stage = Lifecycle.Destroyed;
            if (wasAwake)
            {
                Call(b, Moment.OnDestroy);
            }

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

    private static SceneObject? FindIn(Scene scene, string key, bool byTag)
    {
        foreach (SceneObject root in scene.Roots)
        {
            SceneObject? found = FindBelow(root, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindBelow(SceneObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        if (byTag ? obj.Tag == key : obj.Name == key)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.Children)
        {
            SceneObject? found = FindBelow(child.SceneObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(Scene scene, string tag, List<SceneObject> results)
    {
        foreach (SceneObject root in scene.Roots)
        {
            CollectBelow(root, tag, results);
        }
    }

    private static void CollectBelow(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        foreach (Transform child in obj.Transform.Children)
        {
            CollectBelow(child.SceneObject, tag, results);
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

            int byOrder = a!.ExecutionOrder.CompareTo(b!.ExecutionOrder);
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
