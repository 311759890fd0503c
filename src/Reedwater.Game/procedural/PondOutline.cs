using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Game.Procedural;

/// <summary>
/// Pond shapes as closed rings of (x, z) points (the last point joins the first). Rings run
/// counter-clockwise: the signed area is positive, turning from +x toward +z.
/// </summary>
public static class PondOutline
{
    /// <summary>
    /// A smoothly wobbly oval: the radius at each angle is stretched by a few slow sine waves with seeded
    /// phases. Each point lies at its own angle from the origin, so the ring can never cross itself.
    /// </summary>
    /// <param name="wobble">How far the edge strays from the oval, as a fraction of the radius (0 to 0.6).</param>
    public static Vector2[] Blob(float radiusX, float radiusZ, float wobble, int seed, int points = 48)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 3);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radiusX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radiusZ);
        wobble = Math.Clamp(wobble, 0f, 0.6f);

        var random = new RandomSource(seed);
        const int waves = 4;
        Span<float> amplitude = stackalloc float[waves];
        Span<float> phase = stackalloc float[waves];
        float total = 0f;
        for (int k = 0; k < waves; k++)
        {
            // Slow waves (2 to 5 bumps round the pond) carry most of the wobble.
            amplitude[k] = random.Range(0.5f, 1f) / (k + 1);
            phase[k] = random.Range(0f, MathF.Tau);
            total += amplitude[k];
        }

        var outline = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float angle = MathF.Tau * i / points;
            float sum = 0f;
            for (int k = 0; k < waves; k++)
            {
                sum += amplitude[k] / total * DetMath.Sin((k + 2) * angle + phase[k]);
            }

            float r = 1f + wobble * sum;
            outline[i] = new Vector2(radiusX * r * DetMath.Cos(angle), radiusZ * r * DetMath.Sin(angle));
        }

        return outline;
    }

    /// <summary>Positive for a counter-clockwise ring.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum * 0.5f;
    }

    /// <summary>The centre of the enclosed area (the mean of the points for a ring with no area).</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> outline)
    {
        float area = 0f;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            float cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            sum += (a + b) * cross;
        }

        if (MathF.Abs(area) < 1e-8f)
        {
            return Mean(outline);
        }

        return sum / (3f * area);
    }

    /// <summary>True when <paramref name="point"/> lies inside the ring.</summary>
    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            Vector2 a = outline[i], b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from <paramref name="point"/> to the nearest edge of the ring.</summary>
    public static float DistanceToEdge(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        float best = float.MaxValue;
        for (int i = 0; i < outline.Count; i++)
        {
            best = MathF.Min(best, DistanceToSegment(point, outline[i], outline[(i + 1) % outline.Count]));
        }

        return best;
    }

    /// <summary>The unit direction pointing out of the pond at point <paramref name="index"/> (the mean of its two edges' normals).</summary>
    public static Vector2 OutwardNormal(IReadOnlyList<Vector2> outline, int index)
    {
        int n = outline.Count;
        Vector2 prev = outline[(index - 1 + n) % n], here = outline[index], next = outline[(index + 1) % n];
        float sign = SignedArea(outline) >= 0 ? 1f : -1f;
        Vector2 normal = EdgeNormal(here - prev, sign) + EdgeNormal(next - here, sign);
        return normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : EdgeNormal(next - here, sign);
    }

    /// <summary>True when no two edges of the ring cross or touch, except neighbours at their shared point.</summary>
    public static bool IsSimple(IReadOnlyList<Vector2> outline)
    {
        int n = outline.Count;
        if (n < 3)
        {
            return false;
        }

        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-12f)
            {
                return false;
            }

            for (int j = i + 1; j < n; j++)
            {
                bool neighbours = j == i + 1 || (i == 0 && j == n - 1);
                if (!neighbours && SegmentsTouch(a, b, outline[j], outline[(j + 1) % n]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A ring point on the water plane (or at height <paramref name="y"/>).</summary>
    public static Vector3 ToWorld(Vector2 point, float y = 0f) => new(point.X, y, point.Y);

    /// <summary>The ring moved by <paramref name="offset"/>.</summary>
    public static Vector2[] Translate(IReadOnlyList<Vector2> outline, Vector2 offset)
    {
        var moved = new Vector2[outline.Count];
        for (int i = 0; i < moved.Length; i++)
        {
            moved[i] = outline[i] + offset;
        }

        return moved;
    }

    /// <summary>A point from which every point of the ring can be seen in a straight line, if the centroid, the mean point or the origin is one.</summary>
    internal static Vector2? FindStarCentre(IReadOnlyList<Vector2> outline)
    {
        float sign = SignedArea(outline) >= 0 ? 1f : -1f;
        foreach (Vector2 c in (ReadOnlySpan<Vector2>)[Centroid(outline), Mean(outline), Vector2.Zero])
        {
            bool ok = true;
            for (int i = 0; i < outline.Count && ok; i++)
            {
                Vector2 a = outline[i] - c, b = outline[(i + 1) % outline.Count] - c;
                ok = sign * (a.X * b.Y - b.X * a.Y) > 1e-6f;
            }

            if (ok)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Triangles (index triples, counter-clockwise) filling a simple ring, by clipping ears.</summary>
    internal static int[] Triangulate(IReadOnlyList<Vector2> outline)
    {
        int n = outline.Count;
        var order = new List<int>(n);
        bool ccw = SignedArea(outline) >= 0;
        for (int i = 0; i < n; i++)
        {
            order.Add(ccw ? i : n - 1 - i);
        }

        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        while (order.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < order.Count; i++)
            {
                int ia = order[(i - 1 + order.Count) % order.Count], ib = order[i], ic = order[(i + 1) % order.Count];
                Vector2 a = outline[ia], b = outline[ib], c = outline[ic];
                if (Cross(b - a, c - a) <= 1e-9f)
                {
                    continue;
                }

                bool empty = true;
                foreach (int other in order)
                {
                    if (other != ia && other != ib && other != ic && InTriangle(outline[other], a, b, c))
                    {
                        empty = false;
                        break;
                    }
                }

                if (empty)
                {
                    result.AddRange([ia, ib, ic]);
                    order.RemoveAt(i);
                    clipped = true;
                    break;
                }
            }

            if (!clipped)
            {
                // Not a simple ring: close what is left as a fan rather than loop for ever.
                break;
            }
        }

        for (int i = 1; i + 1 < order.Count; i++)
        {
            result.AddRange([order[0], order[i], order[i + 1]]);
        }

        return result.ToArray();
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 EdgeNormal(Vector2 edge, float sign)
    {
        var n = new Vector2(edge.Y, -edge.X) * sign;
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }

    private static Vector2 Mean(IReadOnlyList<Vector2> outline)
    {
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 p in outline)
        {
            sum += p;
        }

        return outline.Count > 0 ? sum / outline.Count : Vector2.Zero;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    private static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1), d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1), d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
