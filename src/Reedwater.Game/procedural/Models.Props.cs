using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

public static partial class Models
{
    private const int StickVariants = 4;

    /// <summary>
    /// A floating stick about 0.7 long lying along z, with a side twig and a leaf. The seed picks one of a
    /// few shapes; sticks of the same shape share one mesh.
    /// </summary>
    public static SceneObject AddStick(SceneObject stick, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(stick);
        int variant = ((seed % StickVariants) + StickVariants) % StickVariants;
        return Attach(stick, ModelName, ContentCache.Get(stick.Engine, "stick" + variant, () => StickMesh(variant)));
    }

    /// <summary>A floating pea pod, split open, with three peas in it (about 0.4 long).</summary>
    public static SceneObject AddPea(SceneObject pea)
    {
        ArgumentNullException.ThrowIfNull(pea);
        return Attach(pea, ModelName, ContentCache.Get(pea.Engine, "pea", PeaMesh));
    }

    /// <summary>An egg standing on the object's origin, about 0.24 tall, cream with faint speckles.</summary>
    public static SceneObject AddEgg(SceneObject egg)
    {
        ArgumentNullException.ThrowIfNull(egg);
        return Attach(egg, ModelName, ContentCache.Get(egg.Engine, "egg", EggMesh));
    }

    /// <summary>
    /// One course of a nest: a ring of woven sticks (radius about 0.45) lying at the height of
    /// <paramref name="layer"/>, each course a little narrower and higher. Course 0 also has a straw floor.
    /// </summary>
    public static SceneObject AddNestPart(SceneObject part, int layer)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        return Attach(part, ModelName, ContentCache.Get(part.Engine, "nest" + layer, () => NestPartMesh(layer)));
    }

    /// <summary>A fluffy low-poly cloud about 3 wide and 1.2 tall, flat underneath; the seed shapes it.</summary>
    public static SceneObject AddCloud(SceneObject cloud, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        return Attach(cloud, ModelName, CloudMesh(seed));
    }

    /// <summary>A flat arrow about 0.9 long pointing along +z, for guiding the player.</summary>
    public static SceneObject AddArrow(SceneObject arrow, Color color)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        return Attach(arrow, ModelName, ArrowMesh(color));
    }

    internal static Mesh StickMesh(int variant)
    {
        var random = new RandomSource(1000 + variant);
        var b = new MeshBuilder();
        float length = random.Range(0.6f, 0.8f);
        float bend = random.Range(-0.08f, 0.08f);
        var back = new Vector3(random.Range(-0.03f, 0.03f), 0.02f, -length / 2);
        var middle = new Vector3(bend, 0.025f, random.Range(-0.05f, 0.05f));
        var front = new Vector3(random.Range(-0.03f, 0.03f), 0.02f, length / 2);
        Color bark = Palette.Shade(Palette.Bark, random.Range(-0.1f, 0.1f));
        b.AddTube(back, middle, 0.036f, 0.033f, bark, 6);
        b.AddTube(middle, front, 0.033f, 0.026f, Palette.Shade(bark, 0.05f), 6);

        // Pale ends where it snapped off.
        b.AddTube(back - Vector3.Normalize(middle - back) * 0.004f, back + Vector3.Normalize(middle - back) * 0.003f, 0.034f, 0.034f, Palette.Wood, 6);
        b.AddTube(front - Vector3.Normalize(front - middle) * 0.003f, front + Vector3.Normalize(front - middle) * 0.004f, 0.025f, 0.025f, Palette.Wood, 6);

        float side = variant % 2 == 0 ? 1f : -1f;
        Vector3 fork = DetMath.Lerp(middle, front, random.Range(0.2f, 0.6f));
        Vector3 tip = fork + new Vector3(side * random.Range(0.12f, 0.18f), 0.03f, random.Range(0.06f, 0.12f));
        b.AddTube(fork, tip, 0.018f, 0.011f, bark, 5);
        if (variant != 3)
        {
            Quaternion lie = DetMath.AxisAngle(Vector3.UnitY, DetMath.Atan2(tip.X - fork.X, tip.Z - fork.Z));
            b.AddEllipsoid(tip + Vector3.Transform(new Vector3(0f, 0.005f, 0.045f), lie), new Vector3(0.03f, 0.006f, 0.055f), lie, Palette.LeavesLight, 1);
        }

        return b.Build("Stick");
    }

    internal static Mesh PeaMesh()
    {
        var b = new MeshBuilder();

        // Two halves of the pod, tipped apart like an open boat, with the peas in the gap.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.AddEllipsoid(new Vector3(0.045f * side, 0.02f, 0f), new Vector3(0.035f, 0.03f, 0.2f), MathX.Euler(0f, 0f, -25f * side), Palette.PeaPod, 1);
        }

        for (int i = -1; i <= 1; i++)
        {
            b.AddEllipsoid(new Vector3(0f, 0.05f, i * 0.09f), new Vector3(0.05f - MathF.Abs(i) * 0.006f), Palette.Shade(Palette.Pea, i * 0.05f), 1);
        }

        b.AddTube(new Vector3(0f, 0.03f, 0.19f), new Vector3(0f, 0.07f, 0.25f), 0.01f, 0.006f, Palette.PeaPod, 4);
        return b.Build("Pea");
    }

    internal static Mesh EggMesh()
    {
        var b = new MeshBuilder();
        b.AddSphere(
            MeshBuilder.Trs(new Vector3(0f, 0.12f, 0f), new Vector3(0.09f, 0.12f, 0.09f)),
            2,
            dir => Noise.Hash((int)MathF.Round(dir.X * 40), (int)MathF.Round(dir.Z * 40 + dir.Y * 13), 5) > 0.85f ? Palette.EggSpeckle : Palette.Egg,
            v => new Vector3(v.X * (1f - 0.13f * v.Y), v.Y, v.Z * (1f - 0.13f * v.Y)));
        return b.Build("Egg");
    }

    internal static Mesh NestPartMesh(int layer)
    {
        var random = new RandomSource(2000 + layer);
        var b = new MeshBuilder();
        float radius = MathF.Max(0.2f, 0.46f - 0.035f * layer);
        float y = 0.05f + 0.065f * layer;
        const int sticks = 9;
        float turn = random.Range(0f, MathF.Tau);
        for (int i = 0; i < sticks; i++)
        {
            // Each stick runs a little past its neighbours and dips in and out so the ring looks woven.
            float a0 = turn + MathF.Tau * (i - 0.25f) / sticks, a1 = turn + MathF.Tau * (i + 1.25f) / sticks;
            float r0 = radius + random.Range(-0.03f, 0.03f), r1 = radius + random.Range(-0.03f, 0.03f);
            var from = new Vector3(DetMath.Cos(a0) * r0, y + random.Range(-0.02f, 0.02f), DetMath.Sin(a0) * r0);
            var to = new Vector3(DetMath.Cos(a1) * r1, y + random.Range(-0.02f, 0.02f), DetMath.Sin(a1) * r1);
            Color c = Color.Lerp(Palette.NestStraw, Palette.Bark, random.Range(0f, 0.7f));
            b.AddTube(from, to, 0.032f, 0.028f, c, 5);
        }

        if (layer == 0)
        {
            b.AddCylinder(MeshBuilder.Trs(new Vector3(0f, 0.01f, 0f), new Vector3(radius * 0.95f, 0.04f, radius * 0.95f)), Palette.Shade(Palette.NestStraw, -0.1f), 10);
        }

        return b.Build("NestPart");
    }

    internal static Mesh CloudMesh(int seed)
    {
        var random = new RandomSource(seed);
        var b = new MeshBuilder();
        int puffs = random.Range(5, 8);
        for (int i = 0; i < puffs; i++)
        {
            float t = puffs == 1 ? 0f : i / (float)(puffs - 1) * 2f - 1f;
            float size = (1f - MathF.Abs(t) * 0.45f) * random.Range(0.5f, 0.7f);
            var centre = new Vector3(t * 1.1f, size * 0.45f + random.Range(0f, 0.15f), random.Range(-0.3f, 0.3f));
            b.AddSphere(
                MeshBuilder.Trs(centre, new Vector3(size, size * 0.8f, size)),
                1,
                dir => dir.Y < -0.3f ? Palette.CloudShade : Palette.Cloud,
                v => v.Y < -0.35f ? v with { Y = -0.35f - (v.Y + 0.35f) * 0.15f } : v);
        }

        return b.Build("Cloud");
    }

    /// <summary>
    /// The guide arrow: the flat arrow, <paramref name="scale"/> times as big, with its middle
    /// <paramref name="ahead"/> along +z from the object, so turning the object swings it round the object's origin.
    /// </summary>
    /// <summary>
    /// A flat ring lying on a rock's top around where its nest will stand, in the guide arrow's yellow and
    /// drawn without lighting so it reads as a glow; <paramref name="radius"/> is its middle line.
    /// </summary>
    public static SceneObject AddNestSpotRing(SceneObject parent, string name, float radius, float y)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject ring = Attach(parent, name, ContentCache.Get(parent.Engine, "NestSpotRing" + radius.ToString("R", System.Globalization.CultureInfo.InvariantCulture), () => RingMesh(radius, radius * 0.16f, Palette.LilyHeart)), new Vector3(0f, y, 0f));
        ring.GetComponent<MeshRenderer>()!.Unlit = true;
        return ring;
    }

    internal static Mesh RingMesh(float radius, float width, Color color)
    {
        var b = new MeshBuilder();
        const int segments = 32;
        float inner = radius - width / 2f, outer = radius + width / 2f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            // Dashed: every other piece, so it reads as a marking rather than a solid hoop.
            if (i % 2 == 1)
            {
                continue;
            }

            var d0 = new Vector3(DetMath.Cos(a0), 0f, DetMath.Sin(a0));
            var d1 = new Vector3(DetMath.Cos(a1), 0f, DetMath.Sin(a1));
            b.AddQuadFacing(d0 * inner, d0 * outer, d1 * outer, d1 * inner, Vector3.UnitY, color);
        }

        return b.Build("NestSpotRing");
    }

    public static SceneObject AddGuideArrow(SceneObject arrow, Color color, float ahead, float scale)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        return Attach(arrow, ModelName, ArrowMesh(color, ahead, scale));
    }

    internal static Mesh ArrowMesh(Color color, float ahead = 0f, float scale = 1f)
    {
        var b = new MeshBuilder();
        using MeshBuilder.Scope placed = b.Push(MeshBuilder.Trs(new Vector3(0f, 0f, ahead), new Vector3(scale)));
        Color dark = Palette.Shade(color, -0.25f);

        // An outline in the xz plane, raised into a slab so it reads from any side.
        Vector3[] shape =
        [
            new(-0.12f, 0f, -0.45f), new(0.12f, 0f, -0.45f), new(0.12f, 0f, 0.05f), new(0.3f, 0f, 0.05f),
            new(0f, 0f, 0.45f), new(-0.3f, 0f, 0.05f), new(-0.12f, 0f, 0.05f),
        ];
        var up = new Vector3(0f, 0.06f, 0f);
        int[] topTriangles = [0, 1, 2, 0, 2, 6, 3, 4, 5, 2, 3, 5, 2, 5, 6];
        for (int i = 0; i < topTriangles.Length; i += 3)
        {
            Vector3 p = shape[topTriangles[i]], q = shape[topTriangles[i + 1]], r = shape[topTriangles[i + 2]];
            b.AddTriangleFacing(p + up, q + up, r + up, Vector3.UnitY, color, color, color);
            b.AddTriangleFacing(p, q, r, -Vector3.UnitY, dark, dark, dark);
        }

        for (int i = 0; i < shape.Length; i++)
        {
            Vector3 p = shape[i], q = shape[(i + 1) % shape.Length];
            Vector3 outward = Vector3.Cross(Vector3.UnitY, q - p);
            b.AddQuadFacing(p, q, q + up, p + up, outward, dark);
        }

        return b.Build("Arrow");
    }
}
