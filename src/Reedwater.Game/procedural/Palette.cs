/*
 * Fixed colours for procedural meshes, filled once when the type initialises and shared from then
 * on. The water and shore builders in PondMeshes blend neighbouring entries with Color.Lerp, so
 * changing one entry shifts the gradients on both sides of it. They pass the result through Shade
 * with a small noise value, which breaks up flat areas. The fields depend only on Rgb and not on
 * one another, so their order is free.
 */
using Reedwater.Engine.Maths;

namespace Reedwater.Game.Procedural;

/// <summary>The pond's colours: soft and a little warm, so the lit low-poly faces read well.</summary>
public static class Palette
{
    // Water, from the bank's edge to the deep middle.
    public static readonly Color WaterShallow = Rgb(108, 196, 196);
    /// <summary>
    /// Both halves of the depth blend in WaterColour meet here: at depth 0.5 either formula gives
    /// this colour, so no seam shows. The ring at 0.65 of the way out has depth 0.35, which is 70%
    /// of the way from WaterShallow to this.
    /// </summary>
    public static readonly Color WaterMid = Rgb(72, 160, 190);
    /// <summary>
    /// Reached in full, before the mottle, only at depth 1, the centre vertex. The innermost ring
    /// has depth 0.78 and so gets 56% of it; a pond without a star centre stays at depth 0.15 or
    /// less and shows none.
    /// </summary>
    public static readonly Color WaterDeep = Rgb(44, 112, 164);
    public static readonly Color WaterFoam = Rgb(214, 238, 236);

    // The shore, from under the water up to the grass.
    public static readonly Color SandWet = Rgb(168, 146, 104);
    /// <summary>
    /// Colours the ring just above the waterline; the next ring up the slope is already 60% of the
    /// way to Earth.
    /// </summary>
    public static readonly Color Sand = Rgb(226, 206, 150);
    /// <summary>
    /// WallRing shades this by at most 5% either way, per quad: a hash of 0.2 gives t = -0.03, or
    /// 3% toward black.
    /// </summary>
    public static readonly Color Earth = Rgb(150, 118, 80);
    /// <summary>
    /// Used plain at the top of the slope and as the light end of the grass blend, which ties the
    /// two together.
    /// </summary>
    public static readonly Color GrassLight = Rgb(150, 200, 96);
    public static readonly Color Grass = Rgb(112, 176, 84);
    /// <summary>
    /// The dark end of the grass blend: smooth noise of 0 gives this, 1 gives GrassLight.
    /// </summary>
    public static readonly Color GrassDark = Rgb(82, 146, 72);

    // Rocks.
    public static readonly Color RockLight = Rgb(172, 172, 166);
    public static readonly Color Rock = Rgb(132, 134, 132);
    public static readonly Color RockDark = Rgb(96, 98, 100);
    public static readonly Color Moss = Rgb(112, 150, 80);

    // The white farmyard duck.
    public static readonly Color DuckWhite = Rgb(250, 246, 232);
    public static readonly Color DuckCream = Rgb(240, 228, 196);
    public static readonly Color DuckWing = Rgb(236, 232, 220);
    public static readonly Color DuckYellow = Rgb(255, 222, 92);
    public static readonly Color DucklingYellow = Rgb(255, 214, 80);
    public static readonly Color Beak = Rgb(250, 150, 40);
    public static readonly Color Feet = Rgb(240, 128, 40);
    public static readonly Color Eye = Rgb(24, 22, 28);
    public static readonly Color EyeGlint = Rgb(255, 255, 255);

    // The mallard drake.
    public static readonly Color MallardHead = Rgb(28, 112, 72);
    public static readonly Color MallardRing = Rgb(244, 244, 240);
    public static readonly Color MallardChest = Rgb(122, 70, 44);
    public static readonly Color MallardBody = Rgb(186, 184, 176);
    public static readonly Color MallardWing = Rgb(128, 112, 96);
    public static readonly Color MallardSpeculum = Rgb(52, 84, 180);
    public static readonly Color MallardTail = Rgb(40, 40, 44);
    public static readonly Color MallardBeak = Rgb(226, 204, 64);

    // Plants.
    public static readonly Color Reed = Rgb(118, 168, 76);
    public static readonly Color ReedDark = Rgb(80, 128, 60);
    public static readonly Color ReedDry = Rgb(190, 180, 110);
    public static readonly Color Cattail = Rgb(112, 72, 44);
    public static readonly Color LilyPad = Rgb(86, 160, 72);
    public static readonly Color LilyPadDark = Rgb(60, 128, 60);
    public static readonly Color LilyPink = Rgb(246, 170, 196);
    public static readonly Color LilyWhite = Rgb(252, 246, 240);
    public static readonly Color LilyHeart = Rgb(252, 208, 72);
    public static readonly Color Leaves = Rgb(88, 158, 72);
    public static readonly Color LeavesLight = Rgb(132, 190, 86);
    public static readonly Color Pine = Rgb(52, 118, 82);
    public static readonly Color PineDark = Rgb(38, 94, 70);
    public static readonly Color Bark = Rgb(116, 82, 54);
    public static readonly Color BarkDark = Rgb(86, 60, 42);
    public static readonly Color Wood = Rgb(164, 120, 76);
    public static readonly Color Berry = Rgb(214, 72, 84);

    // Props and creatures.
    public static readonly Color Pea = Rgb(120, 196, 70);
    public static readonly Color PeaPod = Rgb(92, 168, 60);
    public static readonly Color Egg = Rgb(246, 236, 214);
    public static readonly Color EggSpeckle = Rgb(196, 176, 150);
    public static readonly Color NestStraw = Rgb(196, 162, 102);
    public static readonly Color Cloud = Rgb(250, 252, 255);
    public static readonly Color CloudShade = Rgb(222, 230, 242);
    public static readonly Color Alligator = Rgb(84, 120, 64);
    public static readonly Color AlligatorBelly = Rgb(176, 184, 120);
    public static readonly Color AlligatorDark = Rgb(60, 88, 50);
    public static readonly Color Teeth = Rgb(250, 248, 236);
    public static readonly Color Mouth = Rgb(196, 90, 96);
    public static readonly Color Beaver = Rgb(132, 88, 56);
    public static readonly Color BeaverDark = Rgb(92, 60, 40);
    public static readonly Color BeaverTail = Rgb(70, 56, 50);
    public static readonly Color BeaverTeeth = Rgb(246, 226, 150);
    public static readonly Color Frog = Rgb(110, 186, 80);
    public static readonly Color FrogBelly = Rgb(214, 226, 140);
    public static readonly Color FrogSpots = Rgb(66, 130, 60);
    public static readonly Color EyeWhite = Rgb(246, 246, 236);

    /// <summary>The same colour a little lighter (t &gt; 0) or darker (t &lt; 0), alpha kept.</summary>
    public static Color Shade(Color c, float t) => t >= 0
        ? Color.Lerp(c, Color.White.WithAlpha(c.A), t)
        : Color.Lerp(c, Color.Black.WithAlpha(c.A), -t);

    /// <summary>
    /// Byte parameters make the compiler reject a constant channel outside 0 to 255.
    /// </summary>
    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}
