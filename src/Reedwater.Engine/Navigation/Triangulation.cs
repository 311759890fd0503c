namespace Reedwater.Engine.Navigation;

/// <summary>A point of the mesh builder's plane, in double precision so that the geometric tests stay honest.</summary>
internal readonly record struct Point2(double X, double Y)
{
    public static Point2 operator -(Point2 a, Point2 b) => new(a.X - b.X, a.Y - b.Y);

    public static Point2 operator +(Point2 a, Point2 b) => new(a.X + b.X, a.Y + b.Y);

    public static Point2 operator *(Point2 a, double s) => new(a.X * s, a.Y * s);

    public double LengthSquared => X * X + Y * Y;

    /// <summary>Twice the signed area of a, b, c: positive when c lies left of a→b (counter-clockwise).</summary>
    public static double Orient(Point2 a, Point2 b, Point2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static double DistanceSquared(Point2 a, Point2 b) => (a - b).LengthSquared;

    /// <summary>Squared distance from p to the segment a–b, and where along it (0 at a, 1 at b) the nearest point lies.</summary>
    public static double SegmentDistanceSquared(Point2 p, Point2 a, Point2 b, out double t)
    {
        Point2 ab = b - a;
        double len = ab.LengthSquared;
        t = len > 0 ? Math.Clamp(((p.X - a.X) * ab.X + (p.Y - a.Y) * ab.Y) / len, 0, 1) : 0;
        return DistanceSquared(p, a + ab * t);
    }

    /// <summary>Positive when d lies inside the circle through a, b, c (given counter-clockwise).</summary>
    public static double InCircle(Point2 a, Point2 b, Point2 c, Point2 d)
    {
        double adx = a.X - d.X, ady = a.Y - d.Y;
        double bdx = b.X - d.X, bdy = b.Y - d.Y;
        double cdx = c.X - d.X, cdy = c.Y - d.Y;
        double ad = adx * adx + ady * ady;
        double bd = bdx * bdx + bdy * bdy;
        double cd = cdx * cdx + cdy * cdy;
        return adx * (bdy * cd - bd * cdy) - ady * (bdx * cd - bd * cdx) + ad * (bdx * cdy - bdy * cdx);
    }
}

/// <summary>
/// A constrained Delaunay triangulation of a point set with segments that must appear as edges. Points are
/// inserted one by one into a large enclosing triangle (Bowyer–Watson), then each segment is forced in by
/// removing the triangles it crosses and re-filling the two holes on either side of it. Sizes here are a
/// level's worth (hundreds of points), so the searches are plain scans.
/// </summary>
internal sealed class Triangulation
{
    private readonly List<Point2> _points = new();
    private readonly List<Tri> _tris = new();
    private readonly Dictionary<long, int> _edges = new();
    private readonly int _superStart;

    /// <summary>Triangulates <paramref name="points"/> (no two the same) with every segment of <paramref name="segments"/> as an edge; segments must not cross or pass through points.</summary>
    public Triangulation(IReadOnlyList<Point2> points, IReadOnlyList<(int A, int B)> segments)
    {
        _points.AddRange(points);
        _superStart = _points.Count;
        AddSuperTriangle();
        for (int i = 0; i < _superStart; i++)
        {
            Insert(i);
        }

        foreach ((int a, int b) in segments)
        {
            Constrain(a, b);
        }
    }

    /// <summary>Every triangle not touching the enclosing triangle, counter-clockwise.</summary>
    public IEnumerable<(int A, int B, int C)> Triangles
    {
        get
        {
            foreach (Tri t in _tris)
            {
                if (t.Alive && t.A < _superStart && t.B < _superStart && t.C < _superStart)
                {
                    yield return (t.A, t.B, t.C);
                }
            }
        }
    }

    public bool HasEdge(int a, int b) => _edges.ContainsKey(Key(a, b)) || _edges.ContainsKey(Key(b, a));

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private void AddSuperTriangle()
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (int i = 0; i < _superStart; i++)
        {
            Point2 p = _points[i];
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        if (_superStart == 0)
        {
            minX = minY = 0;
            maxX = maxY = 1;
        }

        double size = Math.Max(Math.Max(maxX - minX, maxY - minY), 1.0);
        double cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;

        // Far enough that its corners never sit on a circle through real points, near enough for doubles.
        double r = size * 20;
        _points.Add(new Point2(cx - r * 1.8, cy - r));
        _points.Add(new Point2(cx + r * 1.8, cy - r));
        _points.Add(new Point2(cx, cy + r * 2));
        AddTri(_superStart, _superStart + 1, _superStart + 2);
    }

    private void Insert(int index)
    {
        Point2 p = _points[index];
        int start = Locate(p);
        var cavity = new HashSet<int> { start };
        var stack = new Stack<int>();
        stack.Push(start);
        while (stack.Count > 0)
        {
            Tri t = _tris[stack.Pop()];
            for (int e = 0; e < 3; e++)
            {
                (int u, int v) = t.Edge(e);
                if (_edges.TryGetValue(Key(v, u), out int n) && !cavity.Contains(n) && InCircle(n, p) > 0)
                {
                    cavity.Add(n);
                    stack.Push(n);
                }
            }
        }

        // Rounding can leave a boundary edge that the new point does not see from inside; grow the hole over it.
        var boundary = new List<(int U, int V)>();
        while (true)
        {
            boundary.Clear();
            int grow = -1;
            foreach (int ti in cavity)
            {
                Tri t = _tris[ti];
                for (int e = 0; e < 3; e++)
                {
                    (int u, int v) = t.Edge(e);
                    bool outer = !_edges.TryGetValue(Key(v, u), out int n) || !cavity.Contains(n);
                    if (!outer)
                    {
                        continue;
                    }

                    if (Point2.Orient(_points[u], _points[v], p) <= 0 && _edges.TryGetValue(Key(v, u), out int across))
                    {
                        grow = across;
                    }

                    boundary.Add((u, v));
                }
            }

            if (grow < 0)
            {
                break;
            }

            cavity.Add(grow);
        }

        foreach (int ti in cavity)
        {
            RemoveTri(ti);
        }

        foreach ((int u, int v) in boundary)
        {
            AddTri(u, v, index);
        }
    }

    private int Locate(Point2 p)
    {
        int best = -1;
        double bestScore = double.MinValue;
        for (int i = 0; i < _tris.Count; i++)
        {
            Tri t = _tris[i];
            if (!t.Alive)
            {
                continue;
            }

            double score = Math.Min(
                Math.Min(Point2.Orient(_points[t.A], _points[t.B], p), Point2.Orient(_points[t.B], _points[t.C], p)),
                Point2.Orient(_points[t.C], _points[t.A], p));
            if (score >= 0)
            {
                return i;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    private double InCircle(int tri, Point2 p)
    {
        Tri t = _tris[tri];
        return Point2.InCircle(_points[t.A], _points[t.B], _points[t.C], p);
    }

    private void Constrain(int a, int b)
    {
        if (a == b || HasEdge(a, b))
        {
            return;
        }

        Point2 pa = _points[a], pb = _points[b];

        // A point on the segment splits it: both halves become edges.
        double lengthSquared = Point2.DistanceSquared(pa, pb);
        for (int i = 0; i < _superStart; i++)
        {
            if (i == a || i == b)
            {
                continue;
            }

            double d = Point2.SegmentDistanceSquared(_points[i], pa, pb, out double t);
            if (t > 0 && t < 1 && d < lengthSquared * 1e-18)
            {
                Constrain(a, i);
                Constrain(i, b);
                return;
            }
        }

        var crossed = new List<int>();
        var crossings = new List<(double T, int Left, int Right)>();
        var seen = new HashSet<long>();
        for (int i = 0; i < _tris.Count; i++)
        {
            Tri tri = _tris[i];
            if (!tri.Alive)
            {
                continue;
            }

            bool hit = false;
            for (int e = 0; e < 3; e++)
            {
                (int u, int v) = tri.Edge(e);
                if (!Crosses(pa, pb, _points[u], _points[v], out double t))
                {
                    continue;
                }

                hit = true;
                if (seen.Add(Key(Math.Min(u, v), Math.Max(u, v))))
                {
                    bool uLeft = Point2.Orient(pa, pb, _points[u]) > 0;
                    crossings.Add(uLeft ? (t, u, v) : (t, v, u));
                }
            }

            if (hit)
            {
                crossed.Add(i);
            }
        }

        crossings.Sort((x, y) => x.T.CompareTo(y.T));
        var left = new List<int>();
        var right = new List<int>();
        foreach ((_, int l, int r) in crossings)
        {
            if (left.Count == 0 || left[^1] != l)
            {
                left.Add(l);
            }

            if (right.Count == 0 || right[^1] != r)
            {
                right.Add(r);
            }
        }

        foreach (int i in crossed)
        {
            RemoveTri(i);
        }

        Fill(a, b, left);
        right.Reverse();
        Fill(b, a, right);
    }

    // True when the open segments a–b and u–v cross at one point strictly inside both.
    private static bool Crosses(Point2 a, Point2 b, Point2 u, Point2 v, out double t)
    {
        t = 0;
        double o1 = Point2.Orient(a, b, u), o2 = Point2.Orient(a, b, v);
        double o3 = Point2.Orient(u, v, a), o4 = Point2.Orient(u, v, b);
        if (!((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) || !((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0)))
        {
            return false;
        }

        t = o3 / (o3 - o4);
        return true;
    }

    // Triangulates the hole between edge a→b and the chain of points left of it (ordered from a toward b).
    private void Fill(int a, int b, List<int> chain)
    {
        if (chain.Count == 0)
        {
            return;
        }

        Point2 pa = _points[a], pb = _points[b];
        int pick = 0;
        for (int i = 1; i < chain.Count; i++)
        {
            if (Point2.InCircle(pa, pb, _points[chain[pick]], _points[chain[i]]) > 0)
            {
                pick = i;
            }
        }

        int c = chain[pick];
        Fill(a, c, chain.GetRange(0, pick));
        Fill(c, b, chain.GetRange(pick + 1, chain.Count - pick - 1));
        AddTri(a, b, c);
    }

    private void AddTri(int a, int b, int c)
    {
        if (Point2.Orient(_points[a], _points[b], _points[c]) < 0)
        {
            (b, c) = (c, b);
        }

        int index = _tris.Count;
        _tris.Add(new Tri(a, b, c));
        _edges[Key(a, b)] = index;
        _edges[Key(b, c)] = index;
        _edges[Key(c, a)] = index;
    }

    private void RemoveTri(int index)
    {
        Tri t = _tris[index];
        _tris[index] = t with { Alive = false };
        for (int e = 0; e < 3; e++)
        {
            (int u, int v) = t.Edge(e);
            long key = Key(u, v);
            if (_edges.TryGetValue(key, out int owner) && owner == index)
            {
                _edges.Remove(key);
            }
        }
    }

    private readonly record struct Tri(int A, int B, int C)
    {
        public bool Alive { get; init; } = true;

        public (int U, int V) Edge(int e) => e switch
        {
            0 => (A, B),
            1 => (B, C),
            _ => (C, A),
        };
    }
}
