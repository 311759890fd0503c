namespace Reedwater.Engine.Core;

/// <summary>Something attached to a scene object: behaviours, colliders, renderers, sound players.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component's end has been scheduled or has happened.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the component has left its object (at the end of the frame it was destroyed in).</summary>
    internal bool IsRemoved { get; set; }

    /// <summary>Its place in the engine's lists, set by the engine.</summary>
    internal long Serial { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;

        // Its class is learnt now, not by the first lookup that meets it in play (see KindOf).
        _ = ComponentKinds.Of(GetType());
    }

    /// <summary>A snapshot of the component as it stands, kept to reset a reused copy from.</summary>
    internal Component Snapshot() => (Component)MemberwiseClone();

    /// <summary>
    /// Whether a copy of a reusable template can reset this component for reuse: its fields are put back as the
    /// template made them, then <see cref="OnReused"/> runs. The game's own components can; an engine component
    /// that can says so by overriding this.
    /// </summary>
    protected internal virtual bool CanResetForReuse
    {
        get
        {
            Type? t = GetType();
            while (t is not null && t.Assembly != typeof(Component).Assembly)
            {
                t = t.BaseType;
            }

            return t != GetType() && (t == typeof(Behaviour) || t == typeof(Component));
        }
    }

    /// <summary>
    /// Called on a reused copy once every field is back as <paramref name="asMade"/> holds it: re-applies what
    /// follows from them through the engine (back on its system's lists, in the physics world). It puts back
    /// no field itself.
    /// </summary>
    protected internal virtual void OnReused(Component asMade)
    {
    }

    /// <summary>Called when a destroyed copy is returned to the pool (after its destroyed calls).</summary>
    protected internal virtual void OnReturnedToPool()
    {
    }

    /// <summary>Called when the component has been added to its scene object (before any behaviour moment).</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called when the component is removed at the end of a frame.</summary>
    protected internal virtual void OnRemoved()
    {
    }
}
