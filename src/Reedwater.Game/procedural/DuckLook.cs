using Reedwater.Engine.Maths;

namespace Reedwater.Game.Procedural;

/// <summary>The colours and proportions of one kind of duck.</summary>
public sealed record DuckLook(
    Color Body,
    Color Chest,
    Color Wing,
    Color WingPatch,
    Color Head,
    Color NeckRing,
    Color Tail,
    Color Beak,
    Color Feet,
    float HeadScale = 1f,
    float Scale = 1f)
{
    /// <summary>The farmyard duck: creamy white with an orange bill and feet.</summary>
    public static readonly DuckLook White = new(
        Palette.DuckWhite, Palette.DuckWhite, Palette.DuckWing, Palette.DuckWing, Palette.DuckWhite,
        Palette.DuckWhite, Palette.DuckCream, Palette.Beak, Palette.Feet);

    /// <summary>The mallard drake: green head, white collar, chestnut breast, grey sides.</summary>
    public static readonly DuckLook Mallard = new(
        Palette.MallardBody, Palette.MallardChest, Palette.MallardWing, Palette.MallardSpeculum, Palette.MallardHead,
        Palette.MallardRing, Palette.MallardTail, Palette.MallardBeak, Palette.Feet);

    /// <summary>A fluffy yellow duckling: small, with a big head.</summary>
    public static readonly DuckLook Duckling = new(
        Palette.DucklingYellow, Palette.DuckYellow, Palette.Shade(Palette.DucklingYellow, -0.08f), Palette.Shade(Palette.DucklingYellow, -0.08f),
        Palette.DuckYellow, Palette.DuckYellow, Palette.DucklingYellow, Palette.Beak, Palette.Feet, HeadScale: 1.4f, Scale: 0.45f);
}
