using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Scene = Reedwater.Engine.Scenes.Scene;

namespace Reedwater.Engine.Rendering;

/// <summary>
/// One frame's draws of the 3D scene, gathered from the scenes: the first active camera and light, every
/// visible sub-mesh of every active mesh renderer, opaque ones grouped into batches of the same mesh, sub-mesh,
/// colour and shading (in the order the scene first shows each), see-through ones one by one, farthest first.
/// Given the picture's aspect ratio, props wholly outside the camera's view are left out. A renderer draws
/// each batch in one go. Gathering again reuses the same storage, so a steady scene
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

    /// <summary>Props left out of the last gathering because the camera could not see them.</summary>
    public int OutOfView { get; private set; }

    /// <summary>
    /// Gathers the persistent scene's draws and then the active scene's. With the picture's
    /// <paramref name="aspect"/> (width over height) what lies wholly outside the view is left out; 0 keeps everything.
    /// </summary>
    public void Collect(GameEngine engine, float aspect = 0f) => Collect(aspect, engine.Scenes.Persistent, engine.Scenes.ActiveScene);

    public void Collect(float aspect, params ReadOnlySpan<Scene> scenes)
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

        OutOfView = 0;
        if (Camera is not null && aspect > 0f && float.IsFinite(aspect))
        {
            var view = new ViewVolume(Camera, aspect);
            OutOfView = view.Remove(_opaqueItems, ref _opaqueCount) + view.Remove(_transparentItems, ref _transparentCount);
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
            // A batch whose every copy is out of view is not listed.
            if (_batchStarts[b + 1] > 0)
            {
                BatchKey key = _batchKeys[b];
                _opaque.Add(new DrawBatch(key.Mesh, key.SubMesh, key.Color, key.Unlit, _batchStarts[b], _batchStarts[b + 1]));
            }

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

    /// <summary>What the camera can see, as raylib's perspective shows it: vertical field of view, near and far planes.</summary>
    private readonly struct ViewVolume
    {
        private readonly Vector3 _eye;
        private readonly Vector3 _forward;
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly float _near;
        private readonly float _far;

        // Each side plane as (cos, sin) of its normal in the (sideways, forward) plane.
        private readonly Vector2 _sideX;
        private readonly Vector2 _sideY;

        public ViewVolume(Camera camera, float aspect)
        {
            Transform t = camera.Transform;
            _eye = t.Position;
            _forward = Vector3.Normalize(t.Forward);
            _right = Vector3.Normalize(Vector3.Cross(t.Up, _forward));
            _up = Vector3.Cross(_forward, _right);
            _near = camera.Near;
            _far = camera.Far;
            float tanY = DetMath.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            float tanX = tanY * aspect;
            _sideX = Vector2.Normalize(new Vector2(1f, -tanX));
            _sideY = Vector2.Normalize(new Vector2(1f, -tanY));
        }

        /// <summary>Keeps, in order, the items whose bounding sphere reaches into the view; returns how many went.</summary>
        public int Remove(Item[] items, ref int count)
        {
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                if (Sees(items[i]))
                {
                    items[kept++] = items[i];
                }
            }

            int removed = count - kept;
            count = kept;
            return removed;
        }

        private bool Sees(in Item item)
        {
            (Vector3 center, float radius) = item.Key.Mesh.BoundingSphere;
            Matrix4x4 m = item.World;

            // The sphere as the prop's matrix stretches it, measured along each of the view's axes: the longest
            // of the matrix's axes would fall short for a turned child of a stretched parent, which is skewed.
            Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), w = new(m.M31, m.M32, m.M33);
            Vector3 alongRight = new(Vector3.Dot(x, _right), Vector3.Dot(y, _right), Vector3.Dot(w, _right));
            Vector3 alongUp = new(Vector3.Dot(x, _up), Vector3.Dot(y, _up), Vector3.Dot(w, _up));
            Vector3 alongForward = new(Vector3.Dot(x, _forward), Vector3.Dot(y, _forward), Vector3.Dot(w, _forward));

            Vector3 d = DetMath.Transform(center, m) - _eye;
            float z = Vector3.Dot(d, _forward);
            float depth = Reach(alongForward, radius);
            if (z + depth < _near || z - depth > _far)
            {
                return false;
            }

            float across = Vector3.Dot(d, _right);
            float high = Vector3.Dot(d, _up);
            return Within(across, z, alongRight, alongForward, _sideX, radius)
                && Within(-across, z, -alongRight, alongForward, _sideX, radius)
                && Within(high, z, alongUp, alongForward, _sideY, radius)
                && Within(-high, z, -alongUp, alongForward, _sideY, radius);
        }

        // A little room, so that rounding never takes away an edge the picture shows.
        private static float Reach(Vector3 stretched, float radius) => stretched.Length() * radius * 1.01f + 0.01f;

        // One side plane, its outward normal given as (sideways, forward) parts.
        private static bool Within(float side, float z, Vector3 alongSide, Vector3 alongForward, Vector2 plane, float radius) =>
            side * plane.X + z * plane.Y <= Reach(alongSide * plane.X + alongForward * plane.Y, radius);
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
