using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

/// <summary>
/// The low-poly models, built in code and hung under the object they dress as children with a mesh and
/// a renderer. Colours live in the vertices; renderers stay white so a tint set later multiplies them.
/// Models face +z with y up; floating ones have their waterline at the object's origin.
/// </summary>
public static partial class Models
{
    /// <summary>The name of the child that holds a model's body, for animation to bob and tilt.</summary>
    public const string ModelName = "Model";

    // The duck is drawn in these units and scaled so that bill to tail measures about 0.8.
    private const float DuckUnit = 0.86f;

    /// <summary>
    /// Dresses <paramref name="duck"/> as the white farmyard duck. Returns the "Model" child; under it
    /// are "Head" (pivoting at the neck's base) and "WingLeft"/"WingRight" (pivoting at the shoulders).
    /// </summary>
    public static SceneObject AddDuck(SceneObject duck) => AddDuck(duck, DuckLook.White);

    public static SceneObject AddDuck(SceneObject duck, DuckLook look)
    {
        ArgumentNullException.ThrowIfNull(duck);
        ArgumentNullException.ThrowIfNull(look);
        float s = DuckUnit * look.Scale;
        SceneObject model = Attach(duck, ModelName, DuckBody(look, s));
        Attach(model, "Head", DuckHead(look, s), new Vector3(0f, 0.25f, 0.2f) * s);
        Attach(model, "WingLeft", DuckWing(look, s, -1f), new Vector3(-0.165f, 0.2f, 0.1f) * s);
        Attach(model, "WingRight", DuckWing(look, s, 1f), new Vector3(0.165f, 0.2f, 0.1f) * s);
        return model;
    }

    /// <summary>A duckling: the duck's shape, small, yellow and big-headed.</summary>
    public static SceneObject AddDuckling(SceneObject duckling) => AddDuck(duckling, DuckLook.Duckling);

    /// <summary>How far a rock of <paramref name="radius"/> stands out of the water: its flat top, where a nest sits.</summary>
    public static float RockTop(float radius) => radius * 0.6f;

    /// <summary>
    /// A lumpy grey rock with moss on its upper faces, flat-topped, standing <see cref="RockTop"/> out of
    /// the water with most of its bulk below. The same seed gives the same rock.
    /// </summary>
    public static SceneObject AddRock(SceneObject rock, float radius, int seed)
    {
        ArgumentNullException.ThrowIfNull(rock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        return Attach(rock, ModelName, RockMesh(radius, seed));
    }

    /// <summary>Puts <paramref name="mesh"/> on a new child of <paramref name="parent"/> with a white, lit renderer.</summary>
    public static SceneObject Attach(SceneObject parent, string name, Mesh mesh, Vector3 localPosition = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject child = parent.AddChild(name, localPosition);
        child.AddComponent(new MeshFilter { Mesh = mesh });
        child.AddComponent(new MeshRenderer { Colors = [Color.White] });
        return child;
    }

    internal static Mesh RockMesh(float radius, int seed)
    {
        var random = new RandomSource(seed);
        const int bumps = 5;
        var directions = new Vector3[bumps];
        var phases = new float[bumps];
        for (int k = 0; k < bumps; k++)
        {
            directions[k] = Vector3.Normalize(random.InsideUnitSphere() + new Vector3(0.01f, 0.02f, 0.03f)) * random.Range(1.2f, 2.6f);
            phases[k] = random.Range(0f, MathF.Tau);
        }

        float squash = random.Range(0.62f, 0.78f);
        var stretch = new Vector3(random.Range(0.9f, 1.15f), 1f, random.Range(0.9f, 1.15f));
        const float plateau = 0.55f;

        Vector3 Shape(Vector3 v)
        {
            float lump = 0f;
            for (int k = 0; k < bumps; k++)
            {
                lump += DetMath.Sin(Vector3.Dot(v, directions[k]) + phases[k]);
            }

            Vector3 p = v * (1f + lump / bumps * 0.55f) * stretch;
            p.Y *= squash;

            // Press the crown flat so a nest can sit on it.
            if (p.Y > plateau * squash)
            {
                p.Y = plateau * squash + (p.Y - plateau * squash) * 0.2f;
            }

            return p;
        }

        (Vector3[] unit, _) = Icosphere.Get(2);
        float top = float.MinValue;
        foreach (Vector3 v in unit)
        {
            top = MathF.Max(top, Shape(v).Y);
        }

        float lift = RockTop(radius) - top * radius;
        int colourSeed = seed * 31 + 5;
        var b = new MeshBuilder();
        Matrix4x4 place = MeshBuilder.Trs(new Vector3(0f, lift, 0f), DetMath.AxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau)), new Vector3(radius));
        b.AddSphere(place, 2, dir =>
        {
            float grain = Noise.Smooth(dir.X * 3f + dir.Y * 2f, dir.Z * 3f - dir.Y, colourSeed);
            Color c = Color.Lerp(Palette.RockDark, Palette.RockLight, 0.25f + grain * 0.6f);
            if (dir.Y > 0.35f && Noise.Smooth(dir.X * 2.5f, dir.Z * 2.5f, colourSeed + 1) > 0.45f)
            {
                c = Color.Lerp(c, Palette.Moss, 0.75f);
            }
            else if (dir.Y < -0.1f)
            {
                c = Palette.Shade(c, -0.25f);
            }

            return Palette.Shade(c, (Noise.Hash((int)(dir.X * 97), (int)(dir.Z * 89), colourSeed) - 0.5f) * 0.1f);
        }, Shape);
        return b.Build("Rock");
    }

    private static Mesh DuckBody(DuckLook look, float s)
    {
        var b = new MeshBuilder();
        using (b.Push(Matrix4x4.CreateScale(s)))
        {
            b.AddEllipsoid(new Vector3(0f, 0.13f, -0.04f), new Vector3(0.23f, 0.17f, 0.33f), look.Body, 2);
            b.AddEllipsoid(new Vector3(0f, 0.16f, 0.12f), new Vector3(0.2f, 0.17f, 0.2f), look.Chest, 2);

            // A rounded base the neck flows out of, so that from behind the head does not sit on a stalk.
            b.AddEllipsoid(new Vector3(0f, 0.26f, 0.17f), new Vector3(0.125f, 0.1f, 0.12f), look.Chest, 1);

            // The tail: a flat fan swept up and back.
            var tailDirection = Vector3.Normalize(new Vector3(0f, 0.8f, -0.6f));
            b.AddCone(
                MeshBuilder.Trs(new Vector3(0f, 0.16f, -0.28f), MeshBuilder.FromTo(Vector3.UnitY, tailDirection), new Vector3(0.15f, 0.3f, 0.06f)),
                look.Tail,
                6);
            b.AddEllipsoid(new Vector3(0f, 0.19f, -0.31f), new Vector3(0.11f, 0.07f, 0.08f), look.Tail, 1);

            // Paddles under the water line.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.AddEllipsoid(new Vector3(0.09f * side, -0.06f, -0.03f), new Vector3(0.055f, 0.014f, 0.08f), look.Feet, 1);
            }
        }

        return b.Build("DuckBody");
    }

    private static Mesh DuckHead(DuckLook look, float s)
    {
        float h = look.HeadScale;
        var b = new MeshBuilder();
        using (b.Push(Matrix4x4.CreateScale(s)))
        {
            // A thick neck rising from the pivot, banded when the look has a collar.
            Color neckBase = look.Head == look.Body ? look.Body : look.Chest;
            var bottom = new Vector3(0f, -0.03f, -0.01f);
            var top = new Vector3(0f, 0.15f, 0.05f);
            if (look.NeckRing == look.Head)
            {
                b.AddTube(bottom, top, 0.105f, 0.085f, neckBase, 8);
            }
            else
            {
                Vector3 ringLow = DetMath.Lerp(bottom, top, 0.55f), ringHigh = DetMath.Lerp(bottom, top, 0.68f);
                b.AddTube(bottom, ringLow, 0.105f, 0.094f, neckBase, 8);
                b.AddTube(ringLow, ringHigh, 0.096f, 0.093f, look.NeckRing, 8);
                b.AddTube(ringHigh, top, 0.092f, 0.085f, look.Head, 8);
            }

            var centre = new Vector3(0f, 0.19f + 0.04f * (h - 1f), 0.08f);
            using (b.Push(DetMath.Multiply(Matrix4x4.CreateScale(h), Matrix4x4.CreateTranslation(centre))))
            {
                b.AddEllipsoid(Vector3.Zero, new Vector3(0.11f, 0.115f, 0.125f), look.Head, 2);

                // A flat bill: broad upper half over a slimmer lower one, both tipped slightly down.
                Quaternion tip = MathX.Euler(8f, 0f, 0f);
                b.AddEllipsoid(new Vector3(0f, -0.025f, 0.15f), new Vector3(0.062f, 0.022f, 0.095f), tip, look.Beak, 1);
                b.AddEllipsoid(new Vector3(0f, -0.045f, 0.13f), new Vector3(0.05f, 0.013f, 0.075f), tip, Palette.Shade(look.Beak, -0.1f), 1);

                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var eye = new Vector3(0.078f * side, 0.025f, 0.075f);
                    b.AddEllipsoid(eye, new Vector3(0.022f), Palette.Eye, 1);
                    b.AddEllipsoid(eye + new Vector3(0.012f * side, 0.01f, 0.013f), new Vector3(0.007f), Palette.EyeGlint, 0);
                }
            }
        }

        return b.Build("DuckHead");
    }

    private static Mesh DuckWing(DuckLook look, float s, float side)
    {
        var b = new MeshBuilder();
        using (b.Push(Matrix4x4.CreateScale(s)))
        {
            // Folded along the side: the back end rises and tucks in toward the tail.
            Quaternion fold = MathX.Euler(13f, 9f * side, 18f * side);
            b.AddEllipsoid(new Vector3(0f, 0f, -0.17f), new Vector3(0.04f, 0.09f, 0.24f), fold, look.Wing, 1);
            if (look.WingPatch != look.Wing)
            {
                Vector3 patch = Vector3.Transform(new Vector3(0.03f * side, -0.01f, -0.21f), fold);
                b.AddEllipsoid(patch, new Vector3(0.014f, 0.03f, 0.065f), fold, look.WingPatch, 1);
            }
        }

        return b.Build(side < 0 ? "DuckWingLeft" : "DuckWingRight");
    }
}
