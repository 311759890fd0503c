using System.Numerics;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// A navigation mesh on a flat plane at <see cref="Height"/>: convex polygons in (x, z), counter-clockwise,
/// each with an area and a neighbour across each edge, and a grid of cells for finding them. Made by
/// <see cref="NavMeshBuilder"/>; paths are found by its <see cref="PathFinder"/>. Queries reuse scratch
/// buffers, so they allocate nothing and run on the engine's one thread.
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far off the mesh (across the plane) a path's start or end may lie and still be taken onto it.</summary>
    public const float EndpointTolerance = 1f;

    private readonly Vector2[] _vertices;
    private readonly int[] _starts;
    private readonly int[] _corners;
    private readonly int[] _links;
    private readonly byte[] _areas;
    private readonly Vector2[] _boundsMin;
    private readonly Vector2[] _boundsMax;

    private readonly Vector2 _gridOrigin;
    private readonly float _cellSize;
    private readonly int _gridWidth;
    private readonly int _gridHeight;
    private readonly int[] _cellStarts;
    private readonly int[] _cellPolygons;

    // Scratch of the nearest-point queries, stamped so that nothing needs clearing between them.
    private readonly int[] _seenStamp;
    private readonly PathFinder _paths;
    private int _seenId;

    internal NavMesh(Vector2[] vertices, int[] starts, int[] corners, int[] links, byte[] areas, float height, float cellSize)
    {
        _vertices = vertices;
        _starts = starts;
        _corners = corners;
        _links = links;
        _areas = areas;
        Height = height;
        int count = areas.Length;
        PolygonCount = count;

        _boundsMin = new Vector2[count];
        _boundsMax = new Vector2[count];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int p = 0; p < count; p++)
        {
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int i = starts[p]; i < starts[p + 1]; i++)
            {
                lo = Vector2.Min(lo, vertices[corners[i]]);
                hi = Vector2.Max(hi, vertices[corners[i]]);
            }

            _boundsMin[p] = lo;
            _boundsMax[p] = hi;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        if (count == 0)
        {
            min = max = Vector2.Zero;
        }

        BoundsMin = min;
        BoundsMax = max;

        _cellSize = cellSize > 0.01f ? cellSize : 2f;
        _gridOrigin = min;
        _gridWidth = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cellSize));
        _gridHeight = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cellSize));
        (_cellStarts, _cellPolygons) = BuildGrid();

        _seenStamp = new int[count];
        _paths = new PathFinder(this);
    }

    internal Vector2[] Vertices => _vertices;

    /// <summary>Where each polygon's corners begin in <see cref="Corners"/> and <see cref="Links"/>; one more entry closes the last.</summary>
    internal int[] Starts => _starts;

    internal int[] Corners => _corners;

    /// <summary>The neighbour across each polygon edge, or −1.</summary>
    internal int[] Links => _links;

    internal byte[] Areas => _areas;

    internal Vector2 PolygonBoundsMin(int polygon) => _boundsMin[polygon];

    internal Vector2 PolygonBoundsMax(int polygon) => _boundsMax[polygon];

    /// <summary>Height of the plane the mesh lies on.</summary>
    public float Height { get; }

    public int PolygonCount { get; }

    public int VertexCount => _vertices.Length;

    /// <summary>Corner of the smallest (x, z) rectangle holding the mesh.</summary>
    public Vector2 BoundsMin { get; }

    public Vector2 BoundsMax { get; }

    /// <summary>A mesh point in (x, z).</summary>
    public Vector2 GetVertex(int index) => _vertices[index];

    public int GetCornerCount(int polygon) => _starts[polygon + 1] - _starts[polygon];

    /// <summary>Corner <paramref name="corner"/> of a polygon, in (x, z), counter-clockwise.</summary>
    public Vector2 GetCorner(int polygon, int corner) => _vertices[_corners[_starts[polygon] + corner]];

    /// <summary>The polygon across the edge from corner <paramref name="edge"/> to the next; −1 for the mesh's border.</summary>
    public int GetNeighbour(int polygon, int edge) => _links[_starts[polygon] + edge];

    public int GetArea(int polygon) => _areas[polygon];

    /// <summary>Polygon surface per area, indexed by area number (index 0 unused).</summary>
    public float[] MeasureAreas()
    {
        var sums = new float[NavAreas.MaxArea + 1];
        for (int p = 0; p < PolygonCount; p++)
        {
            float twice = 0f;
            int start = _starts[p], end = _starts[p + 1];
            for (int i = start; i < end; i++)
            {
                Vector2 a = _vertices[_corners[i]], b = _vertices[_corners[i + 1 < end ? i + 1 : start]];
                twice += a.X * b.Y - b.X * a.Y;
            }

            sums[_areas[p]] += twice * 0.5f;
        }

        return sums;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="position"/> within <paramref name="maxDistance"/>, over
    /// the areas <paramref name="areaMask"/> lets through. Distance counts the height above the plane too. When
    /// nothing is found, <paramref name="hit"/> has <see cref="NavMeshHit.Hit"/> false and an infinite position.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = NavMeshHit.None;
        float dy = position.Y - Height;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || !(maxDistance >= 0f) || MathF.Abs(dy) > maxDistance)
        {
            return false;
        }

        float across = MathF.Sqrt(Math.Max(0f, maxDistance * maxDistance - dy * dy));
        int polygon = FindNearest(new Vector2(position.X, position.Z), across, areaMask, out Vector2 nearest, out float distance);
        if (polygon < 0)
        {
            return false;
        }

        hit = new NavMeshHit(new Vector3(nearest.X, Height, nearest.Y), MathF.Sqrt(distance * distance + dy * dy), true, _areas[polygon], polygon);
        return true;
    }

    /// <summary>
    /// Calculates a path across the plane from <paramref name="start"/> to <paramref name="end"/> over the
    /// areas in <paramref name="areaMask"/> into <paramref name="path"/>. Both ends are taken onto the mesh if
    /// they lie within <see cref="EndpointTolerance"/> of it. A start off the mesh gives an invalid path; an end
    /// that cannot be reached gives a partial path to the reachable point nearest to it. Returns true for a
    /// complete or partial path.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Z) || !float.IsFinite(end.X) || !float.IsFinite(end.Z))
        {
            return false;
        }

        var from = new Vector2(start.X, start.Z);
        var to = new Vector2(end.X, end.Z);
        int first = FindNearest(from, EndpointTolerance, areaMask, out Vector2 startPoint, out _);
        if (first < 0)
        {
            return false;
        }

        int goal = FindNearest(to, EndpointTolerance, areaMask, out Vector2 goalPoint, out _);
        _paths.Find(first, startPoint, goal, goalPoint, to, areaMask, path);
        return true;
    }

    /// <summary>The polygon holding the point, or −1.</summary>
    public int FindPolygon(Vector3 position, int areaMask = NavAreas.AllAreas) =>
        FindNearest(new Vector2(position.X, position.Z), 0f, areaMask, out _, out _);

    /// <summary>
    /// Keeps a moving point on the mesh: where <paramref name="point"/> lies in the polygon <paramref name="hint"/>
    /// (or a neighbour of it) that is the answer, otherwise the nearest mesh point within the endpoint tolerance.
    /// Returns the polygon, −1 when the point is too far off.
    /// </summary>
    internal int Track(Vector2 point, int hint, int areaMask, out Vector2 onMesh)
    {
        onMesh = point;
        if (hint >= 0 && hint < PolygonCount)
        {
            if (Contains(hint, point))
            {
                return hint;
            }

            for (int i = _starts[hint]; i < _starts[hint + 1]; i++)
            {
                int n = _links[i];
                if (n >= 0 && NavAreas.Allows(areaMask, _areas[n]) && Contains(n, point))
                {
                    return n;
                }
            }
        }

        return FindNearest(point, EndpointTolerance, areaMask, out onMesh, out _);
    }

    private (int[] Starts, int[] Polygons) BuildGrid()
    {
        int cells = _gridWidth * _gridHeight;
        var counts = new int[cells + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[cells] : null;
            int[]? polygons = pass == 1 ? new int[counts[cells]] : null;
            for (int p = 0; p < PolygonCount; p++)
            {
                CellRange(_boundsMin[p], _boundsMax[p], out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * _gridWidth + x;
                        if (fill is null)
                        {
                            counts[cell + 1]++;
                        }
                        else
                        {
                            polygons![counts[cell] + fill[cell]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int c = 0; c < cells; c++)
                {
                    counts[c + 1] += counts[c];
                }
            }
            else
            {
                return (counts, polygons!);
            }
        }

        throw new InvalidOperationException("unreachable");
    }

    private void CellRange(Vector2 lo, Vector2 hi, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - _gridOrigin.X) / _cellSize), 0, _gridWidth - 1);
        y0 = Math.Clamp((int)MathF.Floor((lo.Y - _gridOrigin.Y) / _cellSize), 0, _gridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - _gridOrigin.X) / _cellSize), 0, _gridWidth - 1);
        y1 = Math.Clamp((int)MathF.Floor((hi.Y - _gridOrigin.Y) / _cellSize), 0, _gridHeight - 1);
    }

    // Nearest polygon point within maxDistance across the plane; −1 when there is none.
    private int FindNearest(Vector2 p, float maxDistance, int areaMask, out Vector2 nearest, out float distance)
    {
        nearest = p;
        distance = float.PositiveInfinity;
        if (PolygonCount == 0)
        {
            return -1;
        }

        if (++_seenId == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            _seenId = 1;
        }

        // Cell of the point, which may lie outside the grid; far points are clamped so the sums stay integers.
        double fx = Math.Clamp(Math.Floor((p.X - _gridOrigin.X) / _cellSize), -1e6, 1e6);
        double fy = Math.Clamp(Math.Floor((p.Y - _gridOrigin.Y) / _cellSize), -1e6, 1e6);
        int cx = (int)fx, cy = (int)fy;
        int reach = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (_gridWidth - 1))), Math.Max(Math.Abs(cy), Math.Abs(cy - (_gridHeight - 1))));
        int rings = maxDistance >= reach * _cellSize ? reach : (int)MathF.Ceiling(maxDistance / _cellSize);

        int best = -1;
        float bestSquared = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            if (best >= 0 && (r - 1) * _cellSize > MathF.Sqrt(bestSquared))
            {
                break;
            }

            int y0 = cy - r, y1 = cy + r, x0 = cx - r, x1 = cx + r;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, _gridHeight - 1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                if (edgeRow)
                {
                    for (int x = Math.Max(x0, 0); x <= Math.Min(x1, _gridWidth - 1); x++)
                    {
                        VisitCell(x, y, p, areaMask, ref best, ref bestSquared, ref nearest);
                    }
                }
                else
                {
                    if (x0 >= 0 && x0 < _gridWidth)
                    {
                        VisitCell(x0, y, p, areaMask, ref best, ref bestSquared, ref nearest);
                    }

                    if (x1 >= 0 && x1 < _gridWidth && x1 != x0)
                    {
                        VisitCell(x1, y, p, areaMask, ref best, ref bestSquared, ref nearest);
                    }
                }
            }

            if (best >= 0 && bestSquared == 0f)
            {
                break;
            }
        }

        if (best >= 0)
        {
            distance = MathF.Sqrt(bestSquared);
        }

        return best;
    }

    private void VisitCell(int x, int y, Vector2 p, int areaMask, ref int best, ref float bestSquared, ref Vector2 nearest)
    {
        int cell = y * _gridWidth + x;
        for (int i = _cellStarts[cell]; i < _cellStarts[cell + 1]; i++)
        {
            int polygon = _cellPolygons[i];
            if (_seenStamp[polygon] == _seenId)
            {
                continue;
            }

            _seenStamp[polygon] = _seenId;
            if (!NavAreas.Allows(areaMask, _areas[polygon]))
            {
                continue;
            }

            Vector2 outside = Vector2.Max(Vector2.Max(_boundsMin[polygon] - p, p - _boundsMax[polygon]), Vector2.Zero);
            if (outside.LengthSquared() > bestSquared)
            {
                continue;
            }

            Vector2 q = ClosestPoint(polygon, p);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestSquared || (best < 0 && d <= bestSquared))
            {
                best = polygon;
                bestSquared = d;
                nearest = q;
            }
        }
    }

    private bool Contains(int polygon, Vector2 p)
    {
        int start = _starts[polygon], end = _starts[polygon + 1];
        for (int i = start; i < end; i++)
        {
            Vector2 a = _vertices[_corners[i]], b = _vertices[_corners[i + 1 < end ? i + 1 : start]];
            Vector2 ab = b - a;
            if (Cross(ab, p - a) < -1e-6f * ab.Length())
            {
                return false;
            }
        }

        return true;
    }

    internal Vector2 ClosestPoint(int polygon, Vector2 p)
    {
        int start = _starts[polygon], end = _starts[polygon + 1];
        bool inside = true;
        for (int i = start; i < end && inside; i++)
        {
            Vector2 a = _vertices[_corners[i]], b = _vertices[_corners[i + 1 < end ? i + 1 : start]];
            inside = Cross(b - a, p - a) >= 0f;
        }

        if (inside)
        {
            return p;
        }

        Vector2 best = p;
        float bestSquared = float.PositiveInfinity;
        for (int i = start; i < end; i++)
        {
            Vector2 a = _vertices[_corners[i]], b = _vertices[_corners[i + 1 < end ? i + 1 : start]];
            Vector2 ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            Vector2 q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestSquared)
            {
                bestSquared = d;
                best = q;
            }
        }

        return best;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal Vector3 ToWorld(Vector2 p) => new(p.X, Height, p.Y);
}
