using System.Numerics;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// Finds paths over one <see cref="NavMesh"/>: A* from polygon to polygon, then the funnel pass that pulls the
/// corridor tight into corners. Its scratch buffers are sized for the mesh once and stamped per search, so a
/// query allocates nothing.
/// </summary>
internal sealed class PathFinder
{
    private readonly NavMesh _mesh;
    private readonly Vector2[] _vertices;
    private readonly int[] _starts;
    private readonly int[] _corners;
    private readonly int[] _links;
    private readonly byte[] _areas;
    private readonly int _count;

    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private readonly float[] _cost;
    private readonly float[] _score;
    private readonly Vector2[] _nodePosition;
    private readonly int[] _parent;
    private readonly int[] _corridor;
    private readonly Vector2[] _portalLeft;
    private readonly Vector2[] _portalRight;
    private readonly PriorityQueue<int, float> _open;
    private int _searchId;

    public PathFinder(NavMesh mesh)
    {
        _mesh = mesh;
        _vertices = mesh.Vertices;
        _starts = mesh.Starts;
        _corners = mesh.Corners;
        _links = mesh.Links;
        _areas = mesh.Areas;
        int count = _count = mesh.PolygonCount;
        _openStamp = new int[count];
        _closedStamp = new int[count];
        _cost = new float[count];
        _score = new float[count];
        _nodePosition = new Vector2[count];
        _parent = new int[count];
        _corridor = new int[count];
        _portalLeft = new Vector2[count + 2];
        _portalRight = new Vector2[count + 2];
        _open = new PriorityQueue<int, float>(count * 2 + 8);
    }

    /// <summary>
    /// The path from <paramref name="startPoint"/> in polygon <paramref name="first"/> to
    /// <paramref name="goalPoint"/> in <paramref name="goal"/> (−1: the end <paramref name="end"/> is off the
    /// mesh) into <paramref name="path"/>: complete when the goal is reached, else partial to the reachable
    /// point nearest to the end.
    /// </summary>
    public void Find(int first, Vector2 startPoint, int goal, Vector2 goalPoint, Vector2 end, int areaMask, NavMeshPath path)
    {
        int last = first;
        Vector2 target = goalPoint;
        bool complete = goal == first || (goal >= 0 && Search(first, startPoint, goal, goalPoint, areaMask));
        if (complete)
        {
            last = goal;
        }
        else
        {
            if (goal < 0)
            {
                // Nothing to aim at: the search walks every polygon reachable from the start.
                Search(first, startPoint, -1, end, areaMask);
            }

            last = NearestReached(first, end, out target);
        }

        int length = Corridor(first, last);
        StringPull(startPoint, target, length, path);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    // A* over polygons. A node's position is the middle of the edge it was entered by; the goal's cost also
    // counts the way on to the goal point. With no goal (−1) it reaches every polygon it can.
    private bool Search(int first, Vector2 startPoint, int goal, Vector2 goalPoint, int areaMask)
    {
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _searchId = 1;
        }

        int id = _searchId;
        _open.Clear();
        _openStamp[first] = id;
        _cost[first] = 0f;
        _nodePosition[first] = startPoint;
        _parent[first] = -1;
        _score[first] = Vector2.Distance(startPoint, goalPoint);
        _open.Enqueue(first, _score[first]);

        while (_open.TryDequeue(out int current, out float score))
        {
            if (_closedStamp[current] == id || score > _score[current])
            {
                continue;
            }

            _closedStamp[current] = id;
            if (current == goal)
            {
                return true;
            }

            Vector2 here = _nodePosition[current];
            int start = _starts[current], end = _starts[current + 1];
            for (int i = start; i < end; i++)
            {
                int next = _links[i];
                if (next < 0 || next == _parent[current] || !NavAreas.Allows(areaMask, _areas[next]))
                {
                    continue;
                }

                Vector2 a = _vertices[_corners[i]], b = _vertices[_corners[i + 1 < end ? i + 1 : start]];
                Vector2 middle = (a + b) * 0.5f;
                float cost = _cost[current] + Vector2.Distance(here, middle);
                float heuristic = Vector2.Distance(middle, goalPoint);
                if (next == goal)
                {
                    cost += heuristic;
                    heuristic = 0f;
                }

                if (_openStamp[next] == id && cost >= _cost[next] - 1e-6f)
                {
                    continue;
                }

                _openStamp[next] = id;
                _closedStamp[next] = 0;
                _cost[next] = cost;
                _nodePosition[next] = middle;
                _parent[next] = current;
                _score[next] = cost + heuristic;
                _open.Enqueue(next, cost + heuristic);
            }
        }

        return false;
    }

    // After a search that missed: the reached polygon whose nearest point to the end is nearest.
    private int NearestReached(int first, Vector2 end, out Vector2 target)
    {
        int best = first;
        target = _mesh.ClosestPoint(first, end);
        float bestSquared = Vector2.DistanceSquared(target, end);
        for (int p = 0; p < _count; p++)
        {
            if (_openStamp[p] != _searchId || p == first)
            {
                continue;
            }

            Vector2 outside = Vector2.Max(Vector2.Max(_mesh.PolygonBoundsMin(p) - end, end - _mesh.PolygonBoundsMax(p)), Vector2.Zero);
            if (outside.LengthSquared() >= bestSquared)
            {
                continue;
            }

            Vector2 q = _mesh.ClosestPoint(p, end);
            float d = Vector2.DistanceSquared(q, end);
            if (d < bestSquared)
            {
                bestSquared = d;
                best = p;
                target = q;
            }
        }

        return best;
    }

    // The polygons from first to last by the search's parents, into the corridor buffer; returns how many.
    private int Corridor(int first, int last)
    {
        int n = 0;
        for (int p = last; p >= 0 && n < _count; p = p == first ? -1 : _parent[p])
        {
            _corridor[n++] = p;
        }

        Array.Reverse(_corridor, 0, n);
        return n;
    }

    // The funnel pass: the tightest line through the corridor's portals, bending only at portal ends.
    private void StringPull(Vector2 startPoint, Vector2 endPoint, int length, NavMeshPath path)
    {
        int portals = 0;
        _portalLeft[portals] = startPoint;
        _portalRight[portals++] = startPoint;
        for (int i = 0; i + 1 < length; i++)
        {
            int from = _corridor[i], to = _corridor[i + 1];
            int start = _starts[from], end = _starts[from + 1];
            for (int k = start; k < end; k++)
            {
                if (_links[k] == to)
                {
                    // Leaving a counter-clockwise polygon through edge a→b, b is on the left hand.
                    _portalRight[portals] = _vertices[_corners[k]];
                    _portalLeft[portals++] = _vertices[_corners[k + 1 < end ? k + 1 : start]];
                    break;
                }
            }
        }

        _portalLeft[portals] = endPoint;
        _portalRight[portals++] = endPoint;

        // The corners grow the path's buffer as they come: a path bends far less often than it has portals.
        path.Add(_mesh.ToWorld(startPoint));
        Vector2 apex = startPoint, left = startPoint, right = startPoint;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            Vector2 l = _portalLeft[i], r = _portalRight[i];

            // Right side: r narrows the funnel when it is not right of the right ray.
            if (NavMesh.Cross(right - apex, r - apex) >= 0f)
            {
                if (Same(apex, right) || NavMesh.Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // r passes over the left ray: the left end is a corner and the funnel starts again there.
                    apex = left;
                    apexIndex = leftIndex;
                    path.Add(_mesh.ToWorld(apex));
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavMesh.Cross(left - apex, l - apex) <= 0f)
            {
                if (Same(apex, left) || NavMesh.Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    path.Add(_mesh.ToWorld(apex));
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        path.Add(_mesh.ToWorld(endPoint));
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;
}
