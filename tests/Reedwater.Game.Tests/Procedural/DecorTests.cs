/*
 * Checks that scattering lily pads, reeds, pebbles, trees and bushes around a pond puts them in
 * sensible places, repeatably and cheaply. Dressed builds a throwaway scene object and lets
 * Decor.AddShore fill it with named children, and PointsOf flattens one child's mesh to world
 * points on the ground plane. Those points are then tested against the same outline that was
 * dressed, using PondOutline, or against a bank mesh made by PondMeshes. The mesh rules themselves
 * come from MeshChecks.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Procedural;

public class DecorTests
{
    /// <summary>
    /// Shared by Dressed and the tests that build a bank, because the decor has to be placed for
    /// the same bank it is checked against.
    /// </summary>
    private const float BankWidth = 9f, BankHeight = 0.7f;

    /// <summary>
    /// Makes a new engine on each call with a fixed engine seed, so results differ only through the
    /// outline and the decor seed.
    /// </summary>
    private static SceneObject Dressed(Vector2[] outline, int seed)
    {
        var parent = new SceneObject(new GameEngine(new EngineOptions { Seed = 1 }), "Decor");
        Decor.AddShore(parent, outline, seed, BankWidth, BankHeight);
        return parent;
    }

    /// <summary>
    /// Maps world X and Z to the X and Y of a Vector2, the layout outlines use. The missing-child
    /// check runs at the call, since this isn't an iterator; only the transforms wait for
    /// enumeration.
    /// </summary>
    private static IEnumerable<Vector2> PointsOf(SceneObject parent, string child)
    {
        Transform? t = parent.Transform.Find(child);
        Assert.True(t is not null, $"no {child}");
        Mesh mesh = t.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        return mesh.Vertices.Select(v => Vector3.Transform(v, t.LocalToWorld)).Select(v => new Vector2(v.X, v.Z));
    }

    // Columns: seed.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Each_kind_of_decor_keeps_to_its_place_on_the_shore(int seed)
    {
        Vector2[] outline = PondOutline.Blob(16f, 12f, 0.35f, seed);
        SceneObject decor = Dressed(outline, seed);

        foreach ((_, Mesh mesh, _) in MeshChecks.MeshesUnder(decor))
        {
            MeshChecks.WellFormed(mesh);
            MeshChecks.WindingAgreesWithNormals(mesh);
        }

        Assert.All(PointsOf(decor, "LilyPads"), p => Assert.True(PondOutline.Contains(outline, p), $"a lily pad pokes onto the bank at {p}"));
        Assert.All(PointsOf(decor, "Trees"), p => Assert.False(PondOutline.Contains(outline, p), $"a tree stands in the water at {p}"));
        Assert.All(PointsOf(decor, "Bushes"), p => Assert.False(PondOutline.Contains(outline, p), $"a bush stands in the water at {p}"));
        // DistanceToEdge is positive on both sides of the edge, so reeds and pebbles may stand in
        // the water or on the bank as long as they stay close.
        Assert.All(PointsOf(decor, "Reeds"), p => Assert.True(PondOutline.DistanceToEdge(outline, p) < 1.6f, $"a reed at {p} is far from the edge"));
        Assert.All(PointsOf(decor, "Pebbles"), p => Assert.True(PondOutline.DistanceToEdge(outline, p) < 0.8f, $"a pebble at {p} is far from the edge"));
    }

    [Fact]
    public void Trees_and_bushes_stand_on_the_grass_not_past_its_edge()
    {
        Vector2[] outline = PondOutline.Blob(14f, 9f, 0.55f, 42, 64);
        Mesh bank = PondMeshes.ShoreBank(outline, BankWidth, BankHeight);
        SceneObject decor = Dressed(outline, 42);
        foreach (string kind in new[] { "Trees", "Bushes" })
        {
            Transform t = decor.Transform.Find(kind)!;
            // Only vertices below the top of the bank count as feet, so a crown may overhang the
            // edge of the grass.
            IEnumerable<Vector3> buried = t.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices
                .Select(v => Vector3.Transform(v, t.LocalToWorld))
                .Where(v => v.Y < BankHeight);
            Assert.All(buried, v => Assert.True(PondMeshesTests.Covered(bank, new Vector2(v.X, v.Z)), $"{kind}: a foot at {v} is off the grass"));
        }
    }

    [Fact]
    public void The_same_seed_dresses_a_pond_the_same_way_and_another_seed_differently()
    {
        Vector2[] outline = PondOutline.Blob(16f, 12f, 0.3f, 5);
        // Each call dresses a new object in a new engine, so equal vertices must come from the
        // seed and not from a shared mesh.
        Vector3[] Trees(int seed) => Dressed(outline, seed).Transform.Find("Trees")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices;

        Assert.Equal(Trees(5), Trees(5));
        Assert.NotEqual(Trees(5), Trees(6));
    }

    [Fact]
    public void A_whole_pond_with_its_duck_and_rocks_stays_within_the_triangle_budget()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        Vector2[] outline = PondOutline.Blob(22f, 16f, 0.4f, 3);
        var pond = new SceneObject(engine, "Pond");
        Models.Attach(pond, "Water", PondMeshes.Water(outline));
        Models.Attach(pond, "Bank", PondMeshes.ShoreBank(outline, BankWidth, BankHeight));
        Decor.AddShore(pond, outline, 3, BankWidth, BankHeight);
        Models.AddDuck(pond.AddChild("Duck"));
        // The loop index is the rock seed, giving seeds 0 to 5.
        for (int i = 0; i < 6; i++)
        {
            Models.AddRock(pond.AddChild("Rock"), 1.5f, i);
        }

        int triangles = MeshChecks.MeshesUnder(pond).Sum(m => MeshChecks.TriangleCount(m.Mesh));
        Assert.True(triangles < 30000, $"{triangles} triangles");
    }

    [Fact]
    public void A_tiny_pond_still_gets_dressed()
    {
        Vector2[] outline = PondOutline.Blob(3f, 3f, 0.2f, 1, 12);
        SceneObject decor = Dressed(outline, 1);
        // Needed because the loop below would pass without checking anything if no decor were
        // made.
        Assert.NotEmpty(MeshChecks.MeshesUnder(decor));
        foreach ((_, Mesh mesh, _) in MeshChecks.MeshesUnder(decor))
        {
            MeshChecks.WellFormed(mesh);
        }
    }
}
