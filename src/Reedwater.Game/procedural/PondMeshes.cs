using System.Numerics;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

/// <summary>The pond itself: its water, the wall that keeps the duck in, and the bank around it.</summary>
public static class PondMeshes
{
    /// <summary>How far the water reaches past the outline, under the bank.</summary>
    public const float WaterMargin = 1f;

    private static readonly float[] WaterRings = [0.22f, 0.45f, 0.65f, 0.82f, 0.93f, 1f];

    /// <summary>
    /// The water surface at y = 0, facing up: shallow teal at the edge, deep blue in the middle, with a
    /// gentle mottle. It runs <see cref="WaterMargin"/> past the outline so the bank meets it cleanly.
    /// </summary>
    public static Mesh Water(Vector2[] outline)
    {
        RequireRing(outline);
        var b = new MeshBuilder();
        if (PondOutline.FindStarCentre(outline) is Vector2 centre)
        {
            WaterRingsFrom(b, outline, centre);
        }
        else
        {
            WaterByClipping(b, outline);
        }

        return b.Build("Water");
    }

    /// <summary>
    /// A closed band of upright quads along the outline from y = −1 to <paramref name="height"/>, each
    /// wound and lit facing out of the pond, as the side of a solid would be. Turned inside out it makes
    /// the inward-facing wall the duck bumps into.
    /// </summary>
    public static Mesh WallRing(Vector2[] outline, float height)
    {
        RequireRing(outline);
        const float bottom = -1f;
        float sign = PondOutline.SignedArea(outline) >= 0 ? 1f : -1f;
        var b = new MeshBuilder();
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            Vector2 edge = q - p;
            if (edge.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var outward = new Vector3(edge.Y * sign, 0f, -edge.X * sign);
            Color c = Palette.Shade(Palette.Earth, (Noise.Hash(i, 0, 7) - 0.5f) * 0.1f);
            b.AddQuadFacing(
                PondOutline.ToWorld(p, bottom),
                PondOutline.ToWorld(q, bottom),
                PondOutline.ToWorld(q, height),
                PondOutline.ToWorld(p, height),
                outward,
                c);
        }

        return b.Build("WallRing");
    }

    /// <summary>
    /// The shore seen from the water: a sandy slope from just under the waterline up to
    /// <paramref name="height"/>, then gently uneven grass out to <paramref name="width"/> beyond the
    /// outline. Every face looks up (and, on the slope, toward the water). Made for outlines seen whole
    /// from their middle, as <see cref="PondOutline.Blob"/> makes them; round a narrower bay the bank
    /// stops short rather than cross the water.
    /// </summary>
    public static Mesh ShoreBank(Vector2[] outline, float width, float height)
    {
        RequireRing(outline);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        height = MathF.Max(height, 0.1f);

        float slopeRun = SlopeRun(width, height);
        var rings = new List<(float Distance, float Y, Color Color, bool Uneven)>
        {
            (-0.6f, -0.45f, Palette.SandWet, false),
            (0.12f, 0.05f, Palette.Sand, false),
            (slopeRun * 0.55f, height * 0.55f, Color.Lerp(Palette.Sand, Palette.Earth, 0.6f), false),
            (slopeRun, height, Palette.GrassLight, false),
        };
        int grassSteps = Math.Max(1, (int)MathF.Ceiling((width - slopeRun) / 2.5f));
        for (int s = 1; s <= grassSteps; s++)
        {
            float d = slopeRun + (width - slopeRun) * s / grassSteps;
            rings.Add((MathF.Max(d, slopeRun + 0.05f * s), height, Palette.Grass, true));
        }

        Vector2? centre = PondOutline.FindStarCentre(outline);
        int n = outline.Length;
        var points = new Vector3[rings.Count, n];
        var colours = new Color[rings.Count, n];
        for (int r = 0; r < rings.Count; r++)
        {
            (float distance, float y, Color colour, bool uneven) = rings[r];
            for (int i = 0; i < n; i++)
            {
                Vector2 p = Offset(outline, centre, i, distance);
                float wobble = Noise.Smooth(p, 0.35f, 11);
                float py = uneven ? y + (wobble - 0.5f) * 0.22f : y;
                Color c = colour;
                if (uneven)
                {
                    c = Color.Lerp(Palette.GrassDark, Palette.GrassLight, Noise.Smooth(p, 0.18f, 12));
                }

                colours[r, i] = Palette.Shade(c, (Noise.Hash(i, r, 13) - 0.5f) * 0.08f);
                points[r, i] = PondOutline.ToWorld(p, py);
            }
        }

        var b = new MeshBuilder();
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                b.AddQuadFacing(
                    points[r, i], points[r, j], points[r + 1, j], points[r + 1, i],
                    Vector3.UnitY,
                    colours[r, i], colours[r, j], colours[r + 1, j], colours[r + 1, i]);
            }
        }

        return b.Build("ShoreBank");
    }

    /// <summary>How far out from the outline the bank's slope reaches the grass.</summary>
    internal static float SlopeRun(float width, float height) =>
        MathF.Min(MathF.Max(MathF.Max(height, 0.1f) * 2.2f, 0.8f), MathF.Max(width * 0.5f, 0.4f));

    /// <summary>
    /// Point <paramref name="index"/> of the ring moved <paramref name="distance"/> out of the pond (in for
    /// negative values). From a star centre the point slides along its own ray to where the shore is that
    /// far away; the grown pond is still star-shaped, so offset rings never cross, however far they go.
    /// </summary>
    internal static Vector2 Offset(Vector2[] outline, Vector2? centre, int index, float distance)
    {
        Vector2 p = outline[index];
        Vector2 normal = PondOutline.OutwardNormal(outline, index);
        if (centre is not Vector2 c || Vector2.DistanceSquared(p, c) < 1e-8f)
        {
            return distance <= 0f ? p + normal * distance : ClampedOffset(outline, p, normal, distance);
        }

        Vector2 ray = Vector2.Normalize(p - c);
        float reach = Vector2.Distance(p, c);
        if (distance <= 0f)
        {
            // Inward (under the water) a slanted step is near enough; never slide past the centre.
            float cos = MathF.Max(Vector2.Dot(ray, normal), 0.35f);
            return p + ray * MathF.Max(distance / cos, -reach * 0.9f);
        }

        // Beyond its own edge point a ray from a star centre is outside the pond, and the distance to the
        // shore only grows along it: find where it equals the distance by halving.
        float lo = reach, hi = reach + distance;
        for (int grow = 0; grow < 8 && PondOutline.DistanceToEdge(outline, c + ray * hi) < distance; grow++)
        {
            lo = hi;
            hi += distance;
        }

        for (int step = 0; step < 20; step++)
        {
            float mid = (lo + hi) * 0.5f;
            if (PondOutline.DistanceToEdge(outline, c + ray * mid) < distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return c + ray * hi;
    }

    // Without a star centre, straight offsets can cross a bay and come up in the water on its far side:
    // stop short where the point would be nearer some other stretch of shore than to its own.
    private static Vector2 ClampedOffset(Vector2[] outline, Vector2 p, Vector2 normal, float distance)
    {
        const int steps = 12;
        for (int k = steps; k >= 1; k--)
        {
            float d = distance * k / steps;
            Vector2 q = p + normal * d;
            if (!PondOutline.Contains(outline, q) && PondOutline.DistanceToEdge(outline, q) >= d * 0.9f)
            {
                return q;
            }
        }

        return p;
    }

    private static void RequireRing(Vector2[] outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points", nameof(outline));
        }
    }

    private static Color WaterColour(float depth01, Vector2 p)
    {
        // depth01: 0 at the edge, 1 in the middle.
        Color c = depth01 < 0.5f
            ? Color.Lerp(Palette.WaterShallow, Palette.WaterMid, depth01 * 2f)
            : Color.Lerp(Palette.WaterMid, Palette.WaterDeep, (depth01 - 0.5f) * 2f);
        float mottle = Noise.Smooth(p, 0.3f, 3) - 0.5f;
        return Palette.Shade(c, mottle * 0.12f);
    }

    private static void WaterRingsFrom(MeshBuilder b, Vector2[] outline, Vector2 centre)
    {
        int n = outline.Length;
        int middle = b.AddVertex(PondOutline.ToWorld(centre), Vector3.UnitY, WaterColour(1f, centre));
        var rings = new int[WaterRings.Length + 1, n];
        for (int r = 0; r <= WaterRings.Length; r++)
        {
            for (int i = 0; i < n; i++)
            {
                Vector2 p;
                float depth;
                if (r < WaterRings.Length)
                {
                    float f = WaterRings[r];
                    p = centre + (outline[i] - centre) * f;
                    depth = 1f - f;
                }
                else
                {
                    p = Offset(outline, centre, i, WaterMargin);
                    depth = 0f;
                }

                rings[r, i] = b.AddVertex(PondOutline.ToWorld(p), Vector3.UnitY, WaterColour(depth, p));
            }
        }

        bool ccw = PondOutline.SignedArea(outline) >= 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            UpTriangle(b, ccw, middle, rings[0, i], rings[0, j]);
            for (int r = 0; r < WaterRings.Length; r++)
            {
                UpTriangle(b, ccw, rings[r, i], rings[r + 1, i], rings[r + 1, j]);
                UpTriangle(b, ccw, rings[r, i], rings[r + 1, j], rings[r, j]);
            }
        }
    }

    private static void WaterByClipping(MeshBuilder b, Vector2[] outline)
    {
        // No point sees the whole edge: fill the ring itself, then add a skirt out under the bank.
        int n = outline.Length;
        var inner = new int[n];
        var outer = new int[n];
        for (int i = 0; i < n; i++)
        {
            inner[i] = b.AddVertex(PondOutline.ToWorld(outline[i]), Vector3.UnitY, WaterColour(0.15f, outline[i]));
            Vector2 o = outline[i] + PondOutline.OutwardNormal(outline, i) * WaterMargin;
            outer[i] = b.AddVertex(PondOutline.ToWorld(o), Vector3.UnitY, WaterColour(0f, o));
        }

        int[] tris = PondOutline.Triangulate(outline);
        for (int t = 0; t < tris.Length; t += 3)
        {
            AlwaysUp(b, inner[tris[t]], inner[tris[t + 1]], inner[tris[t + 2]]);
        }

        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AlwaysUp(b, inner[i], outer[i], outer[j]);
            AlwaysUp(b, inner[i], outer[j], inner[j]);
        }
    }

    // A counter-clockwise (x, z) triangle faces down in a y-up right-handed world, so swap it.
    private static void UpTriangle(MeshBuilder b, bool ccw, int a, int c1, int c2)
    {
        if (ccw)
        {
            b.AddIndexedTriangle(a, c2, c1);
        }
        else
        {
            b.AddIndexedTriangle(a, c1, c2);
        }
    }

    private static void AlwaysUp(MeshBuilder b, int a, int c1, int c2)
    {
        Vector3 pa = b.PositionOf(a), p1 = b.PositionOf(c1), p2 = b.PositionOf(c2);
        if (Vector3.Cross(p1 - pa, p2 - pa).Y >= 0)
        {
            b.AddIndexedTriangle(a, c1, c2);
        }
        else
        {
            b.AddIndexedTriangle(a, c2, c1);
        }
    }
}
