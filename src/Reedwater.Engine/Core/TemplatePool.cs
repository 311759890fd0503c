using System.Numerics;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>
/// The pool of reusable templates' copies: a destroyed copy is returned here and rented out again instead of
/// being built anew. A pooled copy is out of every scene (no parent, no root: finds, tags and child counts do not see it), its behaviours
/// are off every list and its colliders out of the world. It comes back as a new copy would be: new numbers
/// (execution order, pair order, attach order), its objects and fields as the template made them, and its
/// behaviours created and started again. It comes back only once every frame tick has seen it gone and the
/// physics world has let its pairs go, so nobody still holding it meets it alive somewhere else. Copies set
/// in the pool outlive a scene load: the next level uses them up too.
/// </summary>
internal sealed class TemplatePool
{
    private readonly GameEngine _engine;
    private readonly Dictionary<Template, FreeList> _free = new(ReferenceEqualityComparer.Instance);

    public TemplatePool(GameEngine engine, bool enabled)
    {
        _engine = engine;
        Enabled = enabled;
    }

    public bool Enabled { get; }

    public int Reused { get; private set; }

    /// <summary>Copies of <paramref name="template"/> in the pool now, ready or not.</summary>
    public int CountPooled(Template template) => _free.TryGetValue(template, out FreeList? free) ? free.Copies.Count : 0;

    /// <summary>Notes what a new copy of a reusable template looks like as made, before any creation call.</summary>
    public void Record(Template template, SceneObject root)
    {
        if (Enabled && template.Reusable)
        {
            root.Copy = new TemplateCopy(template, root);

            // Room in the free list for every copy ever built, reserved while one is being built anyway:
            // returning copies in play, however many at once, never grows it.
            FreeList free = FreeListOf(template);
            free.Copies.EnsureCapacity(++free.Built);
        }
    }

    /// <summary>Rents a copy pooled long enough, reset as a root of the scene new objects go to; null when there is none.</summary>
    public SceneObject? Rent(Template template)
    {
        if (!Enabled || !template.Reusable || !_free.TryGetValue(template, out FreeList? free))
        {
            return null;
        }

        List<TemplateCopy> list = free.Copies;
        int ticked = _engine.Scheduler.TickedFrame;
        long step = _engine.Physics.StepCount;
        // The copy returned last first: one that has lived already has its lists grown.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            TemplateCopy copy = list[i];
            // With no physics world at all there are no pairs to let go of: a frame tick is enough.
            if (ticked > copy.ReturnedFrame && (step > copy.ReturnedStep || !_engine.Physics.HasWorld))
            {
                list.RemoveAt(i);
                Reused++;
                ResetForReuse(copy);
                return copy.Root;
            }
        }

        return null;
    }

    /// <summary>Builds copies ahead until <paramref name="count"/> are pooled; never seen by anyone, they can be rented at once.</summary>
    public void Reserve(Template template, int count)
    {
        if (!Enabled || !template.Reusable)
        {
            return;
        }

        while (CountPooled(template) < count)
        {
            _engine.Scheduler.BeginBatch();
            try
            {
                SceneObject obj = template.Build(_engine);
                Record(template, obj);
                foreach (TemplateCopy.Node node in obj.Copy!.Nodes)
                {
                    node.Object.IsDestroyed = true;
                    foreach (Component c in node.Components)
                    {
                        c.IsDestroyed = true;
                        if (c is Physics.Collider collider)
                        {
                            _engine.Physics.Prebuild(collider);
                        }
                        else if (c is Physics.RigidBody body)
                        {
                            _engine.Physics.Prebuild(body);
                        }
                    }
                }

                Return(obj.Copy, int.MinValue, long.MinValue);
            }
            finally
            {
                _engine.Scheduler.EndBatch();
            }
        }
    }

    /// <summary>Returns a destroyed copy to the pool instead of removing it, when it is still the tree its template made.</summary>
    public bool TryReturn(SceneObject obj)
    {
        if (obj.Copy is not { } copy || _engine.IsShutDown || !copy.IsUnchanged())
        {
            return false;
        }

        Return(copy, _engine.Time.FrameCount, _engine.Physics.StepCount);
        return true;
    }

    private void Return(TemplateCopy copy, int frame, long step)
    {
        SceneObject obj = copy.Root;
        foreach (TemplateCopy.Node node in copy.Nodes)
        {
            foreach (Component c in node.Components)
            {
                if (c is Behaviour b)
                {
                    b.MoveToPool();
                    _engine.Scheduler.Unregister(b);
                }

                c.OnReturnedToPool();
            }
        }

        obj.Transform.LeaveParentQuietly();
        obj.Scene.RemoveRoot(obj);
        copy.ReturnedFrame = frame;
        copy.ReturnedStep = step;
        FreeListOf(copy.Template).Copies.Add(copy);
    }

    private FreeList FreeListOf(Template template)
    {
        if (!_free.TryGetValue(template, out FreeList? free))
        {
            free = new FreeList();
            _free[template] = free;
        }

        return free;
    }

    // The pooled copies of one template, and how many were ever built.
    private sealed class FreeList
    {
        public readonly List<TemplateCopy> Copies = new();
        public int Built;
    }

    private void ResetForReuse(TemplateCopy copy)
    {
        Scene scene = _engine.Scenes.SceneForNewObjects;
        foreach (TemplateCopy.Node node in copy.Nodes)
        {
            SceneObject obj = node.Object;
            obj.Serial = _engine.NextSerial();
            obj.ResetForReuse(node.Name, node.Tag, node.Layer, node.ActiveSelf, scene);
            obj.Transform.RestoreLocal(node.LocalPosition, node.LocalRotation, node.LocalScale);
            for (int i = 0; i < node.Components.Length; i++)
            {
                Component c = node.Components[i];
                Component made = node.Snapshots[i];
                c.Serial = _engine.NextSerial();
                c.IsDestroyed = false;
                if (c is Behaviour b)
                {
                    b.MoveOutOfPool((Behaviour)made);
                }

                node.Resets[i](made, c);
                c.OnReused(made);
            }
        }

        scene.AddRoot(copy.Root);
        foreach (TemplateCopy.Node node in copy.Nodes)
        {
            foreach (Component c in node.Components)
            {
                if (c is Behaviour b)
                {
                    _engine.Scheduler.Register(b);
                }
            }
        }
    }
}

/// <summary>One copy of a reusable template: its objects in tree order, each as made, a snapshot of every component as made and the copy that puts each back.</summary>
internal sealed class TemplateCopy
{
    public TemplateCopy(Template template, SceneObject root)
    {
        Template = template;
        Root = root;
        var nodes = new List<Node>();
        Collect(root, nodes);
        Nodes = [.. nodes];

        var inside = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (Node node in Nodes)
        {
            inside.Add(node.Object);
            inside.Add(node.Object.Transform);
            foreach (Component c in node.Components)
            {
                inside.Add(c);
            }
        }

        foreach (Node node in Nodes)
        {
            for (int i = 0; i < node.Components.Length; i++)
            {
                Component c = node.Components[i];
                if (!c.CanResetForReuse)
                {
                    throw new NotSupportedException($"Template '{template.Name}' is reusable, but its {c.GetType().Name} cannot be reset for reuse");
                }

                node.Resets[i] = FieldCopier.CheckFresh(c, inside, template.Name);
            }
        }
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    public Node[] Nodes { get; }

    public int ReturnedFrame { get; set; }

    public long ReturnedStep { get; set; }

    /// <summary>Nothing was added to the tree or taken from it since it was made.</summary>
    public bool IsUnchanged()
    {
        int index = 0;
        return Same(Root, ref index) && index == Nodes.Length;
    }

    private bool Same(SceneObject obj, ref int index)
    {
        if (index >= Nodes.Length || Nodes[index].Object != obj)
        {
            return false;
        }

        Node node = Nodes[index++];
        IReadOnlyList<Component> components = obj.Components;
        if (components.Count != node.Components.Length)
        {
            return false;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] != node.Components[i] || components[i].IsRemoved)
            {
                return false;
            }
        }

        Transform t = obj.Transform;
        if (t.ChildCount != node.ChildCount)
        {
            return false;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Same(t.GetChild(i).SceneObject, ref index))
            {
                return false;
            }
        }

        return true;
    }

    private static void Collect(SceneObject obj, List<Node> nodes)
    {
        Transform t = obj.Transform;
        Component[] components = [.. obj.Components];
        var snapshot = new Component[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            snapshot[i] = components[i].Snapshot();
        }

        nodes.Add(new Node(obj, obj.Name, obj.Tag, obj.Layer, obj.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, t.ChildCount, components, snapshot, new Action<object, object>[components.Length]));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, nodes);
        }
    }

    internal sealed record Node(
        SceneObject Object,
        string Name,
        string Tag,
        int Layer,
        bool ActiveSelf,
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 LocalScale,
        int ChildCount,
        Component[] Components,
        Component[] Snapshots,
        Action<object, object>[] Resets);
}
