using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using EngineColor = Reedwater.Engine.Maths.Color;
using EngineCamera = Reedwater.Engine.Rendering.Camera;
using Transform = Reedwater.Engine.Core.Transform;

namespace Reedwater.Desktop;

/// <summary>
/// Draws the 3D scene through the first active camera: every active mesh renderer with a mesh, lit by the
/// first active light. Many copies of one mesh in one colour (the sticks on the pond) go to the GPU in one
/// instanced draw, and what lies wholly outside the camera's view is not sent. The game's world is left-handed (x right, y up, z forward) and raylib's is right-handed,
/// so the world is drawn mirrored in x; that keeps the game's right on the screen's right.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Copies of one mesh from which one instanced draw is cheaper than a draw each.</summary>
    public const int InstancedFrom = 4;

    private static readonly EngineColor DefaultBackground = EngineColor.FromBytes(150, 200, 230);
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly DrawList _list = new();
    private readonly Log _log;
    private readonly LitMaterial _plain;
    private readonly LitMaterial? _instanced;
    private Matrix4x4[] _matrices = new Matrix4x4[256];

    public SceneRenderer(Log log)
    {
        _log = log;
        _plain = LitMaterial.Load(LitShader.Vertex, instanced: false);
        if (!_plain.Lit)
        {
            _log.Write("The lighting shader did not load; the scene is drawn in flat colours");
        }
        else
        {
            LitMaterial instanced = LitMaterial.Load(LitShader.InstancedVertex, instanced: true);
            if (instanced.Lit)
            {
                _instanced = instanced;
            }
            else
            {
                // Every copy is then drawn on its own: slower, same picture.
                instanced.Dispose();
            }
        }
    }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draw calls of the last frame's meshes (particles not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Props of the last frame left out because they were wholly out of view.</summary>
    public int OutOfView => _list.OutOfView;

    /// <summary>The raylib camera of the last drawn frame (already mirrored), or null when no camera was found.</summary>
    public Camera3D? LastCamera { get; private set; }

    public void Draw(GameEngine engine)
    {
        LastCamera = null;
        DrawCalls = 0;
        int height = Raylib.GetRenderHeight();
        _list.Collect(engine, height > 0 ? (float)Raylib.GetRenderWidth() / height : 0f);
        EngineCamera? view = _list.Camera;
        if (view is null)
        {
            Raylib.ClearBackground(MeshCache.ToRaylib(DefaultBackground));
            _meshes.EndFrame();
            return;
        }

        EngineColor background = view.Background;
        Raylib.ClearBackground(MeshCache.ToRaylib(background));

        Transform eyeTransform = view.Transform;
        Vector3 eye = Mirrored(eyeTransform.Position);
        var camera = new Camera3D(eye, eye + MirroredDirection(eyeTransform.Forward), MirroredDirection(eyeTransform.Up), view.FieldOfView, CameraProjection.Perspective);
        LastCamera = camera;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        SetLighting(_plain, eye, background, view.Far);
        if (_instanced is not null)
        {
            SetLighting(_instanced, eye, background, view.Far);
        }

        ToRaylibMatrices(_list.AllWorlds);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        IReadOnlyList<DrawBatch> opaque = _list.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawBatch(opaque[i]);
        }

        IReadOnlyList<DrawBatch> transparent = _list.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                DrawBatch(transparent[i]);
            }

            Rlgl.EnableDepthMask();
        }

        _particles.Draw(engine, _plain.Material, _plain.UnlitLocation);
        _plain.ForgetUnlit();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _plain.Dispose();
        _instanced?.Dispose();
    }

    private static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static Vector3 MirroredDirection(Vector3 d) => Vector3.Normalize(new Vector3(-d.X, d.Y, d.Z));

    // raylib takes matrices the other way round from System.Numerics, and in its mirrored world.
    private void ToRaylibMatrices(ReadOnlySpan<Matrix4x4> worlds)
    {
        if (_matrices.Length < worlds.Length)
        {
            Array.Resize(ref _matrices, Math.Max(worlds.Length, _matrices.Length * 2));
        }

        for (int i = 0; i < worlds.Length; i++)
        {
            _matrices[i] = Matrix4x4.Transpose(worlds[i] * Mirror);
        }
    }

    private void SetLighting(LitMaterial target, Vector3 eye, EngineColor background, float far)
    {
        Light? light = _list.Light;
        Vector3 sun = light is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : light.Transform.Forward;
        EngineColor sunColor = light?.Color ?? EngineColor.White;
        float intensity = light?.Intensity ?? 1f;
        EngineColor ambient = light?.Ambient ?? new Light().Ambient;
        target.SetLighting(
            MirroredDirection(sun),
            new Vector3(sunColor.R, sunColor.G, sunColor.B) * intensity,
            new Vector3(ambient.R, ambient.G, ambient.B),
            eye,
            new Vector3(background.R, background.G, background.B),
            new Vector2(far * 0.35f, far));
    }

    private void DrawBatch(in DrawBatch batch)
    {
        MeshCache.GpuMesh gpu = _meshes.Get(batch.Mesh);
        if (batch.SubMesh >= gpu.Parts.Count || !gpu.Parts[batch.SubMesh].Uploaded)
        {
            return;
        }

        Raylib_cs.Mesh mesh = gpu.Parts[batch.SubMesh].Mesh;
        Color color = MeshCache.ToRaylib(batch.Color);
        if (batch.Count >= InstancedFrom && _instanced is not null)
        {
            _instanced.Prepare(color, batch.Unlit);
            unsafe
            {
                fixed (Matrix4x4* transforms = &_matrices[batch.Start])
                {
                    Raylib.DrawMeshInstanced(mesh, _instanced.Material, transforms, batch.Count);
                }
            }

            DrawCalls++;
            return;
        }

        _plain.Prepare(color, batch.Unlit);
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            Raylib.DrawMesh(mesh, _plain.Material, _matrices[i]);
        }

        DrawCalls += batch.Count;
    }

    /// <summary>The scene's shader in a material, with its lighting uniforms and the last shading sent to it.</summary>
    private sealed class LitMaterial : IDisposable
    {
        private readonly int _sunDirection;
        private readonly int _sunColor;
        private readonly int _ambientColor;
        private readonly int _viewPosition;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private Material _material;
        private int _lastUnlit = -1;

        private LitMaterial(Material material, bool lit)
        {
            _material = material;
            Lit = lit;
            Shader s = material.Shader;
            _sunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(s, "sunColor");
            _ambientColor = Raylib.GetShaderLocation(s, "ambientColor");
            _viewPosition = Raylib.GetShaderLocation(s, "viewPosition");
            _fogColor = Raylib.GetShaderLocation(s, "fogColor");
            _fogRange = Raylib.GetShaderLocation(s, "fogRange");
            UnlitLocation = Raylib.GetShaderLocation(s, "unlit");
        }

        /// <summary>False when the shader did not load and raylib's default one stands in.</summary>
        public bool Lit { get; }

        public Material Material => _material;

        public int UnlitLocation { get; }

        public static LitMaterial Load(string vertex, bool instanced)
        {
            Shader shader = Raylib.LoadShaderFromMemory(vertex, LitShader.Fragment);
            Material material = Raylib.LoadMaterialDefault();
            bool lit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            if (lit)
            {
                if (instanced)
                {
                    // raylib's instanced draw sends each copy's matrix to the attribute named in the model matrix's slot.
                    unsafe
                    {
                        int attribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
                        lit = attribute >= 0;
                    }
                }

                material.Shader = shader;
            }

            return new LitMaterial(material, lit);
        }

        public void SetLighting(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fog, Vector2 fogRange)
        {
            SetVector(_sunDirection, sunDirection);
            SetVector(_sunColor, sunColor);
            SetVector(_ambientColor, ambient);
            SetVector(_viewPosition, eye);
            SetVector(_fogColor, fog);
            Raylib.SetShaderValue(_material.Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
            _lastUnlit = -1;
        }

        /// <summary>Sets the colour of the next draws and sends the shading only when it changes.</summary>
        public void Prepare(Color color, bool unlit)
        {
            int value = unlit ? 1 : 0;
            if (value != _lastUnlit)
            {
                Raylib.SetShaderValue(_material.Shader, UnlitLocation, value, ShaderUniformDataType.Int);
                _lastUnlit = value;
            }

            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }
        }

        /// <summary>Someone else has set the shading (the particles).</summary>
        public void ForgetUnlit() => _lastUnlit = -1;

        // Also unloads the shader.
        public void Dispose() => Raylib.UnloadMaterial(_material);

        private void SetVector(int location, Vector3 value) =>
            Raylib.SetShaderValue(_material.Shader, location, value, ShaderUniformDataType.Vec3);
    }
}
