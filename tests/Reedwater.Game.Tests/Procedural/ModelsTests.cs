/*
 * Checks the duck, rocks, creatures and props that Models builds onto scene objects. Most tests
 * make an empty object with Fresh, let a Models method dress it, then measure the result through
 * MeshChecks in world space. Sizes, positions and part names are asserted because animation and
 * placement depend on them: wings and head on their own children, the waterline at y = 0, the
 * front towards +Z. Two further tests cover which results repeat for a seed and when a mesh is
 * shared between objects of one engine.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Procedural;

public class ModelsTests
{
    /// <summary>
    /// Gives each object its own engine. Prop meshes can be shared within an engine, so separate
    /// engines keep one object's meshes independent of another's.
    /// </summary>
    private static SceneObject Fresh(string name = "Thing") => new(new GameEngine(new EngineOptions { Seed = 1 }), name);

    // Columns: look.
    public static TheoryData<string> Looks => new() { nameof(DuckLook.White), nameof(DuckLook.Mallard), nameof(DuckLook.Duckling) };

    /// <summary>
    /// Turns the name in the theory row back into a look. Any name without an arm of its own falls
    /// through to White, so a new look needs both a row in Looks and an arm here.
    /// </summary>
    private static DuckLook LookNamed(string name) => name switch
    {
        nameof(DuckLook.Mallard) => DuckLook.Mallard,
        nameof(DuckLook.Duckling) => DuckLook.Duckling,
        _ => DuckLook.White,
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_duck_has_a_body_to_animate_with_a_head_and_wings_on_their_own_pivots(string lookName)
    {
        DuckLook look = LookNamed(lookName);
        SceneObject duck = Fresh("Duck");
        SceneObject model = Models.AddDuck(duck, look);

        // AddDuck must return the very child that can later be found by Models.ModelName, not a
        // copy or the parent.
        Assert.Same(model, duck.Transform.Find(Models.ModelName)?.SceneObject);
        Assert.NotNull(model.GetComponent<MeshFilter>());
        foreach (string part in new[] { "Head", "WingLeft", "WingRight" })
        {
            Assert.NotNull(model.Transform.Find(part));
        }

        foreach ((SceneObject owner, Mesh mesh, _) in MeshChecks.MeshesUnder(duck))
        {
            MeshChecks.WellFormed(mesh);
            MeshChecks.WindingAgreesWithNormals(mesh);
            // The renderer carries exactly one colour, white; the duck's own colours are in the
            // mesh's vertex colours.
            Assert.Equal([Color.White], owner.GetComponent<MeshRenderer>()!.Colors);
        }

        // About 0.8 from bill to tail at full size (a duckling's big head adds a little), floating with its waterline at the origin.
        (Vector3 min, Vector3 max) = MeshChecks.WorldBounds(duck);
        // Length is measured along Z because the duck faces +Z. The limits grow with the look: a
        // Scale of 0.5 would allow 0.36 to 0.475.
        float length = max.Z - min.Z;
        Assert.InRange(length, 0.72f * look.Scale, 0.95f * look.Scale);
        // Vertices on both sides of y = 0 show that the body sits partly under the waterline,
        // while the upper limit makes sure enough of the bird stands above it.
        Assert.True(min.Y < 0f && max.Y > 0.45f * look.Scale);
        // Left is -X and right is +X for a model facing +Z.
        Assert.True(model.Transform.Find("WingLeft")!.LocalPosition.X < 0 && model.Transform.Find("WingRight")!.LocalPosition.X > 0);
    }

    [Fact]
    public void The_duck_leads_with_its_bill_and_lifts_its_tail()
    {
        SceneObject duck = Fresh("Duck");
        Models.AddDuck(duck);
        // Pairs each world position with its vertex colour, so that the tip can be identified by
        // its paint as well as its place.
        var points = MeshChecks.MeshesUnder(duck)
            .SelectMany(m => m.Mesh.Vertices.Select((v, i) => (World: Vector3.Transform(v, m.World), Colour: m.Mesh.Colors![i])))
            .ToList();
        float front = points.Max(p => p.World.Z), back = points.Min(p => p.World.Z);

        // The foremost tip is the orange bill; the hindmost part sits higher than the body's waterline half.
        (Vector3 _, Color tipColour) = points.MaxBy(p => p.World.Z);
        Assert.Equal(Palette.Beak, tipColour);
        // Looks at the last 0.08 of the tail end and requires its highest point to be above 0.25.
        Assert.True(points.Where(p => p.World.Z < back + 0.08f).Max(p => p.World.Y) > 0.25f);
        // The highest point within 0.25 of the bill tip must match the highest of the whole duck
        // to within 0.01, so the head has to be both in front and on top.
        Assert.True(points.Where(p => p.World.Z > front - 0.25f).Max(p => p.World.Y) > points.Max(p => p.World.Y) - 0.01f, "the head is not the highest part");
    }

    // Columns: radius, seed.
    [Theory]
    [InlineData(1.2f, 3)]
    [InlineData(0.6f, 7)]
    [InlineData(2.5f, -11)]
    public void A_rock_stands_out_of_the_water_by_its_top_height_with_its_bulk_below(float radius, int seed)
    {
        SceneObject rock = Fresh("Rock");
        Models.AddRock(rock, radius, seed);
        Mesh mesh = rock.GetComponentInChildren<MeshFilter>()!.Mesh!;

        MeshChecks.WellFormed(mesh);
        MeshChecks.WindingAgreesWithNormals(mesh);
        (Vector3 min, Vector3 max) = MeshChecks.WorldBounds(rock);
        // The rock's origin is at water level, so its highest point equals RootTop's promise of
        // 0.6 times the radius: a radius of 1.2 gives 0.72.
        Assert.Equal(Models.RockTop(radius), max.Y, 3);
        Assert.Equal(radius * 0.6f, Models.RockTop(radius), 5);
        // For a radius of 1.2 the rock must reach below -0.36, and its width must lie between 1.44
        // and 3.6. The wide range leaves room for the seed to vary the shape.
        Assert.True(min.Y < -radius * 0.3f);
        Assert.InRange(max.X - min.X, radius * 1.2f, radius * 3f);

        // The crown is flattish, so a nest can sit on it: plenty of the top faces look nearly straight up.
        int flatTop = MeshChecks.Triangles(mesh).Count(t => mesh.Normals[t.A].Y > 0.9f && mesh.Vertices[t.A].Y > max.Y - radius * 0.15f);
        // A normal with Y above 0.9 is within about 26 degrees of straight up, and only faces
        // starting in the top 0.15 radii count. Mesh heights are compared with a world height, so
        // the count relies on the rock's mesh not being shifted or scaled vertically.
        Assert.True(flatTop >= 6, $"only {flatTop} flat faces on top");
    }

    [Fact]
    public void Rocks_are_repeatable_by_seed()
    {
        // Each rock is built in a new engine, so the equality below shows that the shape is
        // computed again identically, not fetched from a cache.
        Mesh Rock(int seed)
        {
            SceneObject rock = Fresh("Rock");
            Models.AddRock(rock, 1f, seed);
            return rock.GetComponentInChildren<MeshFilter>()!.Mesh!;
        }

        Assert.Equal(Rock(4).Vertices, Rock(4).Vertices);
        Assert.NotEqual(Rock(4).Vertices, Rock(5).Vertices);
        // A radius of zero must be refused with an exception, not turned into a flat mesh.
        Assert.Throws<ArgumentOutOfRangeException>(() => Models.AddRock(Fresh(), 0f, 1));
    }

    // Columns: name, how to dress an object.
    public static TheoryData<string, Action<SceneObject>> Props => new()
    {
        { "stick 0", o => Models.AddStick(o, 0) },
        { "stick 3", o => Models.AddStick(o, 3) },
        { "stick -1", o => Models.AddStick(o, -1) },
        { "pea", o => Models.AddPea(o) },
        { "egg", o => Models.AddEgg(o) },
        { "nest course 0", o => Models.AddNestPart(o, 0) },
        { "nest course 5", o => Models.AddNestPart(o, 5) },
        { "cloud", o => Models.AddCloud(o, 9) },
        { "arrow", o => Models.AddArrow(o, Palette.LilyHeart) },
        { "duckling", o => Models.AddDuckling(o) },
        { "alligator", o => Models.AddAlligator(o) },
        { "beaver", o => Models.AddBeaver(o) },
        { "frog", o => Models.AddFrog(o) },
    };

    /// <summary>
    /// Runs each row of Props through the same mesh rules. A new prop only needs a row there; the
    /// rows also cover a negative stick seed and nest courses 0 and 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Props))]
    public void Props_are_well_formed(string name, Action<SceneObject> dress)
    {
        SceneObject thing = Fresh(name);
        dress(thing);
        List<(SceneObject, Mesh Mesh, Matrix4x4)> meshes = MeshChecks.MeshesUnder(thing);

        // Guards the loop below, which would pass on a prop that drew nothing.
        Assert.NotEmpty(meshes);
        foreach ((_, Mesh mesh, _) in meshes)
        {
            MeshChecks.WellFormed(mesh);
            MeshChecks.WindingAgreesWithNormals(mesh);
        }
    }

    [Fact]
    public void Creatures_keep_their_moving_parts_on_children_and_the_alligator_mouth_is_at_its_snout()
    {
        SceneObject alligator = Fresh("Alligator");
        // The jaw is looked up on the returned model but stays attached to the alligator, so the
        // bounds taken next include it.
        SceneObject jaw = Models.AddAlligator(alligator).Transform.Find("Jaw")!.SceneObject;
        (Vector3 min, Vector3 max) = MeshChecks.WorldBounds(alligator);
        Assert.InRange(max.Z - min.Z, 2f, 3f);
        // The mouth point must lie within the last 0.4 before the snout's tip. It can be compared
        // with world bounds directly because the alligator is never moved from where Fresh put it.
        Assert.InRange(Models.AlligatorMouth.Z, max.Z - 0.4f, max.Z);
        Assert.True(MeshChecks.WorldBounds(jaw).Max.Z > Models.AlligatorMouth.Z - 0.1f, "the jaw does not reach the mouth");

        Assert.NotNull(Models.AddBeaver(Fresh("Beaver")).Transform.Find("Tail"));
    }

    [Fact]
    public void Many_copies_of_a_prop_share_one_mesh_per_engine()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        // Makes a new object each time, so the same mesh instance can only come from sharing
        // inside the engine.
        Mesh StickMesh(GameEngine e, int seed) => Models.AddStick(new SceneObject(e, "Stick"), seed).GetComponent<MeshFilter>()!.Mesh!;

        Assert.Same(StickMesh(engine, 1), StickMesh(engine, 1));
        // Seeds 1 and 5 give one mesh while 1 and 2 do not, so the seed selects from a limited set
        // of stick shapes.
        Assert.Same(StickMesh(engine, 1), StickMesh(engine, 5));
        Assert.NotSame(StickMesh(engine, 1), StickMesh(engine, 2));
        // A second engine with identical options still gets its own mesh, so sharing must not
        // reach beyond one engine.
        Assert.NotSame(StickMesh(engine, 1), StickMesh(new GameEngine(new EngineOptions { Seed = 1 }), 1));
    }

    [Fact]
    public void Eggs_stand_on_their_origin_and_nest_courses_climb()
    {
        SceneObject egg = Fresh("Egg");
        Models.AddEgg(egg);
        Assert.Equal(0f, MeshChecks.WorldBounds(egg).Min.Y, 2);

        // The lowest float lets course 0 pass, leaving the real comparisons to courses 1 to 4.
        float previousTop = float.MinValue;
        for (int layer = 0; layer < 5; layer++)
        {
            // Each course goes on a new object at the same place, so the climb has to come from
            // the layer number inside AddNestPart and not from the caller.
            SceneObject part = Fresh("Part");
            Models.AddNestPart(part, layer);
            float top = MeshChecks.WorldBounds(part).Max.Y;
            Assert.True(top > previousTop, $"course {layer} is no higher than the one below");
            previousTop = top;
        }
    }
}
