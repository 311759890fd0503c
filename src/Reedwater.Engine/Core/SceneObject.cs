using System.Numerics;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private string _name;
    private string _tag = "Untagged";

    /// <summary>Makes an object in the engine's current scene (or the scene being built). It is active unless told otherwise.</summary>
    public SceneObject(GameEngine engine, string name = "Object", Transform? parent = null)
    {
        Engine = engine;
        _name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? engine.Scenes.SceneForNewObjects;
        Serial = engine.NextSerial();
        engine.Names.Added(this);
        Scene.AddRoot(this);
        _activeInHierarchy = true;
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public GameEngine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            string old = _name;
            _name = value;
            if (!string.Equals(old, value, StringComparison.Ordinal))
            {
                Engine.Names.Renamed(this, old);
            }
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            string old = _tag;
            _tag = value;
            if (!string.Equals(old, value, StringComparison.Ordinal))
            {
                Engine.Names.Retagged(this, old);
            }
        }
    }

    /// <summary>This object's places in the engine's index by name and by tag; -1 once it is gone.</summary>
    internal int NameSlot = -1;

    internal int TagSlot = -1;

    /// <summary>The scene this object is a root of, if it is one.</summary>
    internal Scene? RootOf { get; set; }

    /// <summary>
    /// Physics layer of the colliders on this object, 0 to <see cref="Physics.PhysicsWorld.MaxLayer"/>: two
    /// layers the physics world is told to ignore never meet (no trigger events, no contacts).
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Physics.PhysicsWorld.MaxLayer);
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            foreach (Component component in _components)
            {
                if (component is Physics.Collider collider)
                {
                    collider.LayerChanged();
                }
            }
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    internal long Serial { get; set; }

    /// <summary>On the root of a copy of a reusable template: what it needs to be reset for reuse.</summary>
    internal TemplateCopy? Copy { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>How many of its behaviours listen to trigger stays; stays to an object with none are not sent.</summary>
    internal int StayListeners { get; set; }

    /// <summary>True once destruction has been asked for; it happens at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Attaches a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/>; behaviours get their creation call when the engine next settles new objects.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        component.Serial = Engine.NextSerial();

        // Added to an object already on its way out: it goes with it, never created, rather than living on unseen.
        component.IsDestroyed = IsDestroyed;
        _components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour)
        {
            Engine.Scheduler.Register(behaviour);
        }

        return component;
    }

    /// <summary>
    /// The first component of a type. One destroyed this frame is still there until the frame ends; a live one
    /// of the same type wins over it.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        T? doomed = null;
        foreach (Component c in _components)
        {
            if (KindOf<T>.Is(c, out T t))
            {
                if (!c.IsDestroyed)
                {
                    return t;
                }

                doomed ??= t;
            }
        }

        return doomed;
    }

    /// <summary>Adds every component of a type that is not scheduled for destruction.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (KindOf<T>.Is(c, out T t) && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Makes a child object at a local position.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(Engine, name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => Name;

    internal void OnReparented()
    {
        Scene newScene = Transform.Parent?.SceneObject.Scene ?? Scene;
        if (Transform.Parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        if (newScene != Scene)
        {
            MoveToScene(newScene);
        }
    }

    internal void RefreshActiveAfterReparent() => UpdateActiveInHierarchy();

    /// <summary>A reused copy's object as its template made it, in <paramref name="scene"/>, not destroyed; nobody is told.</summary>
    internal void ResetForReuse(string name, string tag, int layer, bool activeSelf, Scene scene)
    {
        Name = name;
        Tag = tag;
        Layer = layer;
        _activeSelf = activeSelf;
        _activeInHierarchy = activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? true);
        Scene = scene;
        IsDestroyed = false;
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            Scene = scene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = scene;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(scene);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // Flags first for the whole subtree, then the calls, so that a creation call sees its children's real state;
    // the creation calls of the whole subtree run as one batch, in execution order.
    internal void UpdateActiveInHierarchy()
    {
        List<SceneObject> changed = Engine.Scheduler.RentObjectList();
        CollectActiveChanges(changed);
        if (changed.Count == 0)
        {
            Engine.Scheduler.ReturnObjectList(changed);
            return;
        }

        Engine.Scheduler.BeginBatch();
        try
        {
            foreach (SceneObject obj in changed)
            {
                Engine.Scheduler.OnActiveChanged(obj, obj._activeInHierarchy);
            }
        }
        finally
        {
            Engine.Scheduler.ReturnObjectList(changed);
            Engine.Scheduler.EndBatch();
        }
    }

    private void CollectActiveChanges(List<SceneObject> changed)
    {
        bool now = _activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        changed.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectActiveChanges(changed);
        }
    }
}
