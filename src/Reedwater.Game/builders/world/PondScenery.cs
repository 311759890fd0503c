/*
 * Builds the fixed surroundings of a pond scene as plain scene objects. Each public method creates
 * a new named root object in the engine and returns it, keeping no state, so a second call adds a
 * second one. AddPond derives water, bank, wall and decor from one outline, which has to match the
 * one NavSetup uses for creatures' paths to fit the shore.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.World;

/// <summary>The parts every pond scene shares: sun, water, shore wall and bank, rocks.</summary>
internal static class PondScenery
{
    public const float WallHeight = 0.6f;
    /// <summary>
    /// The bank mesh and its decor both take this width and the height below, so the decor is laid
    /// out for the bank drawn.
    /// </summary>
    public const float BankWidth = 9f;
    public const float BankHeight = 0.7f;

    public static SceneObject AddSun(GameEngine engine)
    {
        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.35f, -1f, 0.5f));
        Light light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 228);
        light.Intensity = 1.05f;
        light.Ambient = Color.FromBytes(120, 132, 150);
        return sun;
    }

    public static SceneObject AddCamera(GameEngine engine, Vector3 position, Vector3 lookAt)
    {
        var camera = new SceneObject(engine, "Main Camera");
        camera.Transform.Position = position;
        // Position comes first, because the look direction is measured from where the camera
        // stands.
        camera.Transform.LookAt(lookAt);
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfView = 50f;
        view.Background = Color.FromBytes(168, 210, 236);
        return camera;
    }

    /// <summary>Water, the wall ring that holds the duck in (when asked for) and the bank with its decor, under one "Pond" object.</summary>
    public static SceneObject AddPond(GameEngine engine, Vector2[] outline, int seed, bool walls)
    {
        var pond = new SceneObject(engine, "Pond");
        AddModel(pond, "Water", PondMeshes.Water(outline));
        AddModel(pond, "ShoreBank", PondMeshes.ShoreBank(outline, BankWidth, BankHeight));

        if (walls)
        {
            // Left unrendered: the bank is what the player sees of the shore.
            SceneObject wall = pond.AddChild("ShoreWall");
            // One ring serves as both the filter's mesh and the collision shape.
            Mesh ring = PondMeshes.WallRing(outline, WallHeight);
            wall.AddComponent<MeshFilter>().Mesh = ring;
            wall.AddComponent<MeshCollider>().SharedMesh = ring;
            wall.AddComponent<ReverseWallCollider>();
        }

        SceneObject decor = pond.AddChild("Decor");
        Decor.AddShore(decor, outline, seed, BankWidth, BankHeight);
        return pond;
    }

    public static SceneObject AddRocks(GameEngine engine, IReadOnlyList<RockSpot> spots, int seed)
    {
        var rocks = new SceneObject(engine, "Rocks");
        for (int i = 0; i < spots.Count; i++)
        {
            RockSpot spot = spots[i];
            SceneObject rock = rocks.AddChild("Rock", new Vector3(spot.X, 0f, spot.Z));
            // LevelProps.AddNest repeats this 0.9 factor: for radius 2 the rock is solid to 1.8
            // and the nest trigger reaches 2.3. Change both together.
            rock.AddComponent<SphereCollider>().Radius = spot.Radius * 0.9f;
            // Each rock's seed follows from its place in the list: seed 7 gives 217, 218, 219, so
            // reordering spots changes their seeds.
            Models.AddRock(rock, spot.Radius, seed * 31 + i);
        }

        return rocks;
    }

    /// <summary>
    /// Adds no collider, so water and bank are drawn without blocking anything.
    /// </summary>
    private static void AddModel(SceneObject parent, string name, Mesh mesh)
    {
        SceneObject model = parent.AddChild(name);
        model.AddComponent<MeshFilter>().Mesh = mesh;
        model.AddComponent<MeshRenderer>();
    }
}
