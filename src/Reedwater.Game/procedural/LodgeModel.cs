using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

/// <summary>
/// A beaver lodge: a low dome of mud heaped over with sticks, about 2.4 across and 1 high, its dark doorway
/// facing +z at the waterline. It sits half on the bank, the doorway toward the pond.
/// </summary>
public static class LodgeModel
{
    /// <summary>Half the width of the dome at its foot.</summary>
    public const float Radius = 1.2f;

    public const float Height = 1f;

    /// <summary>Dresses <paramref name="lodge"/> with the dome (on a "Model" child) and returns that child.</summary>
    public static SceneObject Add(SceneObject lodge)
    {
        ArgumentNullException.ThrowIfNull(lodge);
        return Models.Attach(lodge, Models.ModelName, ContentCache.Get(lodge.Engine, "beaverLodge", Build));
    }

    internal static Mesh Build()
    {
        var random = new RandomSource(4242);
        var b = new MeshBuilder();
        Color mud = Palette.Shade(Palette.Earth, -0.25f);
        var radii = new Vector3(Radius, Height, Radius * 0.92f);
        b.AddEllipsoid(new Vector3(0f, -0.12f, 0f), radii * 0.97f, mud, 2);

        // Courses of sticks laid round the dome, shorter toward the top, each course turned a little.
        int[] perCourse = [15, 13, 11, 8, 5];
        for (int course = 0; course < perCourse.Length; course++)
        {
            float rise = (course + 0.35f) / (perCourse.Length + 0.4f);
            float elevation = rise * MathF.PI * 0.5f;
            float turn = random.Range(0f, MathF.Tau);
            int count = perCourse[course];
            for (int i = 0; i < count; i++)
            {
                float a = turn + MathF.Tau * i / count;
                float half = MathF.Tau / count * random.Range(0.55f, 0.8f);
                float tilt = random.Range(-0.12f, 0.12f);
                Vector3 from = OnDome(radii, a - half, elevation + tilt) * 1.04f;
                Vector3 to = OnDome(radii, a + half, elevation - tilt) * 1.04f;
                from.Y -= 0.12f;
                to.Y -= 0.12f;
                b.AddTube(from, to, random.Range(0.045f, 0.06f), random.Range(0.03f, 0.045f), Bark(random), 5);
            }
        }

        // A few sticks poking out of the crown and leaning on the flanks, so the outline is ragged.
        for (int i = 0; i < 7; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            Vector3 foot = OnDome(radii, a, random.Range(0.9f, 1.25f)) - new Vector3(0f, 0.12f, 0f);
            Vector3 reach = Vector3.Normalize(new Vector3(DetMath.Cos(a), random.Range(0.6f, 1.4f), DetMath.Sin(a)));
            b.AddTube(foot - reach * 0.25f, foot + reach * random.Range(0.35f, 0.55f), 0.04f, 0.025f, Bark(random), 5);
        }

        for (int i = 0; i < 9; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            Vector3 foot = new Vector3(DetMath.Cos(a) * (Radius + 0.2f), -0.05f, DetMath.Sin(a) * (Radius + 0.1f));
            Vector3 top = OnDome(radii, a + random.Range(-0.3f, 0.3f), random.Range(0.5f, 0.8f)) - new Vector3(0f, 0.12f, 0f);
            b.AddTube(foot, top, 0.05f, 0.035f, Bark(random), 5);
        }

        // The doorway: a dark arch at the waterline on the pond side, framed by two thicker logs.
        var door = new Vector3(0f, 0.08f, radii.Z * 0.9f);
        b.AddEllipsoid(door, new Vector3(0.36f, 0.28f, 0.16f), Palette.Shade(Palette.BarkDark, -0.75f), 1);
        b.AddTube(door + new Vector3(-0.45f, -0.15f, 0.06f), door + new Vector3(0.05f, 0.34f, 0.05f), 0.07f, 0.05f, Palette.BarkDark, 6);
        b.AddTube(door + new Vector3(0.45f, -0.15f, 0.06f), door + new Vector3(-0.05f, 0.34f, 0.05f), 0.07f, 0.05f, Palette.Bark, 6);

        // Gnawed pale ends scattered over the heap.
        for (int i = 0; i < 10; i++)
        {
            Vector3 p = OnDome(radii, random.Range(0f, MathF.Tau), random.Range(0.15f, 1.2f)) * 1.06f - new Vector3(0f, 0.12f, 0f);
            b.AddEllipsoid(p, new Vector3(0.05f, 0.035f, 0.05f), Palette.Wood, 0);
        }

        return b.Build("BeaverLodge");
    }

    private static Vector3 OnDome(Vector3 radii, float angle, float elevation)
    {
        float flat = DetMath.Cos(elevation);
        return new Vector3(radii.X * flat * DetMath.Cos(angle), radii.Y * DetMath.Sin(elevation), radii.Z * flat * DetMath.Sin(angle));
    }

    private static Color Bark(RandomSource random) => random.Range(0, 3) switch
    {
        0 => Palette.Shade(Palette.Bark, random.Range(-0.1f, 0.1f)),
        1 => Palette.Shade(Palette.BarkDark, random.Range(-0.05f, 0.15f)),
        _ => Palette.Shade(Palette.Wood, random.Range(-0.2f, 0f)),
    };
}
