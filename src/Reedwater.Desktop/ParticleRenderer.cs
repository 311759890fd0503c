/*
 * Builds three small meshes once per renderer and draws one of them for each visible particle,
 * choosing it by the effect's shape. The scene renderer calls Draw after its opaque and
 * transparent batches, inside its 3D pass, and lends its own lit material. Draw looks for a
 * visible effect first, then switches depth writing off, draws effect by effect and switches it on
 * again. Both ways out of Draw close the frame of the mesh cache, which belongs to this class and
 * goes with Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using EngineColor = Reedwater.Engine.Maths.Color;
using EngineMesh = Reedwater.Engine.Rendering.Mesh;

namespace Reedwater.Desktop;

/// <summary>
/// Draws the live particles of every active particle effect as small low-poly shapes (blobs, flakes, rings)
/// through the scene's shader, after the meshes and without writing depth, so they never hide each other.
/// Called inside the scene's 3D pass with its mirrored world.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private const float CalmOpacity = 0.6f;
    private const float CalmSize = 0.8f;

    private readonly MeshCache _meshes = new();
    private readonly EngineMesh _blob = Blob();
    private readonly EngineMesh _flake = Flake();
    private readonly EngineMesh _ring = Ring();

    /// <summary>Particles drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Needs an open 3D pass with the lighting already sent and backface culling off, since the
    /// mirror turns the triangles' winding round. It leaves the material's albedo colour and the
    /// unlit uniform changed, so the caller must forget its remembered shading value afterwards.
    /// </summary>
    public void Draw(GameEngine engine, Material material, int unlitLocation)
    {
        Drawn = 0;
        IReadOnlyList<ParticleEffect> effects = engine.Animation.ParticleEffects;
        bool any = false;
        for (int i = 0; i < effects.Count && !any; i++)
        {
            any = Visible(effects[i]);
        }

        if (!any)
        {
            _meshes.EndFrame();
            return;
        }

        // Reduced motion draws every other particle, fainter and smaller and without its spin; the effects
        // themselves run on untouched, so play and recordings do not depend on the switch.
        bool calm = engine.Display.ReducedMotion;
        Rlgl.DisableDepthMask();
        // Matches neither 0 nor 1, so the first visible effect sends its shading whatever the
        // meshes left in the shader.
        int lastUnlit = -1;
        for (int i = 0; i < effects.Count; i++)
        {
            ParticleEffect effect = effects[i];
            if (!Visible(effect))
            {
                continue;
            }

            int unlit = effect.Unlit ? 1 : 0;
            if (unlit != lastUnlit)
            {
                Raylib.SetShaderValue(material.Shader, unlitLocation, unlit, ShaderUniformDataType.Int);
                lastUnlit = unlit;
            }

            MeshCache.GpuMesh gpu = _meshes.Get(effect.Shape switch
            {
                ParticleShape.Flake => _flake,
                ParticleShape.Ring => _ring,
                _ => _blob,
            });
            // The shapes fill only submesh 0, so the first part is the whole mesh.
            if (gpu.Parts.Count == 0 || !gpu.Parts[0].Uploaded)
            {
                continue;
            }

            Mesh mesh = gpu.Parts[0].Mesh;
            int index = 0;
            foreach (ref readonly Particle p in effect.Particles)
            {
                EngineColor color = p.Color;
                float size = p.Size;
                Quaternion rotation = p.Rotation;
                if (calm)
                {
                    // Counts from zero in each effect, before the visibility test below: of five
                    // particles, 0, 2 and 4 stay, even if one of those is too faint to draw.
                    if ((index++ & 1) == 1)
                    {
                        continue;
                    }

                    color = color with { A = color.A * CalmOpacity };
                    size *= CalmSize;
                    rotation = Quaternion.Identity;
                }

                // Tested after the calm scaling: an alpha of 0.006 is drawn normally, but becomes
                // 0.0036 under reduced motion and is skipped.
                if (color.A <= 0.004f || size <= 0f)
                {
                    continue;
                }

                unsafe
                {
                    // Maps is a pointer, so this writes to the map the caller's material shares;
                    // it must come before each draw because the tint is per particle.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.ToRaylib(color);
                }

                // System.Numerics applies these left to right. The mirror comes last so that it
                // flips the position too: a particle at x = 2 is drawn at x = -2. raylib wants the
                // transpose.
                Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.Position) * Mirror;
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
                Drawn++;
            }
        }

        Rlgl.EnableDepthMask();
        _meshes.EndFrame();
    }

    public void Dispose() => _meshes.Dispose();

    private static bool Visible(ParticleEffect effect) =>
        effect.AliveCount > 0 && !effect.IsDestroyed && effect.SceneObject.ActiveInHierarchy;

    // A unit-diameter octahedron rounded once: few faces, reads as a round droplet at particle sizes.
    internal static EngineMesh Blob()
    {
        var vertices = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var faces = new List<(int, int, int)> { (0, 2, 4), (2, 1, 4), (1, 3, 4), (3, 0, 4), (2, 0, 5), (1, 2, 5), (3, 1, 5), (0, 3, 5) };
        var middles = new Dictionary<(int, int), int>();
        // The key is ordered, so two faces sharing an edge get the same middle vertex: 12 edges
        // add 12 vertices to the first 6. Normalizing pushes each middle out to the unit sphere.
        int Middle(int a, int b)
        {
            (int, int) key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out int index))
            {
                index = vertices.Count;
                vertices.Add(Vector3.Normalize(vertices[a] + vertices[b]));
                middles[key] = index;
            }

            return index;
        }

        var split = new List<int>();
        foreach ((int a, int b, int c) in faces)
        {
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            // Three corner triangles and the central one, in the face's own winding: 8 faces
            // become 32.
            split.AddRange([a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca]);
        }

        var mesh = new EngineMesh { Name = "ParticleBlob" };
        // On the unit sphere a position is also its normal, so only the positions are halved,
        // making a particle's size its width.
        mesh.Vertices = vertices.Select(v => v * 0.5f).ToArray();
        mesh.Normals = vertices.ToArray();
        mesh.SetTriangles(split.ToArray(), 0);
        return mesh;
    }

    // A leaf: a flat diamond in the x-z plane, unit long, with its normal up.
    internal static EngineMesh Flake()
    {
        var mesh = new EngineMesh { Name = "ParticleFlake" };
        mesh.Vertices = [new(0f, 0f, 0.5f), new(0.22f, 0f, 0.05f), new(0f, 0f, -0.5f), new(-0.22f, 0f, 0.05f)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    // A thin flat ring of unit diameter in the x-z plane, facing up.
    internal static EngineMesh Ring()
    {
        const int segments = 20;
        const float outer = 0.5f, inner = 0.42f;
        // Even indices lie on the outer edge, odd ones on the inner.
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            vertices[i * 2] = dir * outer;
            vertices[i * 2 + 1] = dir * inner;
            normals[i * 2] = normals[i * 2 + 1] = Vector3.UnitY;
            // Wraps round to close the ring: segment 19 joins vertices 38 and 39 to 0 and 1.
            int next = (i + 1) % segments;
            int t = i * 6;
            triangles[t] = i * 2;
            triangles[t + 1] = next * 2;
            triangles[t + 2] = i * 2 + 1;
            triangles[t + 3] = i * 2 + 1;
            triangles[t + 4] = next * 2;
            triangles[t + 5] = next * 2 + 1;
        }

        var mesh = new EngineMesh { Name = "ParticleRing" };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }
}
