using System.Numerics;

namespace Reedwater.Engine.Navigation;

/// <summary>How a path calculation ended.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the end point.</summary>
    PathComplete,

    /// <summary>The end cannot be reached: the path leads to the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh (or nothing was calculated yet).</summary>
    PathInvalid,
}

/// <summary>
/// A calculated path: its corner points from the start to the end (the first corner is the start, taken
/// onto the mesh) and its status. The corner buffer is kept and reused by later calculations.
/// </summary>
public sealed class NavMeshPath
{
    // Room for the corners of nearly every path on a level-sized mesh; a longer one grows the buffer once.
    private Vector3[] _corners = new Vector3[16];

    /// <summary>A new path holds no corners and is <see cref="NavMeshPathStatus.PathInvalid"/>.</summary>
    public NavMeshPath()
    {
    }

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners; valid until the path is calculated again.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>The last corner, or null when there are none.</summary>
    public Vector3? End => CornerCount > 0 ? _corners[CornerCount - 1] : null;

    /// <summary>Length along the corners, across the plane (heights ignored).</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                sum += Flat(_corners[i] - _corners[i - 1]);
            }

            return sum;
        }
    }

    public Vector3 GetCorner(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, CornerCount);
        return _corners[index];
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, CornerCount);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with the corners.</summary>
    public void GetCorners(List<Vector3> results)
    {
        results.Clear();
        for (int i = 0; i < CornerCount; i++)
        {
            results.Add(_corners[i]);
        }
    }

    /// <summary>Empties the path; it becomes invalid.</summary>
    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Makes this path a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Reserve(other.CornerCount);
        other._corners.AsSpan(0, other.CornerCount).CopyTo(_corners);
        CornerCount = other.CornerCount;
        Status = other.Status;
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    internal void Reserve(int count)
    {
        if (_corners.Length < count)
        {
            Array.Resize(ref _corners, Math.Max(count, _corners.Length * 2));
        }
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], corner) < 1e-10f)
        {
            return;
        }

        Reserve(CornerCount + 1);
        _corners[CornerCount++] = corner;
    }
}

/// <summary>The answer to a nearest-point query.</summary>
public readonly struct NavMeshHit
{
    internal static readonly NavMeshHit None = new(new Vector3(float.PositiveInfinity), float.PositiveInfinity, false, 0, -1);

    internal NavMeshHit(Vector3 position, float distance, bool hit, int area, int polygon)
    {
        Position = position;
        Distance = distance;
        Hit = hit;
        Area = area;
        Polygon = polygon;
    }

    /// <summary>The point found, on the mesh; infinite in every coordinate when nothing was found.</summary>
    public Vector3 Position { get; }

    /// <summary>Distance from the query position to <see cref="Position"/>; infinite when nothing was found.</summary>
    public float Distance { get; }

    public bool Hit { get; }

    /// <summary>Area of the polygon found; 0 when nothing was found.</summary>
    public int Area { get; }

    /// <summary>Index of the polygon found; −1 when nothing was found.</summary>
    public int Polygon { get; }
}
