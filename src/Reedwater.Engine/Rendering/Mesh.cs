using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Rendering;

/// <summary>Vertices, vertex normals and one triangle list per sub-mesh; code may edit all of them.</summary>
public sealed class Mesh
{
    private readonly List<int[]> _subMeshes = new();
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private int _sphereVersion = -1;
    private Vector3 _sphereCenter;
    private float _sphereRadius;

    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions; giving a new array counts as an edit (in-place edits need <see cref="MarkChanged"/>).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            Version++;
        }
    }

    /// <summary>Optional per-vertex tint multiplied with the renderer's material colour.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Version++;
        }
    }

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Bumped by every edit so that a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }

        _subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Normals from the triangles, averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        foreach (int[] tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = Vertices[tris[i]], b = Vertices[tris[i + 1]], c = Vertices[tris[i + 2]];
                Vector3 n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
    }

    /// <summary>A deep copy: editing it leaves this mesh alone.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            Name = Name,
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Colors = (Color[]?)Colors?.Clone(),
        };
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            copy.SetTriangles((int[])_subMeshes[i].Clone(), i);
        }

        return copy;
    }

    /// <summary>A sphere holding every vertex (around the middle of <see cref="Bounds"/>), worked out again only after an edit.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (_sphereVersion != Version)
            {
                (Vector3 min, Vector3 max) = Bounds();
                _sphereCenter = (min + max) * 0.5f;
                _sphereRadius = Vector3.Distance(min, max) * 0.5f;
                _sphereVersion = Version;
            }

            return (_sphereCenter, _sphereRadius);
        }
    }

    /// <summary>Smallest box holding every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }
}
