using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Scene = Reedwater.Engine.Scenes.Scene;

namespace Reedwater.Engine.Rendering;

/// <summary>
/// One frame's draws of the 3D scene, gathered from the scenes: the first active camera and light, every
/// visible sub-mesh of every active mesh renderer, opaque ones grouped into batches of the same mesh, sub-mesh,
/// colour and shading (in the order the scene first shows each), see-through ones one by one, farthest first.
/// A renderer draws each batch in one go. Gathering again reuses the same storage, so a steady scene
/// allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<BatchKey, int> _keys = new();
    private readonly List<BatchKey> _batchKeys = new();
    private readonly List<DrawBatch> _opaque = new();
    private readonly List<DrawBatch> _transparent = new();
    private readonly Comparison<Item> _farthestFirst;
    private Vector3 _sortFrom;
    private Item[] _opaqueItems = new Item[256];
    private Item[] _transparentItems = new Item[32];
    private int _opaqueCount;
    private int _transparentCount;
    private int[] _batchStarts = new int[16];
    private Matrix4x4[] _worlds = new Matrix4x4[256];

    public DrawList()
    {
        // Made once: a comparison built at each sort would be garbage every frame.
        _farthestFirst = FarthestFirst;
    }

    /// <summary>The first active camera found, or null: then there is nothing to draw from.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The first active light found, or null.</summary>
    public Light? Light { get; private set; }

    /// <summary>Opaque batches, each with one or more instances.</summary>
    public IReadOnlyList<DrawBatch> Opaque => _opaque;

    /// <summary>See-through draws of one instance each, in the order to draw them: farthest from the camera first.</summary>
    public IReadOnlyList<DrawBatch> Transparent => _transparent;

    /// <summary>The world matrices of a batch's instances.</summary>
    public ReadOnlySpan<Matrix4x4> Worlds(in DrawBatch batch) => _worlds.AsSpan(batch.Start, batch.Count);

    /// <summary>Every world matrix of the frame; a batch's run starts at its <see cref="DrawBatch.Start"/>.</summary>
    public ReadOnlySpan<Matrix4x4> AllWorlds => _worlds.AsSpan(0, _opaqueCount + _transparentCount);

    /// <summary>Gathers the persistent scene's draws and then the active scene's.</summary>
    public void Collect(GameEngine engine) => Collect(engine.Scenes.Persistent, engine.Scenes.ActiveScene);

    public void Collect(params ReadOnlySpan<Scene> scenes)
    {
        Camera = null;
        Light = null;
        _keys.Clear();
        _batchKeys.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _opaqueCount = 0;
        _transparentCount = 0;
        foreach (Scene scene in scenes)
        {
            IReadOnlyList<SceneObject> roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                Visit(roots[i]);
            }
        }

        GroupOpaque();
        SortTransparent();
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        MeshFilter? filter = null;
        MeshRenderer? renderer = null;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshFilter f:
                    filter = f;
                    break;
                case MeshRenderer r:
                    renderer = r;
                    break;
                case Camera c when Camera is null:
                    Camera = c;
                    break;
                case Light l when Light is null:
                    Light = l;
                    break;
            }
        }

        if (renderer is { Enabled: true } && filter?.Mesh is { SubMeshCount: > 0 } mesh)
        {
            Add(obj.Transform, mesh, renderer);
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject);
        }
    }

    private void Add(Transform transform, Mesh mesh, MeshRenderer renderer)
    {
        Matrix4x4 world = transform.LocalToWorld;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Color color = renderer.ColorFor(s);
            if (color.A <= 0f)
            {
                continue;
            }

            var key = new BatchKey(mesh, s, color, renderer.Unlit);
            if (color.A < 0.999f)
            {
                Push(ref _transparentItems, ref _transparentCount, new Item(key, _transparentCount, world));
            }
            else
            {
                if (!_keys.TryGetValue(key, out int id))
                {
                    id = _batchKeys.Count;
                    _keys.Add(key, id);
                    _batchKeys.Add(key);
                }

                Push(ref _opaqueItems, ref _opaqueCount, new Item(key, id, world));
            }
        }
    }

    private static void Push(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    // A counting sort by batch: each batch's instances keep the scene's order, and it costs one pass.
    private void GroupOpaque()
    {
        int batches = _batchKeys.Count;
        int total = _opaqueCount + _transparentCount;
        if (_worlds.Length < total)
        {
            Array.Resize(ref _worlds, Math.Max(total, _worlds.Length * 2));
        }

        if (_batchStarts.Length < batches + 1)
        {
            Array.Resize(ref _batchStarts, Math.Max(batches + 1, _batchStarts.Length * 2));
        }

        Array.Clear(_batchStarts, 0, batches + 1);
        for (int i = 0; i < _opaqueCount; i++)
        {
            _batchStarts[_opaqueItems[i].Batch + 1]++;
        }

        for (int b = 0; b < batches; b++)
        {
            BatchKey key = _batchKeys[b];
            _opaque.Add(new DrawBatch(key.Mesh, key.SubMesh, key.Color, key.Unlit, _batchStarts[b], _batchStarts[b + 1]));
            _batchStarts[b + 1] += _batchStarts[b];
        }

        // Each start now moves along its batch as the instances are put in place.
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref readonly Item item = ref _opaqueItems[i];
            _worlds[_batchStarts[item.Batch]++] = item.World;
        }
    }

    private void SortTransparent()
    {
        if (_transparentCount == 0)
        {
            return;
        }

        _sortFrom = Camera?.Transform.Position ?? Vector3.Zero;
        _transparentItems.AsSpan(0, _transparentCount).Sort(_farthestFirst);
        for (int i = 0; i < _transparentCount; i++)
        {
            ref readonly Item item = ref _transparentItems[i];
            int at = _opaqueCount + i;
            _worlds[at] = item.World;
            _transparent.Add(new DrawBatch(item.Key.Mesh, item.Key.SubMesh, item.Key.Color, item.Key.Unlit, at, 1));
        }
    }

    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, Color Color, bool Unlit);

    /// <summary>A draw as found; <see cref="Batch"/> is its batch when opaque, its place in the scene when see-through.</summary>
    private readonly record struct Item(BatchKey Key, int Batch, Matrix4x4 World);

    // Equally far ones keep the scene's order, so a frame is drawn the same way every time.
    private int FarthestFirst(Item a, Item b)
    {
        int byDistance = Vector3.DistanceSquared(b.World.Translation, _sortFrom).CompareTo(Vector3.DistanceSquared(a.World.Translation, _sortFrom));
        return byDistance != 0 ? byDistance : a.Batch.CompareTo(b.Batch);
    }
}

/// <summary>Instances of one sub-mesh in one colour and shading, drawn together; their matrices are a run of <see cref="DrawList.AllWorlds"/>.</summary>
public readonly record struct DrawBatch(Mesh Mesh, int SubMesh, Color Color, bool Unlit, int Start, int Count);
