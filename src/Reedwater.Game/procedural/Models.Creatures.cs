/*
 * Builds the alligator, beaver and frog in code and hangs them under a caller's object. Each
 * public method checks its object, fetches the mesh from the content cache under a text key, with
 * a mesh method of this class as the builder, and passes it to Attach, which makes the child and
 * its renderer. The mesh methods overlap simple solids in one MeshBuilder, running a loop over
 * side = -1 and 1 to mirror paired parts in x. Parts that must turn, the jaw and the beaver's
 * tail, are separate meshes drawn around their hinge and attached at that point of the body, so
 * mesh and attachment offset must change together.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

public static partial class Models
{
    /// <summary>Where the alligator's closed mouth is, in the creature's own space: the place for its mouth volume.</summary>
    public static readonly Vector3 AlligatorMouth = new(0f, 0.05f, 1.0f);

    /// <summary>
    /// A half turn about x sends +y to -y, so a cone that would rise from its base hangs from it
    /// instead. The upper teeth use it; the lower teeth need no turn.
    /// </summary>
    private static readonly Quaternion PointDown = DetMath.AxisAngle(Vector3.UnitX, MathF.PI);

    /// <summary>
    /// A low alligator about 2.4 long, floating with only its back, eyes and nostrils above the water.
    /// Returns the "Model" child; its "Jaw" child hinges the lower jaw (turn it about x to bite).
    /// </summary>
    public static SceneObject AddAlligator(SceneObject alligator)
    {
        ArgumentNullException.ThrowIfNull(alligator);
        SceneObject model = Attach(alligator, ModelName, ContentCache.Get(alligator.Engine, "alligator", AlligatorBody));
        // The offset is the hinge in body space. The jaw mesh runs from about z = -0.06 to 0.66
        // around its own origin, so here it spans 0.44 to 1.16, just short of the snout's tip at
        // 1.22.
        Attach(model, "Jaw", ContentCache.Get(alligator.Engine, "alligatorJaw", AlligatorJaw), new Vector3(0f, -0.01f, 0.5f));
        return model;
    }

    /// <summary>A plump brown beaver about 1.0 long with big front teeth. Returns "Model"; its "Tail" child holds the flat tail, hinged at its root.</summary>
    public static SceneObject AddBeaver(SceneObject beaver)
    {
        ArgumentNullException.ThrowIfNull(beaver);
        SceneObject model = Attach(beaver, ModelName, ContentCache.Get(beaver.Engine, "beaver", BeaverBody));
        // The tail mesh reaches 0.01 in front of its origin, and this hinge at z = -0.34 lies
        // inside the body, which ends at -0.38, so the root stays buried when the tail turns.
        Attach(model, "Tail", ContentCache.Get(beaver.Engine, "beaverTail", BeaverTail), new Vector3(0f, 0.06f, -0.34f));
        return model;
    }

    /// <summary>A squat green frog about 0.45 long with bulging eyes, sitting on the object's origin.</summary>
    public static SceneObject AddFrog(SceneObject frog)
    {
        ArgumentNullException.ThrowIfNull(frog);
        return Attach(frog, ModelName, ContentCache.Get(frog.Engine, "frog", FrogMesh));
    }

    internal static Mesh AlligatorBody()
    {
        var b = new MeshBuilder();
        Color hide = Palette.Alligator, dark = Palette.AlligatorDark, belly = Palette.AlligatorBelly;

        b.AddEllipsoid(new Vector3(0f, -0.04f, 0f), new Vector3(0.36f, 0.15f, 0.72f), hide, 2);
        b.AddEllipsoid(new Vector3(0f, -0.1f, 0.02f), new Vector3(0.33f, 0.1f, 0.66f), belly, 1);

        // The tail: a tapering, slightly swinging chain of segments.
        Vector3[] spine = [new(0f, -0.03f, -0.55f), new(0.05f, -0.03f, -0.95f), new(0.12f, -0.04f, -1.3f), new(0.1f, -0.05f, -1.6f)];
        // One radius for each spine point; the two arrays must keep the same length.
        float[] girth = [0.24f, 0.16f, 0.1f, 0.025f];
        for (int i = 0; i + 1 < spine.Length; i++)
        {
            // Each tube ends at the point and radius where the next begins, so the chain has no
            // steps. Four points give three tubes.
            b.AddTube(spine[i], spine[i + 1], girth[i], girth[i + 1], hide, 7);
        }

        // Two rows of bony scutes down the back, one down the tail.
        for (int i = 0; i < 8; i++)
        {
            float z = 0.5f - i * 0.14f;
            float along = 1f - MathF.Abs(z) / 0.8f;
            // The height follows the body ellipsoid, whose top is -0.04 + 0.15 = 0.11 and whose
            // half length is 0.72, less 0.02 to sink the cone's base into the hide. At z = 0.5
            // this is 0.11 * 0.72 - 0.02, about 0.059. The Max keeps the root real should a scute
            // be placed beyond the body's end.
            float top = 0.11f * MathF.Sqrt(MathF.Max(0f, 1f - (z * z) / (0.72f * 0.72f))) - 0.02f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.AddCone(MeshBuilder.Trs(new Vector3(0.1f * side, top, z), new Vector3(0.04f, 0.05f + 0.02f * along, 0.05f)), dark, 4);
            }
        }

        for (int i = 0; i < 6; i++)
        {
            float t = i / 6f;
            // The row runs straight from the first spine point to the third, passing close to the
            // bend at the second: halfway, x is 0.06 at z = -0.925, against 0.05 at -0.95. Moving
            // the second point further aside would leave the scutes off the tail.
            Vector3 p = DetMath.Lerp(spine[0], spine[2], t);
            float r = girth[0] + (girth[2] - girth[0]) * t;
            b.AddCone(MeshBuilder.Trs(p + new Vector3(0f, r * 0.9f, 0f), new Vector3(0.035f, 0.05f, 0.05f)), dark, 4);
        }

        // Head and upper jaw: a broad skull narrowing into a long flat snout.
        b.AddEllipsoid(new Vector3(0f, 0.02f, 0.58f), new Vector3(0.25f, 0.12f, 0.2f), hide, 1);
        b.AddEllipsoid(new Vector3(0f, 0.01f, 0.86f), new Vector3(0.17f, 0.07f, 0.36f), hide, 1);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Eyes high on the skull, nostrils on the snout tip: what shows above the water.
            var brow = new Vector3(0.11f * side, 0.12f, 0.62f);
            b.AddEllipsoid(brow, new Vector3(0.065f, 0.055f, 0.07f), dark, 1);
            b.AddEllipsoid(brow + new Vector3(0.02f * side, 0.02f, 0.035f), new Vector3(0.033f), Palette.LilyHeart, 1);
            b.AddEllipsoid(brow + new Vector3(0.028f * side, 0.028f, 0.06f), new Vector3(0.014f, 0.02f, 0.01f), Palette.Eye, 0);
            b.AddEllipsoid(new Vector3(0.045f * side, 0.075f, 1.14f), new Vector3(0.03f, 0.022f, 0.03f), dark, 0);

            for (int i = 0; i < 6; i++)
            {
                float z = 0.66f + i * 0.09f;
                // The row closes in from 0.15 to 0.09 as z goes from 0.66 to 1.11, following the
                // narrowing snout.
                float x = (0.15f - i * 0.012f) * side;
                b.AddCone(MeshBuilder.Trs(new Vector3(x, -0.04f, z), PointDown, new Vector3(0.014f, 0.045f, 0.014f)), Palette.Teeth, 4);
            }

            // Stubby legs splayed out to the sides.
            foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var hip = new Vector3(0.3f * side, -0.08f, 0.34f * end);
                var foot = hip + new Vector3(0.18f * side, -0.1f, 0.06f * end);
                b.AddTube(hip, foot, 0.08f, 0.06f, hide, 6);
                // The forward shift of 0.04 is not multiplied by end, so the front and hind feet
                // both point ahead although the legs splay apart.
                b.AddEllipsoid(foot + new Vector3(0.02f * side, -0.02f, 0.04f), new Vector3(0.07f, 0.025f, 0.08f), dark, 0);
            }
        }

        return b.Build("Alligator");
    }

    /// <summary>
    /// Drawn in hinge space, with the origin at the jaw's joint and the snout along +z.
    /// </summary>
    internal static Mesh AlligatorJaw()
    {
        var b = new MeshBuilder();
        b.AddEllipsoid(new Vector3(0f, -0.045f, 0.3f), new Vector3(0.16f, 0.045f, 0.36f), Palette.AlligatorBelly, 1);
        // The lining's top is at 0.005 and the jaw's at 0, so the mouth colour shows above the
        // paler jaw.
        b.AddEllipsoid(new Vector3(0f, -0.015f, 0.28f), new Vector3(0.13f, 0.02f, 0.3f), Palette.Mouth, 1);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int i = 0; i < 5; i++)
            {
                // With the hinge's 0.5 added, these teeth stand at z = 0.70, 0.79 and so on to
                // 1.06, between the upper ones at 0.66, 0.75 and onward, and slightly inside them.
                var at = new Vector3((0.12f - i * 0.012f) * side, -0.02f, 0.2f + i * 0.09f);
                b.AddCone(MeshBuilder.Trs(at, new Vector3(0.012f, 0.04f, 0.012f)), Palette.Teeth, 4);
            }
        }

        return b.Build("AlligatorJaw");
    }

    internal static Mesh BeaverBody()
    {
        var b = new MeshBuilder();
        Color fur = Palette.Beaver, dark = Palette.BeaverDark;
        b.AddEllipsoid(new Vector3(0f, 0.12f, -0.02f), new Vector3(0.25f, 0.21f, 0.36f), fur, 2);
        b.AddEllipsoid(new Vector3(0f, 0.24f, 0.3f), new Vector3(0.17f, 0.15f, 0.17f), fur, 2);
        b.AddEllipsoid(new Vector3(0f, 0.2f, 0.44f), new Vector3(0.1f, 0.075f, 0.08f), Palette.Shade(fur, 0.15f), 1);
        b.AddEllipsoid(new Vector3(0f, 0.24f, 0.52f), new Vector3(0.035f, 0.025f, 0.02f), Palette.Eye, 1);

        // The two big front teeth are what make it a beaver at a glance.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.AddBox(new Vector3(0.016f * side, 0.135f, 0.49f), new Vector3(0.028f, 0.06f, 0.014f), Palette.BeaverTeeth);
            b.AddEllipsoid(new Vector3(0.09f * side, 0.3f, 0.42f), new Vector3(0.026f), Palette.Eye, 1);
            b.AddEllipsoid(new Vector3(0.096f * side, 0.31f, 0.44f), new Vector3(0.008f), Palette.EyeGlint, 0);
            b.AddEllipsoid(new Vector3(0.12f * side, 0.38f, 0.24f), new Vector3(0.045f, 0.045f, 0.025f), dark, 1);
            b.AddEllipsoid(new Vector3(0.17f * side, 0.0f, 0.18f), new Vector3(0.06f, 0.05f, 0.08f), dark, 1);
            b.AddEllipsoid(new Vector3(0.18f * side, -0.02f, -0.2f), new Vector3(0.08f, 0.06f, 0.11f), dark, 1);
        }

        return b.Build("Beaver");
    }

    internal static Mesh BeaverTail()
    {
        var b = new MeshBuilder();
        b.AddEllipsoid(new Vector3(0f, -0.02f, -0.24f), new Vector3(0.14f, 0.03f, 0.25f), Palette.BeaverTail, 1);

        // A scaly crosshatch of darker ridges along the top.
        for (int i = 0; i < 3; i++)
        {
            // Ridges sit at z = -0.12, -0.22 and -0.32, narrowing towards the tip. Their tops at
            // 0.013 just clear the tail's highest point of 0.01.
            b.AddEllipsoid(new Vector3(0f, 0.005f, -0.12f - i * 0.1f), new Vector3(0.1f - i * 0.015f, 0.008f, 0.02f), Palette.Shade(Palette.BeaverTail, -0.2f), 0);
        }

        return b.Build("BeaverTail");
    }

    internal static Mesh FrogMesh()
    {
        var b = new MeshBuilder();
        Color skin = Palette.Frog;
        // Sizes inside this block are multiplied by 1.3 when added. The body's underside is at
        // 0.07 - 0.07 = 0, so scaling leaves the frog sitting on the origin.
        using (b.Push(Matrix4x4.CreateScale(1.3f)))
        {
            b.AddEllipsoid(new Vector3(0f, 0.07f, -0.02f), new Vector3(0.12f, 0.07f, 0.15f), skin, 2);
            b.AddEllipsoid(new Vector3(0f, 0.045f, 0.01f), new Vector3(0.11f, 0.05f, 0.14f), Palette.FrogBelly, 1);
            b.AddEllipsoid(new Vector3(0f, 0.09f, 0.1f), new Vector3(0.11f, 0.06f, 0.09f), skin, 1);
            b.AddEllipsoid(new Vector3(0f, 0.075f, 0.17f), new Vector3(0.085f, 0.012f, 0.03f), Palette.FrogSpots, 0);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var eye = new Vector3(0.06f * side, 0.15f, 0.11f);
                b.AddEllipsoid(eye, new Vector3(0.042f), skin, 1);
                b.AddEllipsoid(eye + new Vector3(0.012f * side, 0.01f, 0.022f), new Vector3(0.028f), Palette.EyeWhite, 1);
                b.AddEllipsoid(eye + new Vector3(0.018f * side, 0.014f, 0.04f), new Vector3(0.016f, 0.02f, 0.01f), Palette.Eye, 0);

                // Folded hind legs and little front ones.
                b.AddEllipsoid(new Vector3(0.11f * side, 0.05f, -0.08f), new Vector3(0.05f, 0.045f, 0.1f), MathX.Euler(-15f, 20f * side, 0f), skin, 1);
                b.AddEllipsoid(new Vector3(0.15f * side, 0.008f, -0.01f), new Vector3(0.05f, 0.01f, 0.08f), MathX.Euler(0f, -25f * side, 0f), Palette.FrogSpots, 0);
                b.AddTube(new Vector3(0.07f * side, 0.05f, 0.1f), new Vector3(0.09f * side, 0f, 0.15f), 0.018f, 0.014f, skin, 4);
                b.AddEllipsoid(new Vector3(0.095f * side, 0.004f, 0.165f), new Vector3(0.025f, 0.006f, 0.025f), Palette.FrogSpots, 0);
            }

            // The fixed seed gives the same spots on every build; an extra draw inside the loop
            // would move the later ones.
            var random = new RandomSource(77);
            for (int i = 0; i < 5; i++)
            {
                Vector2 o = random.InsideUnitCircle() * new Vector2(0.07f, 0.1f);
                float x = o.X, z = o.Y - 0.03f;
                // Lifts the spot onto a dome with the back's radii: 0.0144 is 0.12 squared and
                // 0.0225 is 0.15 squared. For x = 0.06 and z = 0 the root is of 0.75, giving y of
                // about 0.131. The floor of 0.05 keeps the root real if the spread above is
                // widened past the dome's edge.
                float y = 0.07f + 0.07f * MathF.Sqrt(MathF.Max(0.05f, 1f - (x * x) / 0.0144f - (z * z) / 0.0225f));
                b.AddEllipsoid(new Vector3(x, y, z), new Vector3(0.022f, 0.006f, 0.022f), Palette.FrogSpots, 0);
            }
        }

        return b.Build("Frog");
    }
}
