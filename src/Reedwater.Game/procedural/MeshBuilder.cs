using System.Numerics;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

/// <summary>
/// Collects coloured triangles into a mesh. Shapes are flat shaded (each face has its own vertices and
/// normal), which gives the faceted low-poly look; a face's front is the side its winding points to
/// (the normal is cross(b − a, c − a)). Every shape goes through its own matrix and then through the
/// transforms pushed with <see cref="Push"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = [new()];
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _current = Matrix4x4.Identity;
    private int _subMesh;

    /// <summary>The sub-mesh new triangles go to.</summary>
    public int SubMesh
    {
        get => _subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count <= value)
            {
                _subMeshes.Add(new());
            }

            _subMesh = value;
        }
    }

    public int VertexCount => _positions.Count;

    public int TriangleCount
    {
        get
        {
            int count = 0;
            foreach (List<int> list in _subMeshes)
            {
                count += list.Count / 3;
            }

            return count;
        }
    }

    /// <summary>The transform every shape goes through after its own matrix.</summary>
    public Matrix4x4 CurrentTransform => _current;

    /// <summary>Scale, then rotate, then move.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        DetMath.Multiply(DetMath.Multiply(Matrix4x4.CreateScale(scale), Matrix4x4.CreateFromQuaternion(rotation)), Matrix4x4.CreateTranslation(position));

    public static Matrix4x4 Trs(Vector3 position, Vector3 scale) => Trs(position, Quaternion.Identity, scale);

    /// <summary>Applies <paramref name="transform"/> to everything added until the returned scope ends (it composes with outer pushes).</summary>
    public Scope Push(Matrix4x4 transform)
    {
        _stack.Push(_current);
        _current = DetMath.Multiply(transform, _current);
        return new Scope(this);
    }

    public void Pop() => _current = _stack.Count > 0 ? _stack.Pop() : throw new InvalidOperationException("Nothing to pop");

    /// <summary>Adds one shared vertex (for smooth surfaces); pair with <see cref="AddIndexedTriangle"/>.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        Vector3 n = TransformNormal(normal, _current);
        _positions.Add(DetMath.Transform(position, _current));
        _normals.Add(n);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Where vertex <paramref name="index"/> ended up, after the transforms.</summary>
    public Vector3 PositionOf(int index) => _positions[index];

    /// <summary>A triangle over vertices from <see cref="AddVertex"/>; the winding is kept as seen in the shape's own space.</summary>
    public void AddIndexedTriangle(int a, int b, int c)
    {
        List<int> list = _subMeshes[_subMesh];
        if (IsMirror(_current))
        {
            (b, c) = (c, b);
        }

        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => Face(a, b, c, color, color, color, Matrix4x4.Identity);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc) => Face(a, b, c, ca, cb, cc, Matrix4x4.Identity);

    /// <summary>A triangle wound so that its front looks along <paramref name="facing"/> (given in the same space as the points).</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color ca, Color cb, Color cc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0)
        {
            Face(a, c, b, ca, cc, cb, Matrix4x4.Identity);
        }
        else
        {
            Face(a, b, c, ca, cb, cc, Matrix4x4.Identity);
        }
    }

    /// <summary>Four corners in order around the quad, split along a–c.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => AddQuad(a, b, c, d, color, color, color, color);

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        Face(a, b, c, ca, cb, cc, Matrix4x4.Identity);
        Face(a, c, d, ca, cc, cd, Matrix4x4.Identity);
    }

    /// <summary>A quad whose two triangles each face along <paramref name="facing"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color ca, Color cb, Color cc, Color cd)
    {
        AddTriangleFacing(a, b, c, facing, ca, cb, cc);
        AddTriangleFacing(a, c, d, facing, ca, cc, cd);
    }

    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color) =>
        AddQuadFacing(a, b, c, d, facing, color, color, color, color);

    /// <summary>A cube of side 1 centred on the origin, through <paramref name="transform"/>.</summary>
    public void AddBox(Matrix4x4 transform, Color color)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * 0.5f;
                Vector3 v = Axis((axis + 2) % 3) * 0.5f;
                Vector3 c = n * 0.5f;

                // u × v = n for the positive face, so (−u−v, u−v, u+v) winds toward n; flip for the negative one.
                Vector3 p0 = c - u - v, p1 = c + u - v, p2 = c + u + v, p3 = c - u + v;
                if (sign > 0)
                {
                    Face(p0, p1, p2, color, color, color, transform);
                    Face(p0, p2, p3, color, color, color, transform);
                }
                else
                {
                    Face(p0, p2, p1, color, color, color, transform);
                    Face(p0, p3, p2, color, color, color, transform);
                }
            }
        }
    }

    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(Trs(center, size), color);

    /// <summary>A sphere of radius 1 (an icosphere; 20·4ⁿ faces), through <paramref name="transform"/>: scale it for an ellipsoid.</summary>
    public void AddSphere(Matrix4x4 transform, Color color, int subdivisions = 1) => AddSphere(transform, subdivisions, _ => color);

    /// <summary>
    /// A sphere with a colour per face (<paramref name="faceColor"/> gets the face's direction from the
    /// centre) and optionally each unit-sphere vertex moved by <paramref name="displace"/> before the transform.
    /// </summary>
    public void AddSphere(Matrix4x4 transform, int subdivisions, Func<Vector3, Color> faceColor, Func<Vector3, Vector3>? displace = null)
    {
        (Vector3[] verts, int[] tris) = Icosphere.Get(subdivisions);
        Vector3[] moved = verts;
        if (displace is not null)
        {
            moved = new Vector3[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                moved[i] = displace(verts[i]);
            }
        }

        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 dir = Vector3.Normalize(verts[tris[i]] + verts[tris[i + 1]] + verts[tris[i + 2]]);
            Color c = faceColor(dir);
            Face(moved[tris[i]], moved[tris[i + 1]], moved[tris[i + 2]], c, c, c, transform);
        }
    }

    public void AddEllipsoid(Vector3 center, Vector3 radii, Color color, int subdivisions = 1) =>
        AddSphere(Trs(center, radii), color, subdivisions);

    public void AddEllipsoid(Vector3 center, Vector3 radii, Quaternion rotation, Color color, int subdivisions = 1) =>
        AddSphere(Trs(center, rotation, radii), color, subdivisions);

    /// <summary>A cylinder standing on the origin: radius 1 at y = 0, <paramref name="topRadius"/> at y = 1.</summary>
    public void AddCylinder(Matrix4x4 transform, Color color, int segments = 8, float topRadius = 1f, bool caps = true) =>
        Frustum(transform, color, segments, 1f, topRadius, caps);

    /// <summary>A cone standing on the origin: radius 1 at y = 0, its tip at y = 1.</summary>
    public void AddCone(Matrix4x4 transform, Color color, int segments = 8) => Frustum(transform, color, segments, 1f, 0f, true);

    /// <summary>A (possibly tapering) round rod from one point to another.</summary>
    public void AddTube(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color color, int segments = 6, bool caps = true)
    {
        Vector3 along = to - from;
        float length = along.Length();
        if (length < 1e-6f)
        {
            return;
        }

        Quaternion turn = FromTo(Vector3.UnitY, along / length);
        Frustum(Trs(from, turn, new Vector3(1f, length, 1f)), color, segments, radiusFrom, radiusTo, caps);
    }

    /// <summary>Copies the collected triangles into a new mesh (the builder can go on collecting).</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
        };
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            mesh.SetTriangles(_subMeshes[i].ToArray(), i);
        }

        return mesh;
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }

        return DetMath.AxisAngle(Vector3.Normalize(axis), DetMath.Acos(dot));
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static bool IsMirror(Matrix4x4 m) => m.GetDeterminant() < 0f;

    private static Vector3 TransformNormal(Vector3 normal, Matrix4x4 m)
    {
        // Normals go through the inverse transpose so that squashed shapes keep them perpendicular.
        if (!DetMath.Invert(m, out Matrix4x4 inverse))
        {
            return normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        }

        Vector3 n = DetMath.TransformNormal(normal, Matrix4x4.Transpose(inverse));
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private void Frustum(Matrix4x4 transform, Color color, int segments, float r0, float r1, bool caps)
    {
        segments = Math.Max(3, segments);
        Span<Vector3> ring = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            ring[i] = new Vector3(DetMath.Cos(a), 0f, DetMath.Sin(a));
        }

        var top = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < segments; i++)
        {
            Vector3 d0 = ring[i], d1 = ring[(i + 1) % segments];
            Vector3 b0 = d0 * r0, b1 = d1 * r0;
            Vector3 t0 = top + d0 * r1, t1 = top + d1 * r1;

            // Going round +x → +z is clockwise seen from +y, so (b0, t0, t1) winds outward.
            if (r1 > 0f)
            {
                Face(b0, t0, t1, color, color, color, transform);
            }

            if (r0 > 0f)
            {
                Face(b0, t1, b1, color, color, color, transform);
            }

            if (caps)
            {
                if (r0 > 0f)
                {
                    Face(Vector3.Zero, b0, b1, color, color, color, transform);
                }

                if (r1 > 0f)
                {
                    Face(top, t1, t0, color, color, color, transform);
                }
            }
        }
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Matrix4x4 local)
    {
        Matrix4x4 m = DetMath.Multiply(local, _current);
        Vector3 wa = DetMath.Transform(a, m), wb = DetMath.Transform(b, m), wc = DetMath.Transform(c, m);
        if (IsMirror(m))
        {
            (wb, wc) = (wc, wb);
            (cb, cc) = (cc, cb);
        }

        Vector3 n = Vector3.Cross(wb - wa, wc - wa);
        float lengthSquared = n.LengthSquared();
        if (lengthSquared < 1e-14f || !float.IsFinite(lengthSquared))
        {
            // Slivers have no facing worth drawing.
            return;
        }

        n /= MathF.Sqrt(lengthSquared);
        List<int> list = _subMeshes[_subMesh];
        int start = _positions.Count;
        _positions.Add(wa);
        _positions.Add(wb);
        _positions.Add(wc);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(ca);
        _colors.Add(cb);
        _colors.Add(cc);
        list.Add(start);
        list.Add(start + 1);
        list.Add(start + 2);
    }

    /// <summary>Ends a <see cref="Push"/> when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly MeshBuilder _builder;

        internal Scope(MeshBuilder builder) => _builder = builder;

        public void Dispose() => _builder.Pop();
    }
}
