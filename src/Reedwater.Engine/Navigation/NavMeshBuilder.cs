/*
 * Collects raw rings and settings through the setters, then turns them into a NavMesh in one run
 * of Build. Build converts the rings to counter-clockwise doubles, applies the agent radius, and
 * feeds them to a PlanarGraph, whose points and segments must be split before they go to
 * Triangulation. Classify then gives each remaining triangle an area or drops it, Merge joins
 * neighbours, and Freeze packs the result into flat arrays. From the graph onward, corners are
 * integer indexes into its point list, and edges are looked up by a packed pair of those indexes.
 * The outline must be set before Build; other shapes may be added in any order, except that the
 * order of regions decides which one wins.
 */
using Reedwater.Engine.Maths;
using System.Numerics;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// Makes a level's navigation mesh on the water plane: the walkable outline (x, z), minus obstacles (rocks,
/// islands), with regions marked as other areas. Shapes may overlap each other and the outline: every edge is
/// cut where it meets another, the whole is triangulated with every edge kept, and each triangle is sorted
/// by where its middle lies. Triangles of one area are then merged into convex polygons.
/// </summary>
public sealed class NavMeshBuilder
{
    // Points closer than this are one point.
    private const double Weld = 1e-4;

    /// <summary>
    /// Shapes are kept as given, without the agent radius; Build applies it, so AgentRadius may be
    /// set before or after shapes are added.
    /// </summary>
    private readonly List<Vector2[]> _obstacles = new();
    private readonly List<(Vector2 Center, float Radius)> _circles = new();
    /// <summary>
    /// List order matters here: Classify searches from the end, so the region added last has
    /// priority.
    /// </summary>
    private readonly List<(Vector2[] Ring, int Area)> _regions = new();
    private Vector2[]? _outline;

    /// <summary>How far the outline is pulled in and obstacles pushed out, so an agent's middle keeps its body off the shore.</summary>
    public float AgentRadius { get; set; }

    /// <summary>Corners of the polygon standing in for a circular obstacle (it encloses the circle).</summary>
    public int CircleSegments { get; set; } = 16;

    /// <summary>Height of the mesh (the water level).</summary>
    public float Height { get; set; }

    /// <summary>The area of walkable space no region covers.</summary>
    public int DefaultArea { get; set; } = NavAreas.First;

    /// <summary>Most corners a merged polygon may have.</summary>
    public int MaxPolygonCorners { get; set; } = 12;

    /// <summary>Edge of the square cells of the lookup grid that finds polygons near a point.</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>The walkable outline as a ring of (x, z) points, either way round.</summary>
    public NavMeshBuilder SetOutline(IReadOnlyList<Vector2> outline)
    {
        _outline = CheckRing(outline, nameof(outline));
        return this;
    }

    /// <summary>A polygon the agents go round.</summary>
    public NavMeshBuilder AddObstacle(IReadOnlyList<Vector2> polygon)
    {
        _obstacles.Add(CheckRing(polygon, nameof(polygon)));
        return this;
    }

    /// <summary>A round obstacle, such as a rock.</summary>
    public NavMeshBuilder AddCircleObstacle(Vector2 center, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        _circles.Add((center, radius));
        return this;
    }

    /// <summary>Marks the walkable space inside <paramref name="polygon"/> as <paramref name="area"/>; a later region wins where two overlap.</summary>
    public NavMeshBuilder AddAreaRegion(IReadOnlyList<Vector2> polygon, int area)
    {
        // Area 0 is Classify's answer for unwalkable space, so a region may not use it.
        ArgumentOutOfRangeException.ThrowIfLessThan(area, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, NavAreas.MaxArea);
        _regions.Add((CheckRing(polygon, nameof(polygon)), area));
        return this;
    }

    /// <summary>
    /// Reads the stored shapes without altering them, so it can be called again after more shapes
    /// are added or settings change. If no triangle turns out walkable, the result is a mesh with
    /// no polygons.
    /// </summary>
    public NavMesh Build()
    {
        if (_outline is null)
        {
            throw new InvalidOperationException("A navigation mesh needs an outline");
        }

        // These settings are plain properties, so their ranges are checked here rather than when
        // set. Three is the lowest limit that makes sense, as a single triangle already has three
        // corners.
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxPolygonCorners, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(DefaultArea, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(DefaultArea, NavAreas.MaxArea);

        // A negative radius counts as zero; otherwise it would push the outline out and shrink the
        // obstacles.
        float radius = Math.Max(0f, AgentRadius);
        // ToPoints has to run before Offset, because Offset finds the outer side of an edge from
        // the counter-clockwise order.
        Point2[] outline = Offset(ToPoints(_outline), -radius);
        var obstacles = new List<Point2[]>();
        foreach (Vector2[] ring in _obstacles)
        {
            obstacles.Add(Offset(ToPoints(ring), radius));
        }

        foreach ((Vector2 center, float r) in _circles)
        {
            // The radius is added before the polygon is made, so circles need no Offset. Fewer
            // than six segments are raised to six.
            obstacles.Add(Circle(center, r + radius, Math.Max(6, CircleSegments)));
        }

        var regions = new List<(Point2[] Ring, int Area)>();
        foreach ((Vector2[] ring, int area) in _regions)
        {
            // Regions are not offset: they say what kind of ground lies inside them and do not
            // bound where an agent may go.
            regions.Add((ToPoints(ring), area));
        }

        var graph = new PlanarGraph();
        graph.AddRing(outline);
        foreach (Point2[] ring in obstacles)
        {
            graph.AddRing(ring);
        }

        foreach ((Point2[] ring, _) in regions)
        {
            graph.AddRing(ring);
        }

        // Must come before the triangulation. With every ring edge cut and kept as a triangle
        // edge, no triangle straddles a ring's border, so testing one point in its middle decides
        // for the whole triangle.
        graph.SplitWhereEdgesMeet();
        var triangulation = new Triangulation(graph.Points, graph.Segments);

        var triangles = new List<(int A, int B, int C, int Area)>();
        foreach ((int a, int b, int c) in triangulation.Triangles)
        {
            Point2 pa = graph.Points[a], pb = graph.Points[b], pc = graph.Points[c];
            // Drops triangles that are flat or run clockwise. A flat one has its middle on its own
            // edge, where the inside test could go either way, and later steps rely on
            // counter-clockwise corners.
            if (Point2.Orient(pa, pb, pc) <= 1e-12)
            {
                continue;
            }

            var middle = new Point2((pa.X + pb.X + pc.X) / 3, (pa.Y + pb.Y + pc.Y) / 3);
            int area = Classify(middle, outline, obstacles, regions);
            if (area > 0)
            {
                triangles.Add((a, b, c, area));
            }
        }

        return Merge(graph.Points, triangles);
    }

    /// <summary>
    /// Copies the ring, so later changes to the caller's list have no effect. A point within about
    /// 1e-5 of the one kept before it is dropped (the limit 1e-10 is squared), as an edge of no
    /// length has no direction to offset along.
    /// </summary>
    private static Vector2[] CheckRing(IReadOnlyList<Vector2> ring, string name)
    {
        ArgumentNullException.ThrowIfNull(ring, name);
        var points = new List<Vector2>(ring.Count);
        foreach (Vector2 p in ring)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException("Ring points must be finite", name);
            }

            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-10f)
            {
                points.Add(p);
            }
        }

        // Rings close by themselves, from the last point to the first. A square given as five
        // points with its start repeated is stored as four.
        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-10f)
        {
            points.RemoveAt(points.Count - 1);
        }

        if (points.Count < 3)
        {
            throw new ArgumentException("A ring needs at least three distinct points", name);
        }

        return points.ToArray();
    }

    // Counter-clockwise, in doubles.
    private static Point2[] ToPoints(Vector2[] ring)
    {
        var points = new Point2[ring.Length];
        // Sums twice the signed area; a negative sum means clockwise. For (0,0), (0,1), (1,1) the
        // terms are 0, -1 and 0, so the ring is reversed. Factors are widened to double before
        // multiplying, so large coordinates do not lose the small differences.
        double area = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            points[i] = new Point2(ring[i].X, ring[i].Y);
            Vector2 a = ring[i], b = ring[(i + 1) % ring.Length];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }

        if (area < 0)
        {
            Array.Reverse(points);
        }

        return points;
    }

    // Moves each edge of a counter-clockwise ring outward by distance (inward when negative), mitring the corners.
    private static Point2[] Offset(Point2[] ring, double distance)
    {
        // Hands back the same array, not a copy, which is fine as long as callers only read the
        // result.
        if (distance == 0)
        {
            return ring;
        }

        int n = ring.Length;
        var result = new Point2[n];
        for (int i = 0; i < n; i++)
        {
            Point2 prev = ring[(i - 1 + n) % n], here = ring[i], next = ring[(i + 1) % n];
            Point2 n1 = OutwardNormal(prev, here), n2 = OutwardNormal(here, next);
            // One plus the cosine of the turn between the two edges. Dividing the summed normals
            // by it moves both edges by exactly the distance: on a straight run it is 2 and the
            // shift is one normal times the distance; at a right angle it is 1 and the corner
            // moves about 1.414 times the distance. The floor of 1e-9 avoids a division by zero
            // where the ring doubles back.
            double denominator = 1 + n1.X * n2.X + n1.Y * n2.Y;
            Point2 miter = (n1 + n2) * (distance / Math.Max(denominator, 1e-9));

            // A very sharp corner would throw its point far away: cap it at three times the distance.
            double cap = 3 * Math.Abs(distance);
            double length = Math.Sqrt(miter.LengthSquared);
            if (length > cap)
            {
                miter *= cap / length;
            }

            result[i] = here + miter;
        }

        return result;
    }

    /// <summary>
    /// Turns the edge direction a quarter clockwise, which points away from the inside of a
    /// counter-clockwise ring: the edge (0,0) to (1,0) gives (0,-1). An edge of no length gives a
    /// zero vector instead of NaN.
    /// </summary>
    private static Point2 OutwardNormal(Point2 a, Point2 b)
    {
        Point2 d = b - a;
        double length = Math.Sqrt(d.LengthSquared);
        return length > 0 ? new Point2(d.Y / length, -d.X / length) : new Point2(0, 0);
    }

    /// <summary>
    /// Angles rise from corner to corner, so the ring is already counter-clockwise as Winding
    /// expects. With radius 1 and 16 segments the corners lie about 1.0196 from the centre. Two
    /// segments would make the cosine zero; Build passes at least six.
    /// </summary>
    private static Point2[] Circle(Vector2 center, float radius, int segments)
    {
        // The polygon's edges touch the circle, so the whole circle stays out of the mesh.
        double r = radius / DetMath.Cos(Math.PI / segments);
        var ring = new Point2[segments];
        for (int i = 0; i < segments; i++)
        {
            double angle = 2 * Math.PI * i / segments;
            ring[i] = new Point2(center.X + r * DetMath.Cos(angle), center.Y + r * DetMath.Sin(angle));
        }

        return ring;
    }

    // 0 when the point is not walkable, else its area.
    private int Classify(Point2 p, Point2[] outline, List<Point2[]> obstacles, List<(Point2[] Ring, int Area)> regions)
    {
        if (Winding(outline, p) <= 0)
        {
            return 0;
        }

        // Obstacles are tested before regions, so a region drawn over a rock does not make the
        // rock walkable.
        foreach (Point2[] ring in obstacles)
        {
            if (Winding(ring, p) > 0)
            {
                return 0;
            }
        }

        // Runs backwards so that the first match is the latest region added.
        for (int i = regions.Count - 1; i >= 0; i--)
        {
            if (Winding(regions[i].Ring, p) > 0)
            {
                return regions[i].Area;
            }
        }

        return DefaultArea;
    }

    // Counter-clockwise turns of the ring round p; an offset ring folded over itself counts its folds negative.
    private static int Winding(Point2[] ring, Point2 p)
    {
        // Counts the edges crossed by a ray from p towards +X: +1 for one going up, -1 for one
        // going down. Including the lower end of an edge but not its upper end means a corner
        // level with p is not counted twice, and level edges are skipped. In a counter-clockwise
        // unit square, (0.5, 0.5) meets just the right-hand edge and gets 1.
        int winding = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            Point2 a = ring[i], b = ring[(i + 1) % ring.Length];
            if (a.Y <= p.Y)
            {
                if (b.Y > p.Y && Point2.Orient(a, b, p) > 0)
                {
                    winding++;
                }
            }
            else if (b.Y <= p.Y && Point2.Orient(a, b, p) < 0)
            {
                winding--;
            }
        }

        return winding;
    }

    /// <summary>
    /// Joins polygons greedily, trying each shared edge once. The owners map holds the polygons on
    /// both sides of an edge, with -1 for no second one. A polygon that is absorbed leaves null in
    /// its slot, so the indexes held in the map stay usable.
    /// </summary>
    private NavMesh Merge(IReadOnlyList<Point2> points, List<(int A, int B, int C, int Area)> triangles)
    {
        var polygons = new List<List<int>?>(triangles.Count);
        var areas = new List<int>(triangles.Count);
        var owners = new Dictionary<long, (int First, int Second)>();
        foreach ((int a, int b, int c, int area) in triangles)
        {
            int index = polygons.Count;
            polygons.Add([a, b, c]);
            areas.Add(area);
            AddOwner(owners, a, b, index);
            AddOwner(owners, b, c, index);
            AddOwner(owners, c, a, index);
        }

        // Long shared edges first: removing them leaves the roundest polygons.
        var inner = new List<(long Key, double Length)>();
        foreach ((long key, (int first, int second)) in owners)
        {
            if (second >= 0)
            {
                // Squared lengths sort in the same order as lengths, so no root is needed.
                inner.Add((key, Point2.DistanceSquared(points[(int)(key >> 32)], points[(int)(key & 0xffffffff)])));
            }
        }

        inner.Sort((x, y) => y.Length.CompareTo(x.Length));
        foreach ((long key, _) in inner)
        {
            (int p, int q) = owners[key];
            // Owners are read afresh because earlier merges change them. Both sides are the same
            // polygon when a merge across another edge has already joined them.
            if (p == q || areas[p] != areas[q] || polygons[p] is not { } first || polygons[q] is not { } second)
            {
                continue;
            }

            // The two ends of the shared edge are in both rings, hence the minus two: two
            // triangles make four corners, and with a limit of 12 two rings of seven may join but
            // seven and eight may not.
            if (first.Count + second.Count - 2 > MaxPolygonCorners)
            {
                continue;
            }

            int u = (int)(key >> 32), v = (int)(key & 0xffffffff);
            List<int>? merged = Join(first, second, u, v);
            if (merged is null || !IsConvex(points, merged))
            {
                continue;
            }

            // The merged ring takes over slot p, and its area stays right because both areas were
            // equal. Edges that named q must now name p, or later steps would look up an emptied
            // slot. The shared edge itself ends up with p on both sides.
            polygons[p] = merged;
            polygons[q] = null;
            for (int i = 0; i < second.Count; i++)
            {
                long edge = Undirected(second[i], second[(i + 1) % second.Count]);
                (int f, int s) = owners[edge];
                owners[edge] = (f == q ? p : f, s == q ? p : s);
            }
        }

        return Freeze(points, polygons, areas, owners);
    }

    /// <summary>
    /// The first triangle seen on an edge goes in First, the next in Second. This relies on an edge
    /// having at most two triangles, since a third would replace the second.
    /// </summary>
    private static void AddOwner(Dictionary<long, (int First, int Second)> owners, int a, int b, int polygon)
    {
        long key = Undirected(a, b);
        owners[key] = owners.TryGetValue(key, out (int First, int Second) o) ? (o.First, polygon) : (polygon, -1);
    }

    /// <summary>
    /// Puts the smaller index in the upper 32 bits, so 2–5 and 5–2 give the same key. Merge unpacks
    /// it with a shift and a mask, so the layout must match there.
    /// </summary>
    private static long Undirected(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // The ring of both polygons without their shared edge u–v.
    private static List<int>? Join(List<int> first, List<int> second, int u, int v)
    {
        // Both rings run counter-clockwise, so their shared edge appears in opposite directions.
        // Joining [1,2,3] and [3,2,4] over 2–3 takes 3, 1, 2 from the first and then 4 from the
        // second, giving [3,1,2,4].
        int i = IndexOfEdge(first, u, v);
        if (i < 0)
        {
            (u, v) = (v, u);
            i = IndexOfEdge(first, u, v);
        }

        int k = IndexOfEdge(second, v, u);
        if (i < 0 || k < 0)
        {
            return null;
        }

        // first runs ... u, v ...; second runs ... v, u ...
        var merged = new List<int>(first.Count + second.Count - 2);
        for (int j = 0; j < first.Count; j++)
        {
            merged.Add(first[(i + 1 + j) % first.Count]);
        }

        // Starts at 2 because the first two corners, v and u, already came from the first ring.
        for (int j = 2; j < second.Count; j++)
        {
            merged.Add(second[(k + j) % second.Count]);
        }

        return merged;
    }

    /// <summary>
    /// Finds the edge in the direction a to b only, including the closing one: in [4,7,9] the edge
    /// 9 to 4 is at index 2. Returns -1 when it is absent.
    /// </summary>
    private static int IndexOfEdge(List<int> ring, int a, int b)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            if (ring[i] == a && ring[(i + 1) % ring.Count] == b)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsConvex(IReadOnlyList<Point2> points, List<int> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            Point2 a = points[ring[(i - 1 + n) % n]], b = points[ring[i]], c = points[ring[(i + 1) % n]];
            Point2 ab = b - a, bc = c - b;
            double cross = ab.X * bc.Y - ab.Y * bc.X;
            // The cross product is compared with the product of the two edge lengths, so the
            // tolerance is on the angle and does not depend on size. Straight corners pass, which
            // lets points left by the edge splitting stay in a ring.
            if (cross < -1e-9 * Math.Sqrt(ab.LengthSquared * bc.LengthSquared))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Packs the surviving polygons into arrays. The corners of polygon i run from starts[i] up to
    /// starts[i + 1], so a triangle followed by a quad gives starts 0, 3, 7. Links run parallel to
    /// corners: each holds the polygon across the edge from that corner to the next, or -1.
    /// </summary>
    private NavMesh Freeze(IReadOnlyList<Point2> points, List<List<int>?> polygons, List<int> areas, Dictionary<long, (int First, int Second)> owners)
    {
        var polygonIndex = new int[polygons.Count];
        var vertexIndex = new Dictionary<int, int>();
        var vertices = new List<Vector2>();
        var starts = new List<int> { 0 };
        var corners = new List<int>();
        var polygonAreas = new List<byte>();
        int count = 0;
        for (int i = 0; i < polygons.Count; i++)
        {
            // Every new number is set before links are written, since a link may point to a
            // polygon further on. Slots live, null, live become 0, -1, 1.
            polygonIndex[i] = polygons[i] is null ? -1 : count++;
        }

        var links = new List<int>();
        for (int i = 0; i < polygons.Count; i++)
        {
            if (polygons[i] is not { } ring)
            {
                continue;
            }

            for (int j = 0; j < ring.Count; j++)
            {
                int v = ring[j];
                // A vertex is added when a ring first uses it, so points found only in dropped
                // triangles stay out of the mesh, and neighbours share the same vertex index.
                if (!vertexIndex.TryGetValue(v, out int index))
                {
                    index = vertices.Count;
                    vertexIndex[v] = index;
                    vertices.Add(new Vector2((float)points[v].X, (float)points[v].Y));
                }

                corners.Add(index);
                (int f, int s) = owners[Undirected(v, ring[(j + 1) % ring.Count])];
                // Picks the owner that is not this polygon. Outer edges have -1 there, and an edge
                // with this polygon on both sides also gets no link.
                int other = f == i ? s : f;
                links.Add(other >= 0 && other != i ? polygonIndex[other] : -1);
            }

            starts.Add(corners.Count);
            polygonAreas.Add((byte)areas[i]);
        }

        return new NavMesh(vertices.ToArray(), starts.ToArray(), corners.ToArray(), links.ToArray(), polygonAreas.ToArray(), Height, CellSize);
    }

    /// <summary>Points and segments of all rings, welded, with every crossing and touching point made a shared point.</summary>
    private sealed class PlanarGraph
    {
        /// <summary>
        /// Points are only appended, never moved or removed, so an index stays valid through every
        /// pass of the splitting.
        /// </summary>
        private readonly List<Point2> _points = new();
        private List<(int A, int B)> _segments = new();

        public IReadOnlyList<Point2> Points => _points;

        public IReadOnlyList<(int A, int B)> Segments => _segments;

        public void AddRing(Point2[] ring)
        {
            int first = AddPoint(ring[0]);
            int previous = first;
            for (int i = 1; i <= ring.Length; i++)
            {
                // The last step returns to the first point to close the ring. Neighbouring points
                // welded into one give equal indexes, and that edge is skipped.
                int index = i == ring.Length ? first : AddPoint(ring[i]);
                if (index != previous)
                {
                    _segments.Add((previous, index));
                }

                previous = index;
            }
        }

        public void SplitWhereEdgesMeet()
        {
            // One pass may not be enough: a cut point may be welded to a nearby point, which bends
            // the pieces slightly and can make them meet something new. The loop ends when a pass
            // finds nothing to cut, or after eight passes.
            for (int pass = 0; pass < 8; pass++)
            {
                var cuts = new Dictionary<int, List<int>>();
                for (int i = 0; i < _segments.Count; i++)
                {
                    (int a, int b) = _segments[i];
                    for (int j = i + 1; j < _segments.Count; j++)
                    {
                        (int c, int d) = _segments[j];
                        // Segments with a common end cannot cross elsewhere unless they lie on one
                        // line, and the point search below handles that overlap.
                        if (a == c || a == d || b == c || b == d)
                        {
                            continue;
                        }

                        if (CrossingPoint(_points[a], _points[b], _points[c], _points[d]) is { } x)
                        {
                            int p = AddPoint(x);
                            AddCut(cuts, i, p);
                            AddCut(cuts, j, p);
                        }
                    }
                }

                // Finds what the crossing test leaves out: points touching a segment and overlaps
                // along a line. If 0–4 and 0–2 overlap, point 2 cuts the longer one into 0–2 and
                // 2–4, and the repeated 0–2 is dropped. Points within Weld of an end are passed
                // over, as cutting there would leave a useless scrap.
                for (int i = 0; i < _segments.Count; i++)
                {
                    (int a, int b) = _segments[i];
                    for (int p = 0; p < _points.Count; p++)
                    {
                        if (p != a && p != b && Point2.SegmentDistanceSquared(_points[p], _points[a], _points[b], out _) < Weld * Weld
                            && Point2.DistanceSquared(_points[p], _points[a]) > Weld * Weld && Point2.DistanceSquared(_points[p], _points[b]) > Weld * Weld)
                        {
                            AddCut(cuts, i, p);
                        }
                    }
                }

                if (cuts.Count == 0)
                {
                    break;
                }

                var segments = new List<(int A, int B)>();
                var seen = new HashSet<long>();
                for (int i = 0; i < _segments.Count; i++)
                {
                    (int a, int b) = _segments[i];
                    if (!cuts.TryGetValue(i, out List<int>? on))
                    {
                        AddSegment(segments, seen, a, b);
                        continue;
                    }

                    Point2 pa = _points[a];
                    // Cuts were gathered in no useful order. Sorted by distance from a, they chain
                    // into pieces that follow the segment: cuts at 3 and 1 on a length of 5 give
                    // 0–1, 1–3 and 3–5.
                    on.Sort((x, y) => Point2.DistanceSquared(_points[x], pa).CompareTo(Point2.DistanceSquared(_points[y], pa)));
                    int previous = a;
                    foreach (int p in on)
                    {
                        AddSegment(segments, seen, previous, p);
                        previous = p;
                    }

                    AddSegment(segments, seen, previous, b);
                }

                // Replaced only once the pass is done, because the keys in cuts are positions in
                // the old list.
                _segments = segments;
            }
        }

        private static void AddCut(Dictionary<int, List<int>> cuts, int segment, int point)
        {
            if (!cuts.TryGetValue(segment, out List<int>? list))
            {
                list = new List<int>();
                cuts[segment] = list;
            }

            // The same point can turn up both as a crossing and as a touching point, or from
            // several segments meeting there.
            if (!list.Contains(point))
            {
                list.Add(point);
            }
        }

        private static void AddSegment(List<(int A, int B)> segments, HashSet<long> seen, int a, int b)
        {
            // Skips pieces whose ends were welded together, and pieces already added in either
            // direction, as happens where two rings run along the same line.
            if (a != b && seen.Add(Undirected(a, b)))
            {
                segments.Add((a, b));
            }
        }

        private static Point2? CrossingPoint(Point2 a, Point2 b, Point2 c, Point2 d)
        {
            double o1 = Point2.Orient(a, b, c), o2 = Point2.Orient(a, b, d);
            double o3 = Point2.Orient(c, d, a), o4 = Point2.Orient(c, d, b);
            // Each segment must have its ends strictly on opposite sides of the other. A zero,
            // meaning a touch or a shared line, is no crossing here.
            if (((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) && ((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0)))
            {
                // The signs of o3 and o4 differ, so the divisor is not zero and t lies between 0
                // and 1: with o3 = 2 and o4 = -6, the crossing is a quarter of the way from a to
                // b.
                double t = o3 / (o3 - o4);
                return a + (b - a) * t;
            }

            return null;
        }

        /// <summary>
        /// Returns the index of the first stored point closer than Weld, which keeps its own
        /// position, or else appends p. It scans the whole list, so the cost of adding points grows
        /// with the square of their number.
        /// </summary>
        private int AddPoint(Point2 p)
        {
            for (int i = 0; i < _points.Count; i++)
            {
                if (Point2.DistanceSquared(_points[i], p) < Weld * Weld)
                {
                    return i;
                }
            }

            _points.Add(p);
            return _points.Count - 1;
        }
    }
}
