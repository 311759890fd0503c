/*
 * Builds unit spheres by splitting a 20-face icosahedron, and caches one per subdivision level.
 * Get clamps the level to 0–3 and reads a Lazy entry, so Create runs on the first request for that
 * level. Later requests receive the same arrays, so an edit by one caller would show up for the
 * others.
 */
using System.Numerics;

namespace Reedwater.Game.Procedural;

/// <summary>Unit icospheres, shared read-only per subdivision level (0 to 3).</summary>
internal static class Icosphere
{
    private const int MaxLevel = 3;

    private static readonly Lazy<(Vector3[] Vertices, int[] Triangles)>[] Levels = Enumerable.Range(0, MaxLevel + 1)
        .Select(level => new Lazy<(Vector3[], int[])>(() => Create(level)))
        .ToArray();

    /// <summary>Vertices on the unit sphere and outward-wound triangles; callers must not edit them.</summary>
    public static (Vector3[] Vertices, int[] Triangles) Get(int subdivisions) => Levels[Math.Clamp(subdivisions, 0, MaxLevel)].Value;

    private static (Vector3[], int[]) Create(int level)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++)
        {
            // The raw corners lie about 1.902 from the origin (√(1 + t²), t ≈ 1.618), so they are
            // scaled to length 1.
            verts[i] = Vector3.Normalize(verts[i]);
        }

        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };

        // Whatever the table's habit, every face must wind outward.
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            // a + b + c points outward through the face's middle; a negative dot means the normal
            // points inward, and swapping two corners flips it.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0)
            {
                (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
            }
        }

        for (int l = 0; l < level; l++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                // Three corner triangles and the middle one all keep the parent's winding, so the
                // outward check isn't repeated; level 1 has 80 faces.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }

            tris = next;

            int Midpoint(int i, int j)
            {
                // The smaller index takes the high 32 bits, so (5, 11) and (11, 5) share a key and
                // neighbouring triangles reuse one midpoint.
                long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
                if (!midpoints.TryGetValue(key, out int index))
                {
                    index = verts.Count;
                    // An edge's midpoint lies inside the sphere, so normalizing pushes it out to
                    // radius 1.
                    verts.Add(Vector3.Normalize((verts[i] + verts[j]) * 0.5f));
                    midpoints[key] = index;
                }

                return index;
            }
        }

        return (verts.ToArray(), tris.ToArray());
    }
}
