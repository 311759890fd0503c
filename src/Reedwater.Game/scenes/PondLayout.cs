using System.Numerics;

namespace Reedwater.Game.Scenes;

/// <summary>A rock in a pond: where it sits (x, z) and how big it is.</summary>
public readonly record struct RockSpot(float X, float Z, float Radius);

/// <summary>The shape of one level's pond and what stands in it.</summary>
public sealed record PondLayout(
    string Title,
    float RadiusX,
    float RadiusZ,
    float Wobble,
    int Seed,
    Vector2 DuckStart,
    RockSpot[] Rocks)
{
    /// <summary>The three levels' ponds, level 1 first: each a little larger, wilder and rockier.</summary>
    public static readonly PondLayout[] Levels =
    [
        new("Willow Pond", 9f, 7f, 0.12f, 11, new Vector2(0f, -3f),
        [
            new(-4.5f, 1.5f, 0.9f),
            new(3.8f, 2.6f, 1.1f),
            new(5.2f, -2.4f, 0.8f),
        ]),
        new("Reed Marsh", 12f, 9f, 0.2f, 23, new Vector2(-2f, -4.5f),
        [
            new(-7f, 2f, 1f),
            new(-2.5f, 4.5f, 0.8f),
            new(3f, 1f, 1.2f),
            new(7.5f, -1.5f, 0.9f),
            new(1.5f, -2.5f, 0.7f),
        ]),
        new("Old Mill Lake", 14.5f, 10.5f, 0.26f, 37, new Vector2(0f, -6f),
        [
            new(-9f, 0.5f, 1.1f),
            new(-5f, 5f, 0.9f),
            new(-3.5f, -2f, 0.8f),
            new(0.5f, 3f, 1.4f),
            new(5f, 5.5f, 0.8f),
            new(6f, -1f, 1f),
            new(10f, 1.5f, 0.9f),
        ]),
    ];
}
