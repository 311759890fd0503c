using System.Numerics;
using Reedwater.Engine.Navigation;

namespace Reedwater.Engine.Tests.Navigation;

/// <summary>Small hand-made meshes; sizes in metres, (x, z).</summary>
internal static class Meshes
{
    /// <summary>The area the fixtures' ponds leave to their open water (a builder's default).</summary>
    public const int Water = 1;

    /// <summary>The area of the fixtures' strips and reed beds.</summary>
    public const int Shallows = 2;

    public static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>0..10 × 0..10.</summary>
    public static NavMesh Square() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).Build();

    /// <summary>The square with a 4 × 4 hole in its middle (3..7 × 3..7).</summary>
    public static NavMesh SquareWithHole() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).AddObstacle(Rect(3, 3, 7, 7)).Build();

    /// <summary>Rooms 0..10 and 14..24 (z 0..10) joined by a corridor 10..14 × 4..6, drawn as one outline.</summary>
    public static NavMesh TwoRooms() => new NavMeshBuilder().SetOutline(
    [
        new(0, 0), new(10, 0), new(10, 4), new(14, 4), new(14, 0), new(24, 0),
        new(24, 10), new(14, 10), new(14, 6), new(10, 6), new(10, 10), new(0, 10),
    ]).Build();

    /// <summary>0..20 × 0..10 cut in two by a wall (9..11) that reaches past the shore: the halves do not meet.</summary>
    public static NavMesh Split() => new NavMeshBuilder().SetOutline(Rect(0, 0, 20, 10)).AddObstacle(Rect(9, -1, 11, 11)).Build();

    /// <summary>The square with an area-2 strip 3..7 across it (the strip reaches past the shore).</summary>
    public static NavMesh Strip() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).AddAreaRegion(Rect(3, -1, 7, 11), Shallows).Build();

    /// <summary>A wobbly pond about 60 × 45 with ten rocks (two of them overlapping, one on the shore) and a reed bed.</summary>
    public static NavMesh Pond(float agentRadius = 0.4f) => PondBuilder(agentRadius).Build();

    public static NavMeshBuilder PondBuilder(float agentRadius = 0.4f)
    {
        var builder = new NavMeshBuilder { AgentRadius = agentRadius };
        builder.SetOutline(Wobbly(30f, 22.5f, seed: 37, points: 64));
        (float X, float Z, float R)[] rocks =
        [
            (-18, 2, 2f), (-10, 10, 1.5f), (-8.5f, 11, 1.5f), (-6, -6, 1.2f), (0, 4, 2.5f),
            (5, -10, 1.8f), (10, 8, 1.4f), (14, -2, 2f), (20, 6, 1.6f), (29, 0, 2.5f),
        ];
        foreach ((float x, float z, float r) in rocks)
        {
            builder.AddCircleObstacle(new Vector2(x, z), r);
        }

        builder.AddAreaRegion([new(-25, -15), new(-12, -18), new(-8, -8), new(-20, -5)], Shallows);
        return builder;
    }

    /// <summary>A small rocky pond like the ones levels are made of; each seed gives another.</summary>
    public static NavMesh Rocky(int seed)
    {
        var random = new Random(seed);
        float rx = 8f + 3f * seed, rz = 6f + 2f * seed;
        var builder = new NavMeshBuilder { AgentRadius = 0.35f }.SetOutline(Wobbly(rx, rz, seed));
        for (int i = 0; i < 2 + 2 * seed; i++)
        {
            float angle = MathF.Tau * i / (2 + 2 * seed);
            float reach = 0.3f + 0.3f * random.NextSingle();
            builder.AddCircleObstacle(new Vector2(rx * reach * MathF.Cos(angle), rz * reach * MathF.Sin(angle)), 0.7f + 0.5f * random.NextSingle());
        }

        return builder.Build();
    }

    /// <summary>
    /// A wobbly oval, counter-clockwise: each point at its own angle from the middle, its radius stretched by
    /// two slow waves whose phases come from the seed, so the ring never crosses itself.
    /// </summary>
    public static Vector2[] Wobbly(float radiusX, float radiusZ, int seed, int points = 48)
    {
        var ring = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float angle = MathF.Tau * i / points;
            float r = 1f + 0.12f * MathF.Sin(3f * angle + seed) + 0.08f * MathF.Sin(5f * angle + 1.7f * seed);
            ring[i] = new Vector2(radiusX * r * MathF.Cos(angle), radiusZ * r * MathF.Sin(angle));
        }

        return ring;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the ring (even-odd rule).</summary>
    public static bool Contains(Vector2[] ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[i], b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>How far <paramref name="p"/> is from the nearest edge of the ring.</summary>
    public static float DistanceToEdge(Vector2[] ring, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector2 a = ring[i], ab = ring[(i + 1) % ring.Length] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + t * ab));
        }

        return best;
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);
}
