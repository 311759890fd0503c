/*
 * Keeps GPU copies of engine meshes in step with their sources. Get builds a copy on first
 * request; when the version or vertex count has changed it first tries to overwrite the existing
 * buffers, and rebuilds only if the triangles or counts differ. Each Get stamps the copy with the
 * current frame number, which EndFrame advances and uses to find copies to drop. All of it calls
 * raylib's graphics functions, so it belongs on the thread that owns the window, and Dispose must
 * run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Reedwater.Engine.Maths.Color;
using EngineMesh = Reedwater.Engine.Rendering.Mesh;

namespace Reedwater.Desktop;

/// <summary>
/// The GPU copies of the game's meshes: one raylib mesh per sub-mesh, uploaded on first use and again when
/// the mesh's version changes. Meshes nobody has drawn for a while are let go.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    // raylib indexes with 16 bits; a bigger sub-mesh is sent as plain triangles.
    private const int MaxIndexedVertices = ushort.MaxValue;
    /// <summary>
    /// The sweep runs every 60 frames, so a mesh really goes 121 to 180 frames after its last use.
    /// </summary>
    private const int ForgetAfterFrames = 120;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies. An entry
    /// also keeps its engine mesh alive until it is swept or the cache is disposed.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    public int Count => _meshes.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, brought up to date.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh();
            gpu.Build(mesh);
            _meshes.Add(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version || gpu.VertexCount != mesh.Vertices.Length)
        {
            if (!gpu.TryRefresh(mesh))
            {
                // Build only clears the part list, so the old buffers have to be unloaded first or
                // they would leak.
                gpu.Unload();
                gpu.Build(mesh);
            }
        }

        gpu.LastUsed = _frame;
        return gpu;
    }

    /// <summary>Called once per drawn frame; unloads meshes left unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach ((EngineMesh mesh, GpuMesh gpu) in _meshes)
        {
            if (_frame - gpu.LastUsed > ForgetAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        // Removal waits until the walk over the dictionary is over, so the collection is not
        // changed while it is enumerated.
        foreach (EngineMesh mesh in _stale)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in _meshes.Values)
        {
            gpu.Unload();
        }

        _meshes.Clear();
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest instead of truncating: 0.5 gives 127.5 + 0.5 =
    /// 128. Clamping first keeps values outside 0 to 1 from wrapping round in the byte.
    /// </summary>
    internal static Color ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>One sub-mesh on the GPU and, for each GPU vertex, the game vertex it came from.</summary>
    internal sealed class Part
    {
        public Mesh Mesh;
        /// <summary>
        /// As long as the GPU vertex buffer. An indexed part lists each used vertex once; an
        /// unindexed one repeats a vertex for every corner that uses it.
        /// </summary>
        public int[] Source = [];
        /// <summary>
        /// A private copy of the triangle list as the mesh gave it, invalid entries included, so
        /// that TryRefresh can compare it with the mesh's current list.
        /// </summary>
        public int[] Triangles = [];
        /// <summary>
        /// Stays false for a part with no valid triangles; its Mesh is then an empty struct that
        /// must not be updated.
        /// </summary>
        public bool Uploaded;
    }

    internal sealed class GpuMesh
    {
        public int Version;
        public int VertexCount;
        public int LastUsed;
        public readonly List<Part> Parts = new();

        public void Build(EngineMesh mesh)
        {
            Version = mesh.Version;
            VertexCount = mesh.Vertices.Length;
            Parts.Clear();
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                Parts.Add(BuildPart(mesh, s));
            }
        }

        /// <summary>Same vertex count and triangles: only positions, normals and colours are sent again.</summary>
        public bool TryRefresh(EngineMesh mesh)
        {
            if (mesh.Vertices.Length != VertexCount || mesh.SubMeshCount != Parts.Count)
            {
                return false;
            }

            for (int s = 0; s < Parts.Count; s++)
            {
                // Source and the GPU indices depend only on the triangle list and the vertex
                // count, so if both are unchanged they still hold. All parts are checked before
                // any buffer is written.
                if (!mesh.GetTriangles(s).AsSpan().SequenceEqual(Parts[s].Triangles))
                {
                    return false;
                }
            }

            foreach (Part part in Parts)
            {
                if (!part.Uploaded)
                {
                    continue;
                }

                // The Mesh struct still points at its CPU-side arrays after the upload; they are
                // refilled here and then sent.
                Fill(mesh, part, part.Mesh);
                unsafe
                {
                    int n = part.Mesh.VertexCount;
                    // Slots 0, 2 and 3 are raylib's positions, normals and colours. Sizes are in
                    // bytes: 12 per position or normal, 4 per colour.
                    Raylib.UpdateMeshBuffer(part.Mesh, 0, part.Mesh.Vertices, n * 3 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(part.Mesh, 2, part.Mesh.Normals, n * 3 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(part.Mesh, 3, part.Mesh.Colors, n * 4, 0);
                }
            }

            Version = mesh.Version;
            return true;
        }

        public void Unload()
        {
            foreach (Part part in Parts)
            {
                if (part.Uploaded)
                {
                    Raylib.UnloadMesh(part.Mesh);
                    part.Uploaded = false;
                }
            }

            Parts.Clear();
        }

        private static Part BuildPart(EngineMesh mesh, int subMesh)
        {
            int[] triangles = mesh.GetTriangles(subMesh);
            var part = new Part { Triangles = (int[])triangles.Clone() };
            int vertexCount = mesh.Vertices.Length;

            // Triangles that point outside the vertex array are left out rather than crash the driver.
            var kept = new List<int>(triangles.Length);
            // One or two leftover indices at the end do not make a triangle and are dropped.
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // The cast to uint turns a negative index into a huge number, so one comparison
                // rejects both ends: -1 becomes 4294967295.
                if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
                {
                    kept.Add(a);
                    kept.Add(b);
                    kept.Add(c);
                }
            }

            if (kept.Count == 0)
            {
                // The empty part still takes its place in Parts, which keeps part numbers equal to
                // sub-mesh numbers.
                return part;
            }

            // Numbers the used vertices in order of first appearance, leaving out the rest: kept
            // 5, 9, 7, 7, 9, 2 gives source 5, 9, 7, 2 and indices 0, 1, 2, 2, 1, 3.
            var remap = new Dictionary<int, int>();
            var source = new List<int>();
            foreach (int v in kept)
            {
                if (!remap.ContainsKey(v))
                {
                    remap.Add(v, source.Count);
                    source.Add(v);
                }
            }

            bool indexed = source.Count <= MaxIndexedVertices;
            part.Source = indexed ? source.ToArray() : kept.ToArray();
            var gpu = new Mesh(part.Source.Length, kept.Count / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocColors();
            if (indexed)
            {
                gpu.AllocIndices();
                Span<ushort> indices = gpu.IndicesAs<ushort>();
                for (int i = 0; i < kept.Count; i++)
                {
                    indices[i] = (ushort)remap[kept[i]];
                }
            }

            Fill(mesh, part, gpu);
            // The upload writes the buffer ids into the local struct, so it is copied into the
            // part only afterwards.
            Raylib.UploadMesh(ref gpu, false);
            part.Mesh = gpu;
            part.Uploaded = true;
            return part;
        }

        /// <summary>
        /// gpu is a copy of the struct, but its pointers lead to the same arrays, so the writes
        /// reach the caller's mesh. Normals or colours count only if there is exactly one per
        /// vertex.
        /// </summary>
        private static void Fill(EngineMesh mesh, Part part, Mesh gpu)
        {
            Span<Vector3> positions = gpu.VerticesAs<Vector3>();
            Span<Vector3> normals = gpu.NormalsAs<Vector3>();
            Span<Color> colors = gpu.ColorsAs<Color>();
            Vector3[] v = mesh.Vertices;
            Vector3[] n = mesh.Normals;
            EngineColor[]? c = mesh.Colors;
            bool hasNormals = n.Length == v.Length;
            bool hasColors = c is not null && c.Length == v.Length;
            int[] src = part.Source;
            for (int i = 0; i < src.Length; i++)
            {
                positions[i] = v[src[i]];
                // White leaves the material colour unchanged when the shader multiplies the two.
                colors[i] = hasColors ? ToRaylib(c![src[i]]) : Color.White;
            }

            if (hasNormals)
            {
                for (int i = 0; i < src.Length; i++)
                {
                    normals[i] = n[src[i]];
                }
            }
            else
            {
                FlatNormals(gpu, positions, normals);
            }
        }

        // A mesh without normals still gets light: each vertex takes the normal of a triangle it is in.
        private static void FlatNormals(Mesh gpu, Span<Vector3> positions, Span<Vector3> normals)
        {
            // Up is the fallback for vertices whose triangles all have next to no area.
            normals.Fill(Vector3.UnitY);
            unsafe
            {
                bool indexed = gpu.Indices != null;
                ReadOnlySpan<ushort> indices = indexed ? gpu.IndicesAs<ushort>() : default;
                int count = gpu.TriangleCount * 3;
                for (int i = 0; i + 2 < count; i += 3)
                {
                    int a = indexed ? indices[i] : i, b = indexed ? indices[i + 1] : i + 1, c = indexed ? indices[i + 2] : i + 2;
                    Vector3 normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                    // Skips slivers, whose cross product is too short to give a dependable
                    // direction and at zero would normalize to NaN.
                    if (normal.LengthSquared() > 1e-12f)
                    {
                        normal = Vector3.Normalize(normal);
                        // Where triangles share a vertex, the last one written wins; nothing is
                        // averaged.
                        normals[a] = normal;
                        normals[b] = normal;
                        normals[c] = normal;
                    }
                }
            }
        }
    }
}
