using System.Numerics;
using Raylib_cs;
using Reedwater.Desktop;
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Rendering;
using EngineCamera = Reedwater.Engine.Rendering.Camera;
using EngineColor = Reedwater.Engine.Maths.Color;
using EngineMesh = Reedwater.Engine.Rendering.Mesh;
using RayMesh = Raylib_cs.Mesh;
using Transform = Reedwater.Engine.Core.Transform;

namespace Reedwater.Bench;

/// <summary>
/// The scene as the game's renderer would see it in one frame, written down once as raw raylib draws: the
/// same GPU meshes, shader, lighting uniforms, colours and matrices, one <c>DrawMesh</c> each, in the order
/// the scene holds them, with the see-through ones last, farthest first. No scene walk, no sorting and no
/// look-ups per frame: what is left is raylib's own cost of drawing that scene.
/// </summary>
internal sealed class RawRaylibFloor : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly List<Draw> _opaque = new();
    private readonly List<Draw> _transparent = new();
    private readonly List<Draw> _particles = new();
    private readonly Material _material;
    private readonly Camera3D _camera;
    private readonly Color _background;
    private readonly float _near;
    private readonly float _far;
    private readonly int _unlit;
    private readonly (int Location, Vector3 Value)[] _vectors;
    private readonly int _fogRange;

    public RawRaylibFloor(GameEngine engine)
    {
        EngineCamera? camera = null;
        Light? light = null;
        foreach (Engine.Scenes.Scene scene in new[] { engine.Scenes.Persistent, engine.Scenes.ActiveScene })
        {
            foreach (SceneObject root in scene.Roots)
            {
                Collect(root, ref camera, ref light);
            }
        }

        if (camera is null)
        {
            throw new InvalidOperationException("the scene has no camera");
        }

        Vector3 eye = Mirrored(camera.Transform.Position);
        _camera = new Camera3D(eye, eye + MirroredDirection(camera.Transform.Forward), MirroredDirection(camera.Transform.Up), camera.FieldOfView, CameraProjection.Perspective);
        _background = MeshCache.ToRaylib(camera.Background);
        _near = camera.Near;
        _far = camera.Far;

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        Shader s = _material.Shader;
        Vector3 sun = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        EngineColor sunColor = light?.Color ?? EngineColor.White;
        EngineColor ambient = light?.Ambient ?? new Light().Ambient;
        EngineColor fog = camera.Background;
        _vectors =
        [
            (Raylib.GetShaderLocation(s, "sunDirection"), MirroredDirection(sun)),
            (Raylib.GetShaderLocation(s, "sunColor"), new Vector3(sunColor.R, sunColor.G, sunColor.B) * (light?.Intensity ?? 1f)),
            (Raylib.GetShaderLocation(s, "ambientColor"), new Vector3(ambient.R, ambient.G, ambient.B)),
            (Raylib.GetShaderLocation(s, "viewPosition"), eye),
            (Raylib.GetShaderLocation(s, "fogColor"), new Vector3(fog.R, fog.G, fog.B)),
        ];
        _fogRange = Raylib.GetShaderLocation(s, "fogRange");
        _unlit = Raylib.GetShaderLocation(s, "unlit");

        Vector3 from = camera.Transform.Position;
        _transparent.Sort((a, b) => Vector3.DistanceSquared(b.Position, from).CompareTo(Vector3.DistanceSquared(a.Position, from)));
        CollectParticles(engine);
    }

    public int Draws => _opaque.Count + _transparent.Count + _particles.Count;

    /// <summary>One frame's 3D pass, between the caller's BeginDrawing and EndDrawing.</summary>
    public void DrawFrame()
    {
        Raylib.ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        foreach ((int location, Vector3 value) in _vectors)
        {
            Raylib.SetShaderValue(_material.Shader, location, value, ShaderUniformDataType.Vec3);
        }

        Raylib.SetShaderValue(_material.Shader, _fogRange, new Vector2(_far * 0.35f, _far), ShaderUniformDataType.Vec2);
        Raylib.BeginMode3D(_camera);
        Rlgl.DisableBackfaceCulling();
        DrawAll(_opaque);
        Rlgl.DisableDepthMask();
        DrawAll(_transparent);
        DrawAll(_particles);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadMaterial(_material);
    }

    private void DrawAll(List<Draw> draws)
    {
        for (int i = 0; i < draws.Count; i++)
        {
            Draw d = draws[i];
            Raylib.SetShaderValue(_material.Shader, _unlit, d.Unlit, ShaderUniformDataType.Int);
            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            }

            Raylib.DrawMesh(d.Mesh, _material, d.Matrix);
        }
    }

    private void Collect(SceneObject obj, ref EngineCamera? camera, ref Light? light)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        camera ??= obj.GetComponent<EngineCamera>();
        light ??= obj.GetComponent<Light>();
        if (obj.GetComponent<MeshRenderer>() is { Enabled: true } renderer && obj.GetComponent<MeshFilter>()?.Mesh is EngineMesh mesh)
        {
            Transform t = obj.Transform;
            Matrix4x4 matrix = Matrix4x4.Transpose(t.LocalToWorld * Mirror);
            MeshCache.GpuMesh gpu = _meshes.Get(mesh);
            for (int s = 0; s < gpu.Parts.Count; s++)
            {
                EngineColor color = renderer.ColorFor(s);
                if (!gpu.Parts[s].Uploaded || color.A <= 0f)
                {
                    continue;
                }

                var draw = new Draw(gpu.Parts[s].Mesh, matrix, MeshCache.ToRaylib(color), renderer.Unlit ? 1 : 0, t.Position);
                (color.A < 0.999f ? _transparent : _opaque).Add(draw);
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject, ref camera, ref light);
        }
    }

    private void CollectParticles(GameEngine engine)
    {
        MeshCache.GpuMesh blob = _meshes.Get(ParticleRenderer.Blob()), flake = _meshes.Get(ParticleRenderer.Flake()), ring = _meshes.Get(ParticleRenderer.Ring());
        foreach (ParticleEffect effect in engine.Animation.ParticleEffects)
        {
            if (effect.AliveCount == 0 || effect.IsDestroyed || !effect.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            MeshCache.GpuMesh gpu = effect.Shape switch { ParticleShape.Flake => flake, ParticleShape.Ring => ring, _ => blob };
            foreach (Particle p in effect.Particles)
            {
                if (p.Color.A <= 0.004f || p.Size <= 0f)
                {
                    continue;
                }

                Matrix4x4 world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position) * Mirror;
                _particles.Add(new Draw(gpu.Parts[0].Mesh, Matrix4x4.Transpose(world), MeshCache.ToRaylib(p.Color), effect.Unlit ? 1 : 0, p.Position));
            }
        }
    }

    private static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static Vector3 MirroredDirection(Vector3 d) => Vector3.Normalize(new Vector3(-d.X, d.Y, d.Z));

    private readonly record struct Draw(RayMesh Mesh, Matrix4x4 Matrix, Color Color, int Unlit, Vector3 Position);
}
