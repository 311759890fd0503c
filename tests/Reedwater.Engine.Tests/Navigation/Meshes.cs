using System.Numerics;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Content;

namespace Reedwater.Engine.Tests.Navigation;

/// <summary>Small hand-made meshes; sizes in metres, (x, z).</summary>
internal static class Meshes
{
    public static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>0..10 × 0..10.</summary>
    public static NavMesh Square() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).Build();

    /// <summary>The square with a 4 × 4 hole in its middle (3..7 × 3..7).</summary>
    public static NavMesh SquareWithHole() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).AddObstacle(Rect(3, 3, 7, 7)).Build();

    /// <summary>Rooms 0..10 and 14..24 (z 0..10) joined by a corridor 10..14 × 4..6, drawn as one outline.</summary>
    public static NavMesh TwoRooms() => new NavMeshBuilder().SetOutline(
    [
        new(0, 0), new(10, 0), new(10, 4), new(14, 4), new(14, 0), new(24, 0),
        new(24, 10), new(14, 10), new(14, 6), new(10, 6), new(10, 10), new(0, 10),
    ]).Build();

    /// <summary>0..20 × 0..10 cut in two by a wall (9..11) that reaches past the shore: the halves do not meet.</summary>
    public static NavMesh Split() => new NavMeshBuilder().SetOutline(Rect(0, 0, 20, 10)).AddObstacle(Rect(9, -1, 11, 11)).Build();

    /// <summary>The square with an area-2 strip 3..7 across it (the strip reaches past the shore).</summary>
    public static NavMesh Strip() => new NavMeshBuilder().SetOutline(Rect(0, 0, 10, 10)).AddAreaRegion(Rect(3, -1, 7, 11), NavAreas.Reeds).Build();

    /// <summary>A wobbly pond about 60 × 45 with ten rocks (two of them overlapping, one on the shore) and a reed bed.</summary>
    public static NavMesh Pond(float agentRadius = 0.4f) => PondBuilder(agentRadius).Build();

    public static NavMeshBuilder PondBuilder(float agentRadius = 0.4f)
    {
        var builder = new NavMeshBuilder { AgentRadius = agentRadius };
        builder.SetOutline(PondOutline.Blob(30f, 22.5f, 0.25f, seed: 37, points: 64));
        (float X, float Z, float R)[] rocks =
        [
            (-18, 2, 2f), (-10, 10, 1.5f), (-8.5f, 11, 1.5f), (-6, -6, 1.2f), (0, 4, 2.5f),
            (5, -10, 1.8f), (10, 8, 1.4f), (14, -2, 2f), (20, 6, 1.6f), (29, 0, 2.5f),
        ];
        foreach ((float x, float z, float r) in rocks)
        {
            builder.AddCircleObstacle(new Vector2(x, z), r);
        }

        builder.AddAreaRegion([new(-25, -15), new(-12, -18), new(-8, -8), new(-20, -5)], NavAreas.Reeds);
        return builder;
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);
}
