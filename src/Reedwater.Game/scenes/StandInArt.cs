/*
 * Models a duck, a rock and shore reeds out of simple solids. Each public method gathers its
 * shapes in one MeshBuilder, then hangs the finished mesh on a new child of the object it is
 * given, with a filter and renderer but no collider. Rocks and reeds draw their variation from a
 * seeded source, so the order of the draws is part of the result: an added or moved draw changes
 * the shapes that follow.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Content;

namespace Reedwater.Game.Scenes;

/// <summary>Plain low-poly models for the duck, rocks and reeds, enough to play with before the real ones.</summary>
internal static class StandInArt
{
    /// <summary>
    /// The model faces +Z, with the beak centred at z 0.5 and the tail at -0.38, which agrees with
    /// PlayerDuck placing the quacking cone at z 1.6.
    /// </summary>
    public static void AddDuck(SceneObject duck)
    {
        var b = new MeshBuilder();
        b.AddEllipsoid(new Vector3(0f, 0.12f, 0f), new Vector3(0.32f, 0.22f, 0.46f), Palette.DuckWhite);
        b.AddEllipsoid(new Vector3(0f, 0.22f, -0.38f), new Vector3(0.14f, 0.1f, 0.16f), MathX.Euler(-25f, 0f, 0f), Palette.DuckCream);
        b.AddEllipsoid(new Vector3(0f, 0.46f, 0.3f), new Vector3(0.17f, 0.17f, 0.17f), Palette.DuckWhite);
        b.AddEllipsoid(new Vector3(0f, 0.43f, 0.5f), new Vector3(0.08f, 0.035f, 0.1f), Palette.Beak);
        b.AddEllipsoid(new Vector3(0.12f, 0.5f, 0.38f), new Vector3(0.03f, 0.03f, 0.03f), Palette.Eye, 0);
        b.AddEllipsoid(new Vector3(-0.12f, 0.5f, 0.38f), new Vector3(0.03f, 0.03f, 0.03f), Palette.Eye, 0);
        AddModel(duck, "DuckModel", b.Build("Duck"));
    }

    public static void AddRock(SceneObject rock, float radius, int seed)
    {
        var random = new RandomSource(seed);
        float a = random.Range(0f, 10f), c = random.Range(0f, 10f);
        var b = new MeshBuilder();
        // The rock is flattened to 0.62 of its radius in height and 0.92 in depth, and turned by a
        // random yaw. Moss covers directions steeper than 0.55 upward. The two random phases shift
        // the sine waves, whose product scales each point by 0.84 to 1.16.
        b.AddSphere(
            MeshBuilder.Trs(new Vector3(0f, 0.05f, 0f), MathX.Euler(0f, random.Range(0f, 360f), 0f), new Vector3(radius, radius * 0.62f, radius * 0.92f)),
            1,
            dir => Palette.Shade(dir.Y > 0.55f ? Palette.Moss : Palette.Rock, dir.Y * 0.15f),
            v => v * (1f + 0.16f * MathF.Sin(v.X * 3.1f + a) * MathF.Cos(v.Z * 2.7f + c)));
        AddModel(rock, "RockModel", b.Build("Rock"));
    }

    public static void AddShore(SceneObject parent, Vector2[] outline, int seed)
    {
        var random = new RandomSource(seed);
        var b = new MeshBuilder();
        // Takes every second outline point, so five points give clumps at 0, 2 and 4.
        for (int i = 0; i < outline.Length; i += 2)
        {
            Vector2 outward = PondOutline.OutwardNormal(outline, i);
            Vector2 spot = outline[i] + outward * random.Range(0.2f, 1.1f);
            int stems = random.Range(2, 5);
            for (int s = 0; s < stems; s++)
            {
                // The outline's Y is the world's Z. Feet start 0.1 below zero, so tips end 0.8 to
                // 1.6 above it.
                var foot = new Vector3(spot.X + random.Range(-0.3f, 0.3f), -0.1f, spot.Y + random.Range(-0.3f, 0.3f));
                float height = random.Range(0.9f, 1.7f);
                var tip = foot + new Vector3(random.Range(-0.15f, 0.15f), height, random.Range(-0.15f, 0.15f));
                b.AddTube(foot, tip, 0.04f, 0.01f, random.Value < 0.25f ? Palette.ReedDry : Palette.Reed, 4);
            }
        }

        AddModel(parent, "Reeds", b.Build("Reeds"));
    }

    private static void AddModel(SceneObject owner, string name, Mesh mesh)
    {
        SceneObject model = owner.AddChild(name);
        model.AddComponent<MeshFilter>().Mesh = mesh;
        model.AddComponent<MeshRenderer>();
    }
}
