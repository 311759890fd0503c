/*
 * Builds the plants and stones round a pond from its outline and a seed. AddShore wraps the
 * outline in an Edge, which turns a distance along the shore into a point and an outward normal.
 * Each Build method picks such points, steps against the normal into the water or along it onto
 * the bank, and adds shapes to a MeshBuilder of its own, which AttachIfAny hangs under the parent.
 * One RandomSource runs through them in a fixed order, so adding, removing or moving a draw
 * changes what is placed after it for the same seed.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Game.Procedural;

/// <summary>
/// Dresses a pond's edge: reed clumps and cattails in the shallows, lily pads (some in flower) on the
/// water near the shore, pebbles at the waterline, bushes and trees on the bank. Everything of one kind
/// goes into one mesh on one child ("Reeds", "LilyPads", "Pebbles", "Bushes", "Trees"), so a pond costs
/// a handful of draws. Purely for looks: nothing here collides.
/// </summary>
public static class Decor
{
    public const float DefaultBankWidth = 9f;
    public const float DefaultBankHeight = 0.7f;

    /// <summary>Dresses the edge of <paramref name="outline"/> for a bank <see cref="DefaultBankWidth"/> wide and <see cref="DefaultBankHeight"/> high.</summary>
    public static void AddShore(SceneObject parent, Vector2[] outline, int seed) => AddShore(parent, outline, seed, DefaultBankWidth, DefaultBankHeight);

    /// <summary>Dresses the edge of <paramref name="outline"/>; the bank's width and height say where the grass is for the trees.</summary>
    public static void AddShore(SceneObject parent, Vector2[] outline, int seed, float bankWidth, float bankHeight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points", nameof(outline));
        }

        var edge = new Edge(outline);
        var random = new RandomSource(seed);
        // The distance from the water's edge at which planting on the bank may start. It is taken
        // from the height as passed in; the minimum of 0.1 below applies only to the height the
        // bushes and trees stand at.
        float slope = PondMeshes.SlopeRun(bankWidth, bankHeight);
        bankHeight = MathF.Max(bankHeight, 0.1f);

        AttachIfAny(parent, "Reeds", BuildReeds(edge, random));
        AttachIfAny(parent, "LilyPads", BuildLilyPads(edge, random));
        AttachIfAny(parent, "Pebbles", BuildPebbles(edge, random));
        AttachIfAny(parent, "Bushes", BuildBushes(edge, random, slope, bankWidth, bankHeight));
        AttachIfAny(parent, "Trees", BuildTrees(edge, random, slope, bankWidth, bankHeight));
    }

    /// <summary>
    /// A kind whose spots were all rejected leaves an empty builder and gets no child, so code
    /// looking up "LilyPads" or "Trees" by name must expect to find nothing.
    /// </summary>
    private static void AttachIfAny(SceneObject parent, string name, MeshBuilder b)
    {
        if (b.TriangleCount > 0)
        {
            Models.Attach(parent, name, b.Build(name));
        }
    }

    private static MeshBuilder BuildReeds(Edge edge, RandomSource random)
    {
        var b = new MeshBuilder();

        // Reeds grow in stretches: a few beds along the shore, several clumps in each.
        int beds = Math.Clamp((int)(edge.Length / 14f), 3, 12);
        for (int bed = 0; bed < beds; bed++)
        {
            // May lie within 3 units of either end of the ring; the jitter below then gives a
            // negative or too large distance, which Edge.At wraps.
            float at = random.Range(0f, edge.Length);
            int clumps = random.Range(3, 6);
            for (int c = 0; c < clumps; c++)
            {
                (Vector2 p, Vector2 normal) = edge.At(at + random.Range(-3f, 3f));
                // From 0.1 outside the edge to 0.7 into the water, since the normal points
                // outward.
                Vector2 spot = p - normal * random.Range(-0.1f, 0.7f);
                ReedClump(b, random, PondOutline.ToWorld(spot, -0.3f), random.Value < 0.45f);
            }
        }

        return b;
    }

    private static void ReedClump(MeshBuilder b, RandomSource random, Vector3 centre, bool cattails)
    {
        int blades = random.Range(6, 11);
        for (int i = 0; i < blades; i++)
        {
            // The same offset places the foot and sets most of the lean, so blades splay away from
            // the clump's middle, further the nearer they stand to its rim.
            Vector2 offset = random.InsideUnitCircle() * 0.35f;
            var foot = centre + new Vector3(offset.X, 0f, offset.Y);
            float height = random.Range(0.9f, 1.6f);
            var lean = new Vector3(offset.X, 0f, offset.Y) * random.Range(0.4f, 0.9f) + new Vector3(random.Range(-0.1f, 0.1f), 0f, random.Range(-0.1f, 0.1f));
            Color tip = random.Value < 0.25f ? Palette.ReedDry : Palette.Reed;
            Blade(b, foot, height, lean, 0.028f, Palette.ReedDark, tip);
        }

        if (!cattails)
        {
            return;
        }

        int stalks = random.Range(1, 4);
        for (int i = 0; i < stalks; i++)
        {
            Vector2 offset = random.InsideUnitCircle() * 0.25f;
            var foot = centre + new Vector3(offset.X, 0f, offset.Y);
            float height = random.Range(1.4f, 1.9f);
            var top = foot + new Vector3(offset.X * 0.3f, height, offset.Y * 0.3f);
            b.AddTube(foot, top, 0.014f, 0.01f, Palette.ReedDark, 4, caps: false);
            Vector3 up = Vector3.Normalize(top - foot);
            // The head covers the stalk from 0.3 to 0.06 below its top, 0.24 long. The thin spike
            // starts at the head's upper end and runs 0.1 past the top of the stalk.
            Vector3 headBottom = top - up * 0.3f, headTop = top - up * 0.06f;
            b.AddTube(headBottom, headTop, 0.042f, 0.04f, Palette.Cattail, 6);
            b.AddTube(headTop, top + up * 0.1f, 0.008f, 0.003f, Palette.ReedDry, 3, caps: false);
        }
    }

    /// <summary>A thin three-sided blade bending away from its foot: 9 faces.</summary>
    private static void Blade(MeshBuilder b, Vector3 foot, float height, Vector3 lean, float width, Color root, Color tip)
    {
        // At 55% of the height the blade has made only 30% of its lean, so the upper part tilts
        // more than the lower; equal shares would give a straight blade.
        Vector3 mid = foot + new Vector3(lean.X * 0.3f, height * 0.55f, lean.Z * 0.3f);
        Vector3 end = foot + new Vector3(lean.X, height, lean.Z);
        Color middle = Color.Lerp(root, tip, 0.5f);
        Span<Vector3> low = stackalloc Vector3[3];
        Span<Vector3> high = stackalloc Vector3[3];
        for (int k = 0; k < 3; k++)
        {
            float a = MathF.Tau * k / 3f;
            var d = new Vector3(DetMath.Cos(a), 0f, DetMath.Sin(a));
            low[k] = foot + d * width;
            high[k] = mid + d * width * 0.6f;
        }

        for (int k = 0; k < 3; k++)
        {
            int j = (k + 1) % 3;
            // Points from the foot through the middle of this side, which tells the builder which
            // way the face must look. Each side adds a quad and a tip triangle, three faces, hence
            // nine in all.
            Vector3 outward = (low[k] + low[j]) * 0.5f - foot;
            b.AddQuadFacing(low[k], low[j], high[j], high[k], outward, root, root, middle, middle);
            b.AddTriangleFacing(high[k], high[j], end, (high[k] + high[j]) * 0.5f - mid, middle, middle, tip);
        }
    }

    private static MeshBuilder BuildLilyPads(Edge edge, RandomSource random)
    {
        var b = new MeshBuilder();
        var placed = new List<(Vector2 Centre, float Radius)>();
        int wanted = Math.Clamp((int)(edge.Length / 3f), 8, 70);
        // Spots are tried and rejected, so the attempts are capped: an edge 60 long wants 20 pads
        // and stops after 120 tries, leaving a small or narrow pond with fewer instead of looping
        // on.
        for (int attempt = 0; attempt < wanted * 6 && placed.Count < wanted; attempt++)
        {
            // Pads float in little groups: every few pads start near an earlier one.
            Vector2 centre;
            if (placed.Count > 0 && random.Value < 0.55f)
            {
                (Vector2 near, float r) = placed[random.Range(0, placed.Count)];
                centre = near + random.InsideUnitCircle() * (r + 0.9f);
            }
            else
            {
                (Vector2 p, Vector2 normal) = edge.At(random.Range(0f, edge.Length));
                centre = p - normal * random.Range(0.9f, 3.2f);
            }

            float radius = random.Range(0.22f, 0.5f);
            float fromEdge = PondOutline.DistanceToEdge(edge.Outline, centre);
            // The whole pad must float clear of the shore: one of radius 0.5 needs its centre at
            // least 0.85 from the edge. The 4.2 limit stops groups, which grow from pad to pad,
            // from creeping out to the middle.
            if (!PondOutline.Contains(edge.Outline, centre) || fromEdge < radius + 0.35f || fromEdge > 4.2f)
            {
                continue;
            }

            bool clear = true;
            foreach ((Vector2 other, float r) in placed)
            {
                // Pads lie at one height, so overlapping ones would share a plane; a gap of 0.06
                // is kept between rims.
                clear &= Vector2.Distance(other, centre) > r + radius + 0.06f;
            }

            if (!clear)
            {
                continue;
            }

            placed.Add((centre, radius));
            LilyPad(b, random, PondOutline.ToWorld(centre, 0.015f), radius);
            if (random.Value < 0.3f)
            {
                Flower(b, random, PondOutline.ToWorld(centre + random.InsideUnitCircle() * radius * 0.3f, 0.03f), radius * 0.55f);
            }
        }

        return b;
    }

    private static void LilyPad(MeshBuilder b, RandomSource random, Vector3 centre, float radius)
    {
        const int segments = 12;
        float notch = random.Range(0f, MathF.Tau);
        // The notch takes 0.9 of a twelfth of the circle, 27 degrees. The twelve segments share
        // the remaining 333, so each spans 27.75 degrees and the fan stops short of closing.
        float notchWidth = MathF.Tau / segments * 0.9f;
        Color rim = Palette.Shade(Palette.LilyPad, random.Range(-0.12f, 0.05f));
        Color heart = Palette.Shade(Palette.LilyPadDark, random.Range(-0.05f, 0.08f));
        var lift = new Vector3(0f, 0.012f, 0f);
        // With the centre at 0.015 the skirt's lower edge comes to -0.005, just under height 0, so
        // no gap shows below the rim.
        var rimDrop = new Vector3(0f, -0.02f, 0f);
        for (int i = 0; i < segments; i++)
        {
            // The wedge cut from the notch to the centre is what makes it read as a lily pad.
            float a0 = notch + notchWidth / 2 + (MathF.Tau - notchWidth) * i / segments;
            float a1 = notch + notchWidth / 2 + (MathF.Tau - notchWidth) * (i + 1) / segments;
            Vector3 p0 = centre + new Vector3(DetMath.Cos(a0), 0f, DetMath.Sin(a0)) * radius;
            Vector3 p1 = centre + new Vector3(DetMath.Cos(a1), 0f, DetMath.Sin(a1)) * radius;
            b.AddTriangleFacing(centre + lift, p0, p1, Vector3.UnitY, heart, rim, rim);
            b.AddQuadFacing(p0, p1, p1 + rimDrop, p0 + rimDrop, (p0 + p1) * 0.5f - centre, rim);
        }
    }

    private static void Flower(MeshBuilder b, RandomSource random, Vector3 centre, float size)
    {
        Color petal = random.Value < 0.5f ? Palette.LilyPink : Palette.LilyWhite;
        float turn = random.Range(0f, MathF.Tau);
        for (int ring = 0; ring < 2; ring++)
        {
            int petals = ring == 0 ? 7 : 5;
            float length = size * (ring == 0 ? 0.55f : 0.4f);
            float rise = ring == 0 ? 25f : 55f;
            for (int i = 0; i < petals; i++)
            {
                // The inner ring is turned by half of its own petal step, and its petals are
                // shorter and steeper than the outer ones.
                float a = turn + MathF.Tau * (i + ring * 0.5f) / petals;
                Quaternion q = DetMath.AxisAngle(Vector3.UnitY, MathF.PI / 2 - a);
                // The order matters: the petal is first raised about X, then turned about Y to
                // face angle a. Swapped, the petals would tip about one fixed axis instead of
                // opening evenly round the centre.
                Quaternion tilt = Quaternion.Concatenate(MathX.Euler(-rise, 0f, 0f), q);
                Vector3 along = Vector3.Transform(Vector3.UnitZ, tilt);
                b.AddEllipsoid(centre + along * length * 0.9f, new Vector3(length * 0.38f, length * 0.12f, length), tilt, ring == 0 ? petal : Palette.Shade(petal, 0.1f), 0);
            }
        }

        b.AddEllipsoid(centre + new Vector3(0f, size * 0.12f, 0f), new Vector3(size * 0.14f), Palette.LilyHeart, 0);
    }

    private static MeshBuilder BuildPebbles(Edge edge, RandomSource random)
    {
        var b = new MeshBuilder();
        int count = Math.Clamp((int)(edge.Length / 3f), 8, 80);
        for (int i = 0; i < count; i++)
        {
            (Vector2 p, Vector2 normal) = edge.At(random.Range(0f, edge.Length));
            // Straddles the waterline, from 0.25 in the water to 0.35 up the bank. Nothing is
            // rejected here, so pebbles may touch or overlap.
            Vector2 spot = p + normal * random.Range(-0.25f, 0.35f);
            float size = random.Range(0.07f, 0.2f);
            Color c = Color.Lerp(Palette.RockDark, Palette.RockLight, random.Value);
            b.AddSphere(
                MeshBuilder.Trs(PondOutline.ToWorld(spot, 0.02f), DetMath.AxisAngle(Vector3.UnitY, random.Range(0f, 3f)), new Vector3(size * random.Range(1f, 1.6f), size * 0.55f, size)),
                c,
                0);
        }

        return b;
    }

    private static MeshBuilder BuildBushes(Edge edge, RandomSource random, float slope, float width, float height)
    {
        var b = new MeshBuilder();
        int count = Math.Clamp((int)(edge.Length / 5f), 5, 45);
        for (int i = 0; i < count; i++)
        {
            (Vector2 p, Vector2 normal) = edge.At(random.Range(0f, edge.Length));
            // The inner MathF.Max keeps the upper bound above the lower on a narrow bank. With
            // slope 2 and width 9 the range is 2.3 to 4.5; with width 2 it is 2.3 to 2.4.
            float reach = random.Range(slope + 0.3f, MathF.Max(slope + 0.4f, MathF.Min(width - 0.5f, slope + 2.5f)));
            Vector2 spot = p + normal * reach;
            // Where the shore curves inward, stepping out from one edge can land in the water or
            // on the slope of another. Such a bush is dropped without a new try, so count is an
            // upper limit.
            if (PondOutline.Contains(edge.Outline, spot) || PondOutline.DistanceToEdge(edge.Outline, spot) < slope + 0.2f)
            {
                continue;
            }

            var foot = PondOutline.ToWorld(spot, height - 0.1f);
            int puffs = random.Range(2, 4);
            Color leaves = Color.Lerp(Palette.GrassDark, Palette.Leaves, random.Value);
            for (int k = 0; k < puffs; k++)
            {
                Vector2 o = random.InsideUnitCircle() * 0.35f;
                float r = random.Range(0.3f, 0.55f);
                var centre = foot + new Vector3(o.X, r * 0.6f, o.Y);
                b.AddSphere(MeshBuilder.Trs(centre, new Vector3(r, r * 0.8f, r)), 1, dir => Palette.Shade(leaves, dir.Y * 0.12f));
                if (random.Value < 0.3f)
                {
                    for (int berry = 0; berry < 4; berry++)
                    {
                        Vector3 d = Vector3.Normalize(random.InsideUnitSphere() + new Vector3(0f, 0.6f, 0f));
                        // Scaled by the same r, 0.8 r and r as the puff, so berries sit on its
                        // surface; the upward push of 0.6 before normalising gathers them towards
                        // the top.
                        b.AddEllipsoid(centre + new Vector3(d.X * r, d.Y * r * 0.8f, d.Z * r), new Vector3(0.05f), Palette.Berry, 0);
                    }
                }
            }
        }

        return b;
    }

    private static MeshBuilder BuildTrees(Edge edge, RandomSource random, float slope, float width, float height)
    {
        var b = new MeshBuilder();
        var placed = new List<Vector2>();
        int wanted = Math.Clamp((int)(edge.Length / 5f), 5, 45);
        float nearest = slope + 1.2f;
        // Keeps the range in order on a narrow bank. With slope 2 and width 9, trees stand 3.2 to
        // 8 from the edge.
        float farthest = MathF.Max(nearest + 0.2f, width - 1f);
        for (int attempt = 0; attempt < wanted * 5 && placed.Count < wanted; attempt++)
        {
            (Vector2 p, Vector2 normal) = edge.At(random.Range(0f, edge.Length));
            Vector2 spot = p + normal * random.Range(nearest, farthest);
            // Measured to the closest part of the whole shore, not just the edge stepped from; the
            // 0.3 of slack spares spots that a bend brings slightly nearer than their step.
            if (PondOutline.Contains(edge.Outline, spot) || PondOutline.DistanceToEdge(edge.Outline, spot) < nearest - 0.3f)
            {
                continue;
            }

            bool clear = true;
            foreach (Vector2 other in placed)
            {
                clear &= Vector2.Distance(other, spot) > 2f;
            }

            if (!clear)
            {
                continue;
            }

            // Recorded only once accepted, so rejected spots don't keep later trees 2 units away.
            placed.Add(spot);
            var foot = PondOutline.ToWorld(spot, height - 0.15f);
            float scale = random.Range(0.75f, 1.3f);
            if (random.Value < 0.5f)
            {
                PineTree(b, random, foot, scale);
            }
            else
            {
                RoundTree(b, random, foot, scale);
            }
        }

        return b;
    }

    private static void PineTree(MeshBuilder b, RandomSource random, Vector3 foot, float scale)
    {
        b.AddTube(foot, foot + new Vector3(0f, 1.1f * scale, 0f), 0.13f * scale, 0.09f * scale, Palette.BarkDark, 6);
        float turn = random.Range(0f, MathF.Tau);
        for (int tier = 0; tier < 3; tier++)
        {
            // Tiers narrow from 1.05 to 0.8 to 0.55 times the scale while rising 0.75 apart; the
            // trunk, 1.1 high, reaches past the lowest tier's 0.7.
            float radius = (1.05f - tier * 0.25f) * scale;
            float y = (0.7f + tier * 0.75f) * scale;
            Color c = Palette.Shade(tier % 2 == 0 ? Palette.Pine : Palette.PineDark, random.Range(-0.05f, 0.05f));
            b.AddCone(MeshBuilder.Trs(foot + new Vector3(0f, y, 0f), DetMath.AxisAngle(Vector3.UnitY, turn + tier), new Vector3(radius, 1.3f * scale, radius)), c, 7);
        }
    }

    private static void RoundTree(MeshBuilder b, RandomSource random, Vector3 foot, float scale)
    {
        float trunk = random.Range(1.1f, 1.6f) * scale;
        Vector3 top = foot + new Vector3(random.Range(-0.1f, 0.1f), trunk, random.Range(-0.1f, 0.1f));
        b.AddTube(foot, top, 0.15f * scale, 0.1f * scale, Palette.Bark, 6);
        int crowns = random.Range(2, 4);
        // Drawn once for the whole tree. The colour function below hashes the direction with it
        // instead of drawing from random, so the number of draws doesn't depend on how often the
        // mesh builder calls that function.
        int shadeSeed = random.Range(0, 1000);
        for (int k = 0; k < crowns; k++)
        {
            // The first crown is full size; later ones are a quarter smaller and sit higher, 0.35
            // times the scale for each step.
            float r = random.Range(0.75f, 1.05f) * scale * (k == 0 ? 1f : 0.75f);
            Vector3 centre = top + new Vector3(random.Range(-0.5f, 0.5f) * scale, (0.55f + k * 0.35f) * scale, random.Range(-0.5f, 0.5f) * scale);
            Color leaves = Color.Lerp(Palette.Leaves, Palette.LeavesLight, random.Range(0f, 0.6f));
            b.AddSphere(
                MeshBuilder.Trs(centre, new Vector3(r, r * 0.9f, r)),
                1,
                dir => Palette.Shade(leaves, dir.Y * 0.15f + (Noise.Hash((int)(dir.X * 50), (int)(dir.Z * 50), shadeSeed) - 0.5f) * 0.1f));
        }
    }

    /// <summary>Walks the outline by distance along it.</summary>
    private sealed class Edge
    {
        /// <summary>
        /// Distance from the first point to each corner, with one entry more than there are points:
        /// the last is the full perimeter, closing edge included. A square of side 10 gives 0, 10,
        /// 20, 30, 40. It is computed once, so the outline must not change while the Edge is in
        /// use.
        /// </summary>
        private readonly float[] _along;

        public Edge(Vector2[] outline)
        {
            Outline = outline;
            _along = new float[outline.Length + 1];
            for (int i = 0; i < outline.Length; i++)
            {
                _along[i + 1] = _along[i] + Vector2.Distance(outline[i], outline[(i + 1) % outline.Length]);
            }
        }

        public Vector2[] Outline { get; }

        public float Length => _along[^1];

        /// <summary>The point that far round the ring (wrapping), and the outward normal of its edge.</summary>
        public (Vector2 Point, Vector2 Normal) At(float distance)
        {
            // The remainder of a negative number is negative, so the length is added and the
            // remainder taken again: -3 on a ring of 40 becomes 37.
            float d = ((distance % Length) + Length) % Length;
            int i = Array.BinarySearch(_along, d);
            if (i < 0)
            {
                // Without an exact hit the search returns the complement of the next larger
                // entry's index; the edge holding d starts one before it. For 37 in 0, 10, 20, 30,
                // 40 that is 4, so edge 3.
                i = ~i - 1;
            }

            // The table has one entry more than there are edges, so i is held to a valid edge
            // before i + 1 is read.
            i = Math.Clamp(i, 0, Outline.Length - 1);
            float span = _along[i + 1] - _along[i];
            // Two equal neighbouring points make an edge of length 0; t is then 0 instead of a
            // division by zero.
            float t = span > 0 ? (d - _along[i]) / span : 0f;
            Vector2 a = Outline[i], c = Outline[(i + 1) % Outline.Length];
            // Blends the normals for both ends so that the direction turns gradually along the
            // edge. A blend of two unit vectors is shorter than 1, so it is normalised again;
            // callers use it to step exact distances.
            Vector2 n = Vector2.Normalize(DetMath.Lerp(PondOutline.OutwardNormal(Outline, i), PondOutline.OutwardNormal(Outline, (i + 1) % Outline.Length), t));
            return (DetMath.Lerp(a, c, t), n);
        }
    }
}
