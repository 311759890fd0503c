using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using EngineCamera = Reedwater.Engine.Rendering.Camera;
using EngineColor = Reedwater.Engine.Maths.Color;
using EngineMesh = Reedwater.Engine.Rendering.Mesh;
using Scene = Reedwater.Engine.Scenes.Scene;
using Transform = Reedwater.Engine.Core.Transform;

namespace Reedwater.Desktop;

/// <summary>
/// Draws the 3D scene through the first active camera: every active mesh renderer with a mesh, lit by the
/// first active light. The game's world is left-handed (x right, y up, z forward) and raylib's is
/// right-handed, so the world is drawn mirrored in x; that keeps the game's right on the screen's right.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly EngineColor DefaultBackground = EngineColor.FromBytes(150, 200, 230);
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _transparent = new(32);
    private Vector3 _sortFrom;
    private Comparison<DrawItem>? _farthestFirst;
    private readonly Log _log;
    private Material _material;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _unlit;
    private EngineCamera? _camera;
    private Light? _light;
    private int _lastUnlit = -1;

    public SceneRenderer(Log log)
    {
        _log = log;
        Shader shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _material = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            _material.Shader = shader;
        }
        else
        {
            _log.Write("The lighting shader did not load; the scene is drawn in flat colours");
        }

        Shader s = _material.Shader;
        _sunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(s, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(s, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(s, "fogColor");
        _fogRange = Raylib.GetShaderLocation(s, "fogRange");
        _unlit = Raylib.GetShaderLocation(s, "unlit");
    }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>The raylib camera of the last drawn frame (already mirrored), or null when no camera was found.</summary>
    public Camera3D? LastCamera { get; private set; }

    public void Draw(GameEngine engine)
    {
        _camera = null;
        _light = null;
        LastCamera = null;
        _opaque.Clear();
        _transparent.Clear();
        Collect(engine.Scenes.Persistent);
        Collect(engine.Scenes.ActiveScene);

        if (_camera is null)
        {
            Raylib.ClearBackground(MeshCache.ToRaylib(DefaultBackground));
            _meshes.EndFrame();
            return;
        }

        EngineColor background = _camera.Background;
        Raylib.ClearBackground(MeshCache.ToRaylib(background));

        Transform view = _camera.Transform;
        Vector3 eye = Mirrored(view.Position);
        var camera = new Camera3D(eye, eye + MirroredDirection(view.Forward), MirroredDirection(view.Up), _camera.FieldOfView, CameraProjection.Perspective);
        LastCamera = camera;
        Rlgl.SetClipPlanes(_camera.Near, _camera.Far);
        SetLighting(eye, background, _camera.Far);

        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (DrawItem item in _opaque)
        {
            DrawPart(item);
        }

        if (_transparent.Count > 0)
        {
            // One comparison made once, reading the eye from a field: a capturing lambda here would be garbage every frame.
            _sortFrom = view.Position;
            _farthestFirst ??= (a, b) => Vector3.DistanceSquared(b.Position, _sortFrom).CompareTo(Vector3.DistanceSquared(a.Position, _sortFrom));
            _transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (DrawItem item in _transparent)
            {
                DrawPart(item);
            }

            Rlgl.EnableDepthMask();
        }

        _particles.Draw(engine, _material, _unlit);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();

        // Also unloads the shader.
        Raylib.UnloadMaterial(_material);
    }

    private static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static Vector3 MirroredDirection(Vector3 d) => Vector3.Normalize(new Vector3(-d.X, d.Y, d.Z));

    private void SetLighting(Vector3 eye, EngineColor background, float far)
    {
        Vector3 sun = _light is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : _light.Transform.Forward;
        EngineColor sunColor = _light?.Color ?? EngineColor.White;
        float intensity = _light?.Intensity ?? 1f;
        EngineColor ambient = _light?.Ambient ?? new Light().Ambient;

        SetVector(_sunDirection, MirroredDirection(sun));
        SetVector(_sunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B) * intensity);
        SetVector(_ambientColor, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVector(_viewPosition, eye);
        SetVector(_fogColor, new Vector3(background.R, background.G, background.B));
        Raylib.SetShaderValue(_material.Shader, _fogRange, new Vector2(far * 0.35f, far), ShaderUniformDataType.Vec2);
        _lastUnlit = -1;
    }

    private void SetVector(int location, Vector3 value) =>
        Raylib.SetShaderValue(_material.Shader, location, value, ShaderUniformDataType.Vec3);

    private void DrawPart(in DrawItem item)
    {
        int unlit = item.Unlit ? 1 : 0;
        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(_material.Shader, _unlit, unlit, ShaderUniformDataType.Int);
            _lastUnlit = unlit;
        }

        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.ToRaylib(item.Color);
        }

        Raylib.DrawMesh(item.Part.Mesh, _material, item.Transform);
    }

    private void Collect(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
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
                case EngineCamera c when _camera is null:
                    _camera = c;
                    break;
                case Light l when _light is null:
                    _light = l;
                    break;
            }
        }

        if (renderer is { Enabled: true } && filter?.Mesh is { } mesh && mesh.SubMeshCount > 0)
        {
            Add(obj.Transform, mesh, renderer);
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject);
        }
    }

    private void Add(Transform transform, EngineMesh mesh, MeshRenderer renderer)
    {
        MeshCache.GpuMesh gpu = _meshes.Get(mesh);

        // raylib takes matrices the other way round from System.Numerics.
        Matrix4x4 world = Matrix4x4.Transpose(transform.LocalToWorld * Mirror);
        Vector3 position = transform.Position;
        for (int s = 0; s < gpu.Parts.Count; s++)
        {
            MeshCache.Part part = gpu.Parts[s];
            if (!part.Uploaded)
            {
                continue;
            }

            EngineColor color = renderer.ColorFor(s);
            if (color.A <= 0f)
            {
                continue;
            }

            var item = new DrawItem(part, world, color, renderer.Unlit, position);
            (color.A < 0.999f ? _transparent : _opaque).Add(item);
        }
    }

    private readonly record struct DrawItem(MeshCache.Part Part, Matrix4x4 Transform, EngineColor Color, bool Unlit, Vector3 Position);
}
