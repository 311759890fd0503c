using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using Spawning;

namespace Reedwater.Game.Builders.Actors;

/// <summary>The beavers' lodges round the shore, the beaver spawner and the container its beavers swim in.</summary>
public static class BeaverLodges
{
    public const string Lodges = "BeaverLodges";
    public const string Beavers = "Beavers";

    /// <summary>How far into the water, from the shore line, a lodge's doorway lies: where beavers come out and hand their sticks over.</summary>
    public const float DoorInset = 1.3f;

    /// <summary>How far beyond the shore line the dome's middle stands.</summary>
    public const float DomeOut = 0.35f;

    /// <summary>Reach of the doorway: a beaver's body inside it hands its sticks over.</summary>
    public const float DoorRadius = 0.8f;

    /// <summary>Beavers come out close to the doorway.</summary>
    public const float BeaverSpawnRadius = 0.5f;

    /// <summary>A lodge at each of the plan's directions on <paramref name="outline"/>, and the beaver spawner on <paramref name="spawning"/>.</summary>
    public static void AddToLevel(GameEngine engine, SceneObject spawning, Vector2[] outline, WildlifePlan plan)
    {
        ArgumentNullException.ThrowIfNull(spawning);
        ArgumentNullException.ThrowIfNull(plan);
        var lodges = new SceneObject(engine, Lodges);
        foreach (float angle in plan.LodgeAngles)
        {
            (Vector2 shore, Vector2 outward) = ShoreAt(outline, angle);
            AddLodge(lodges, shore, outward);
        }

        spawning.AddComponent(SpawnerSetup.Configure(new BeaverSpawner(), plan.Beavers, [BeaverTemplate.Beaver], new SceneObject(engine, Beavers), lodges, BeaverSpawnRadius));
    }

    /// <summary>
    /// A lodge whose doorway sits <see cref="DoorInset"/> into the water from <paramref name="shore"/>: the
    /// doorway object is the beaver nest and the spawn point, the dome stands behind it on the bank.
    /// </summary>
    public static BeaverNest AddLodge(SceneObject parent, Vector2 shore, Vector2 outward)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Vector2 door = shore - outward * DoorInset;
        SceneObject lodge = parent.AddChild("BeaverLodge", new Vector3(door.X, 0f, door.Y));
        lodge.Transform.Rotation = MathX.LookRotation(new Vector3(-outward.X, 0f, -outward.Y));
        lodge.Tag = BeaverNest.BeaverNestTag;
        lodge.AddComponent(new SphereCollider { Radius = DoorRadius, IsTrigger = true });
        lodge.AddComponent<SpawnPoint>();
        BeaverNest nest = lodge.AddComponent<BeaverNest>();

        // Sticks handed over glide in under the lodge: room for the dome and a few beavers' loads at once.
        lodge.Transform.ReserveChildren(1 + 8 * BeaverTemplate.StickCapacity);

        // Solid, so the duck cannot swim into the heap; beavers touching it hand nothing over.
        SceneObject dome = lodge.AddChild("Dome", new Vector3(0f, -0.05f, -(DoorInset + DomeOut)));
        dome.AddComponent(new SphereCollider { Radius = LodgeModel.Radius * 0.85f, Center = new Vector3(0f, -0.2f, 0f) });
        LodgeModel.Add(dome);
        return nest;
    }

    /// <summary>Where the ray from the pond's middle at <paramref name="degrees"/> meets the shore, and the shore's outward normal there.</summary>
    public static (Vector2 Point, Vector2 Outward) ShoreAt(Vector2[] outline, float degrees)
    {
        ArgumentNullException.ThrowIfNull(outline);
        float radians = degrees * (MathF.PI / 180f);
        var ray = new Vector2(DetMath.Cos(radians), DetMath.Sin(radians));
        float sign = PondOutline.SignedArea(outline) >= 0 ? 1f : -1f;
        float best = float.PositiveInfinity;
        (Vector2 Point, Vector2 Outward) found = (ray, ray);
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            Vector2 edge = b - a;
            float denominator = Cross(ray, edge);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }

            float along = Cross(a, edge) / denominator;
            float t = Cross(a, ray) / denominator;
            if (along > 0f && along < best && t >= 0f && t <= 1f)
            {
                best = along;
                found = (ray * along, Vector2.Normalize(new Vector2(edge.Y, -edge.X) * sign));
            }
        }

        return found;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
