/*
 * Freezes one frame of the scene into raylib draws that can be replayed without the engine. The
 * constructor needs an open raylib window: it collects what the camera sees, loads two materials
 * around the lit shader (one for single draws, one for instanced) and flattens meshes, matrices
 * and colours into three lists of batches. DrawFrame then sets the lighting and walks the lists in
 * their stored order, so later movement in the scene does not show. The meshes belong to the mesh
 * cache held here, so no frame may be drawn after Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Reedwater.Desktop;
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Rendering;
using EngineCamera = Reedwater.Engine.Rendering.Camera;
using EngineColor = Reedwater.Engine.Maths.Color;
using RayMesh = Raylib_cs.Mesh;

namespace Reedwater.Bench;

/// <summary>
/// The scene as the game's renderer would see it in one frame, written down once as raw raylib draws: the
/// same GPU meshes, shader, lighting uniforms, colours and matrices, the same props left out of view and the
/// same copies of one mesh in one colour sent as one instanced draw, with the see-through ones last, farthest
/// first. No scene walk, no culling, no sorting and no look-ups per frame: what is left is raylib's own cost of
/// drawing what the renderer draws.
/// </summary>
internal sealed class RawRaylibFloor : IDisposable
{
    /// <summary>
    /// Flips X on the way to raylib, so (3, 1, 2) is drawn at (-3, 1, 2). Eye, view and sun
    /// directions get the same flip; leaving one out would light or view the scene from the wrong
    /// side.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _transparent = new();
    private readonly List<Batch> _particles = new();
    private readonly Material _material;
    private readonly Material _instanced;
    private readonly Camera3D _camera;
    private readonly Color _background;
    private readonly float _near;
    private readonly float _far;
    /// <summary>
    /// Uniform locations belong to one shader program, so each is looked up and kept once per
    /// material.
    /// </summary>
    private readonly int _unlit;
    private readonly int _instancedUnlit;
    private readonly (int Location, Vector3 Value)[] _vectors;
    private readonly (int Location, Vector3 Value)[] _instancedVectors;
    private readonly int _fogRange;
    private readonly int _instancedFogRange;

    /// <summary>
    /// Throws when the scene has no camera, before any shader is loaded.
    /// </summary>
    public RawRaylibFloor(GameEngine engine)
    {
        // The renderer's own choice of what to draw, made once: the same culling and the same batches.
        var list = new DrawList();
        int height = Raylib.GetRenderHeight();
        // A height of zero passes an aspect of 0 instead of dividing by zero; 1280 by 720 passes
        // about 1.78.
        list.Collect(engine, height > 0 ? (float)Raylib.GetRenderWidth() / height : 0f);
        EngineCamera camera = list.Camera ?? throw new InvalidOperationException("the scene has no camera");
        Light? light = list.Light;
        OutOfView = list.OutOfView;

        Vector3 eye = Mirrored(camera.Transform.Position);
        // Camera3D wants a point to look at, not a direction, hence the eye plus the forward
        // vector.
        _camera = new Camera3D(eye, eye + MirroredDirection(camera.Transform.Forward), MirroredDirection(camera.Transform.Up), camera.FieldOfView, CameraProjection.Perspective);
        _background = MeshCache.ToRaylib(camera.Background);
        _near = camera.Near;
        _far = camera.Far;

        // With no light in the scene, a fixed slanting white sun of intensity 1 stands in, with
        // the ambient colour a new Light carries.
        Vector3 sun = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        EngineColor sunColor = light?.Color ?? EngineColor.White;
        EngineColor ambient = light?.Ambient ?? new Light().Ambient;
        EngineColor fog = camera.Background;
        (string Name, Vector3 Value)[] uniforms =
        [
            ("sunDirection", MirroredDirection(sun)),
            ("sunColor", new Vector3(sunColor.R, sunColor.G, sunColor.B) * (light?.Intensity ?? 1f)),
            ("ambientColor", new Vector3(ambient.R, ambient.G, ambient.B)),
            ("viewPosition", eye),
            ("fogColor", new Vector3(fog.R, fog.G, fog.B)),
        ];

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _vectors = Locate(_material.Shader, uniforms);
        _fogRange = Raylib.GetShaderLocation(_material.Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(_material.Shader, "unlit");

        _instanced = Raylib.LoadMaterialDefault();
        Shader instanced = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        unsafe
        {
            // DrawMeshInstanced feeds the per-copy matrices to the attribute found in this slot.
            // Locs is a pointer, so the write also holds for the copies of the shader struct made
            // below.
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        }

        _instanced.Shader = instanced;
        _instancedVectors = Locate(instanced, uniforms);
        _instancedFogRange = Raylib.GetShaderLocation(instanced, "fogRange");
        _instancedUnlit = Raylib.GetShaderLocation(instanced, "unlit");

        Add(list, list.Opaque, _opaque);
        Add(list, list.Transparent, _transparent);
        CollectParticles(engine);
    }

    /// <summary>Draw calls of one frame's meshes, as the renderer counts them (particles not counted).</summary>
    public int DrawCalls => CallsOf(_opaque) + CallsOf(_transparent);

    /// <summary>Props left out because they were wholly out of view.</summary>
    public int OutOfView { get; }

    /// <summary>
    /// Each particle is a batch of one matrix, so the list's count is its number of draws.
    /// </summary>
    public int Draws => DrawCalls + _particles.Count;

    /// <summary>One frame's 3D pass, between the caller's BeginDrawing and EndDrawing.</summary>
    public void DrawFrame()
    {
        Raylib.ClearBackground(_background);
        // Set ahead of BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(_near, _far);
        SetLighting(_material, _vectors, _fogRange);
        SetLighting(_instanced, _instancedVectors, _instancedFogRange);
        Raylib.BeginMode3D(_camera);
        // The mirror reverses the winding of triangles, so culling would drop the faces turned to
        // the camera.
        Rlgl.DisableBackfaceCulling();
        DrawAll(_opaque);
        // See-through batches are still tested against the opaque depth but write none, so they do
        // not hide one another. The mask must be on again before the next frame, since clearing
        // the depth buffer obeys it.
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
        // Unloading a material also unloads the shader loaded for it, so this needs the window
        // still open.
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMaterial(_instanced);
    }

    private static int CallsOf(List<Batch> batches)
    {
        int calls = 0;
        foreach (Batch b in batches)
        {
            // An instanced batch of 50 copies counts 1; a plain batch of 3 counts 3.
            calls += b.Instanced ? 1 : b.Matrices.Length;
        }

        return calls;
    }

    private static (int Location, Vector3 Value)[] Locate(Shader shader, (string Name, Vector3 Value)[] uniforms)
    {
        var located = new (int, Vector3)[uniforms.Length];
        for (int i = 0; i < uniforms.Length; i++)
        {
            // A name the shader lacks gives -1, and setting a uniform there does nothing.
            located[i] = (Raylib.GetShaderLocation(shader, uniforms[i].Name), uniforms[i].Value);
        }

        return located;
    }

    private void SetLighting(Material material, (int Location, Vector3 Value)[] vectors, int fogRange)
    {
        foreach ((int location, Vector3 value) in vectors)
        {
            Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Vec3);
        }

        // A far plane of 200 gives the range 70 to 200.
        Raylib.SetShaderValue(material.Shader, fogRange, new Vector2(_far * 0.35f, _far), ShaderUniformDataType.Vec2);
    }

    private void Add(DrawList list, IReadOnlyList<DrawBatch> batches, List<Batch> into)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch batch = batches[i];
            MeshCache.GpuMesh gpu = _meshes.Get(batch.Mesh);
            // Parts without an uploaded mesh are left out here, and so out of the draw count too.
            if (batch.SubMesh >= gpu.Parts.Count || !gpu.Parts[batch.SubMesh].Uploaded)
            {
                continue;
            }

            ReadOnlySpan<Matrix4x4> worlds = list.Worlds(batch);
            var matrices = new Matrix4x4[worlds.Length];
            for (int m = 0; m < worlds.Length; m++)
            {
                // The mirror comes last, after the copy is placed in the world. System.Numerics
                // keeps translation in the bottom row and raylib reads it from the last column,
                // hence the transpose.
                matrices[m] = Matrix4x4.Transpose(worlds[m] * Mirror);
            }

            into.Add(new Batch(gpu.Parts[batch.SubMesh].Mesh, matrices, MeshCache.ToRaylib(batch.Color), batch.Unlit ? 1 : 0, matrices.Length >= SceneRenderer.InstancedFrom));
        }
    }

    private void DrawAll(List<Batch> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            Batch b = batches[i];
            Material material = b.Instanced ? _instanced : _material;
            // The uniform and the colour below stay as the previous batch left them, since Maps
            // points to memory shared by copies of the material. Both are therefore set for each
            // batch.
            Raylib.SetShaderValue(material.Shader, b.Instanced ? _instancedUnlit : _unlit, b.Unlit, ShaderUniformDataType.Int);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
                if (b.Instanced)
                {
                    fixed (Matrix4x4* transforms = b.Matrices)
                    {
                        Raylib.DrawMeshInstanced(b.Mesh, material, transforms, b.Matrices.Length);
                    }

                    continue;
                }
            }

            for (int m = 0; m < b.Matrices.Length; m++)
            {
                Raylib.DrawMesh(b.Mesh, material, b.Matrices[m]);
            }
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

            // Shapes other than flake and ring are drawn as the blob.
            MeshCache.GpuMesh gpu = effect.Shape switch { ParticleShape.Flake => flake, ParticleShape.Ring => ring, _ => blob };
            foreach (Particle p in effect.Particles)
            {
                // An alpha of 0.004 is about 1 in 255, too faint to see.
                if (p.Color.A <= 0.004f || p.Size <= 0f)
                {
                    continue;
                }

                // Scaled and turned about its own centre first, then moved, then mirrored; another
                // order would shift the particle or scale its position.
                Matrix4x4 world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position) * Mirror;
                _particles.Add(new Batch(gpu.Parts[0].Mesh, [Matrix4x4.Transpose(world)], MeshCache.ToRaylib(p.Color), effect.Unlit ? 1 : 0, false));
            }
        }
    }

    private static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// Directions are brought to length 1, which positions must not be. A zero vector would come
    /// out as NaN.
    /// </summary>
    private static Vector3 MirroredDirection(Vector3 d) => Vector3.Normalize(new Vector3(-d.X, d.Y, d.Z));

    /// <summary>
    /// Matrices are already mirrored and transposed; Unlit is an int because it goes straight into
    /// an int uniform.
    /// </summary>
    private readonly record struct Batch(RayMesh Mesh, Matrix4x4[] Matrices, Color Color, int Unlit, bool Instanced);
}
