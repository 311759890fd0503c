using System.Numerics;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>
/// Destroyed copies of reusable templates, kept aside and handed out again instead of built anew. A copy set
/// aside is out of every scene (no parent, no root: finds, tags and child counts do not see it), its behaviours
/// are off every list and its colliders out of the world. It comes back as a new copy would be: new numbers
/// (execution order, pair order, attach order), its objects and fields as the template made them, and its
/// behaviours created and started again. It comes back only once every frame tick has seen it gone and the
/// physics world has let its pairs go, so nobody still holding it meets it alive somewhere else. Copies set
/// aside outlive a scene load: the next level uses them up too.
/// </summary>
internal sealed class TemplatePool
{
    private readonly GameEngine _engine;
    private readonly Dictionary<Template, Shelf> _aside = new(ReferenceEqualityComparer.Instance);

    public TemplatePool(GameEngine engine, bool enabled)
    {
        _engine = engine;
        Enabled = enabled;
    }

    public bool Enabled { get; }

    public int Reused { get; private set; }

    /// <summary>Copies of <paramref name="template"/> set aside now, ready or not.</summary>
    public int CountAside(Template template) => _aside.TryGetValue(template, out Shelf? shelf) ? shelf.Copies.Count : 0;

    /// <summary>Notes what a new copy of a reusable template looks like as made, before any creation call.</summary>
    public void Record(Template template, SceneObject root)
    {
        if (Enabled && template.Reusable)
        {
            root.Copy = new TemplateCopy(template, root);

            // Room on the shelf for every copy ever built, made while one is being built anyway: setting
            // copies aside in play, however many at once, never grows it.
            Shelf shelf = ShelfOf(template);
            shelf.Copies.EnsureCapacity(++shelf.Built);
        }
    }

    /// <summary>A copy set aside long enough, started afresh as a root of the scene new objects go to; null when there is none.</summary>
    public SceneObject? Take(Template template)
    {
        if (!Enabled || !template.Reusable || !_aside.TryGetValue(template, out Shelf? shelf))
        {
            return null;
        }

        List<TemplateCopy> list = shelf.Copies;
        int ticked = _engine.Scheduler.TickedFrame;
        long step = _engine.Physics.StepCount;
        // The copy set aside last first: one that has lived already has its lists grown.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            TemplateCopy copy = list[i];
            if (ticked > copy.AsideFrame && step > copy.AsideStep)
            {
                list.RemoveAt(i);
                Reused++;
                StartAfresh(copy);
                return copy.Root;
            }
        }

        return null;
    }

    /// <summary>Builds copies ahead until <paramref name="count"/> are aside; never seen by anyone, they can be taken at once.</summary>
    public void Prepare(Template template, int count)
    {
        if (!Enabled || !template.Reusable)
        {
            return;
        }

        while (CountAside(template) < count)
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

                SetAside(obj.Copy, int.MinValue, long.MinValue);
            }
            finally
            {
                _engine.Scheduler.EndBatch();
            }
        }
    }

    /// <summary>Sets a destroyed copy aside instead of removing it, when it is still the tree its template made.</summary>
    public bool TrySetAside(SceneObject obj)
    {
        if (obj.Copy is not { } copy || _engine.IsShutDown || !copy.StillAsMade())
        {
            return false;
        }

        SetAside(copy, _engine.Time.FrameCount, _engine.Physics.StepCount);
        return true;
    }

    private void SetAside(TemplateCopy copy, int frame, long step)
    {
        SceneObject obj = copy.Root;
        foreach (TemplateCopy.Node node in copy.Nodes)
        {
            foreach (Component c in node.Components)
            {
                if (c is Behaviour b)
                {
                    b.MoveToSetAside();
                    _engine.Scheduler.Unregister(b);
                }

                c.OnSetAside();
            }
        }

        obj.Transform.LeaveParentQuietly();
        obj.Scene.RemoveRoot(obj);
        copy.AsideFrame = frame;
        copy.AsideStep = step;
        ShelfOf(copy.Template).Copies.Add(copy);
    }

    private Shelf ShelfOf(Template template)
    {
        if (!_aside.TryGetValue(template, out Shelf? shelf))
        {
            shelf = new Shelf();
            _aside[template] = shelf;
        }

        return shelf;
    }

    // The copies of one template set aside, and how many were ever built.
    private sealed class Shelf
    {
        public readonly List<TemplateCopy> Copies = new();
        public int Built;
    }

    /// <summary>The engine's own components put their settings back themselves; the game's are copied field by field.</summary>
    internal static bool IsEngineOwn(Component c) => c.GetType().Assembly == typeof(Component).Assembly;

    private void StartAfresh(TemplateCopy copy)
    {
        Scene scene = _engine.Scenes.SceneForNewObjects;
        foreach (TemplateCopy.Node node in copy.Nodes)
        {
            SceneObject obj = node.Object;
            obj.Serial = _engine.NextSerial();
            obj.StartAfresh(node.Name, node.Tag, node.Layer, node.ActiveSelf, scene);
            obj.Transform.RestoreLocal(node.LocalPosition, node.LocalRotation, node.LocalScale);
            for (int i = 0; i < node.Components.Length; i++)
            {
                Component c = node.Components[i];
                Component made = node.AsMade[i];
                c.Serial = _engine.NextSerial();
                c.IsDestroyed = false;
                if (c is Behaviour b)
                {
                    b.MoveOutOfPool((Behaviour)made);
                }

                if (IsEngineOwn(c))
                {
                    c.StartAfresh(made);
                }
                else
                {
                    FieldCopier.Copy(made, c);
                }

                if (c is Physics.Collider collider)
                {
                    _engine.Physics.Readd(collider);
                }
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

/// <summary>One copy of a reusable template: its objects in tree order, each as made, and a keepsake of every component as made.</summary>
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
            foreach (Component c in node.Components)
            {
                if (!c.CanStartAfresh)
                {
                    throw new NotSupportedException($"Template '{template.Name}' is reusable, but its {c.GetType().Name} cannot start afresh");
                }

                if (!TemplatePool.IsEngineOwn(c))
                {
                    FieldCopier.CheckFresh(c, inside, template.Name);
                }
            }
        }
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    public Node[] Nodes { get; }

    public int AsideFrame { get; set; }

    public long AsideStep { get; set; }

    /// <summary>Nothing was added to the tree or taken from it since it was made.</summary>
    public bool StillAsMade()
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
        var asMade = new Component[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            asMade[i] = components[i].Keepsake();
        }

        nodes.Add(new Node(obj, obj.Name, obj.Tag, obj.Layer, obj.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, t.ChildCount, components, asMade));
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
        Component[] AsMade);
}
