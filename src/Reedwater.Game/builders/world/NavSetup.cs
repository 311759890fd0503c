using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace AI;

/// <summary>
/// A level's navigation mesh: the pond's water, kept a body's width off the shore and the rocks, with a band
/// of reedy shallows along the shore around the open water. Random roaming picks its points on open water
/// only; paths may cross the shallows.
/// </summary>
public static class NavSetup
{
    /// <summary>How far the creatures' middles keep from the shore and the rocks.</summary>
    public const float AgentRadius = 0.45f;

    /// <summary>Width of the shallows along the shore, measured from the water's edge.</summary>
    public const float ShallowsWidth = 1.6f;

    /// <summary>Builds the mesh of <paramref name="layout"/> and makes it the scene's.</summary>
    public static NavMesh AddToLevel(GameEngine engine, PondLayout layout, IReadOnlyList<RockSpot>? obstacles = null)
    {
        NavMesh mesh = Build(layout, obstacles);
        PondAreas.Declare(engine);
        engine.Navigation.Mesh = mesh;
        return mesh;
    }

    /// <summary>The mesh of <paramref name="layout"/>; <paramref name="obstacles"/> are further round things in the water to go round.</summary>
    public static NavMesh Build(PondLayout layout, IReadOnlyList<RockSpot>? obstacles = null)
    {
        Vector2[] outline = Outline(layout);
        var builder = new NavMeshBuilder { AgentRadius = AgentRadius, DefaultArea = PondAreas.Reeds };
        builder.SetOutline(outline);
        builder.AddAreaRegion(Shrink(outline, ShallowsWidth), PondAreas.OpenWater);
        foreach (RockSpot rock in layout.Rocks)
        {
            builder.AddCircleObstacle(new Vector2(rock.X, rock.Z), rock.Radius);
        }

        foreach (RockSpot rock in obstacles ?? [])
        {
            builder.AddCircleObstacle(new Vector2(rock.X, rock.Z), rock.Radius);
        }

        return builder.Build();
    }

    /// <summary>The water's edge, as the level's pond is built with it.</summary>
    public static Vector2[] Outline(PondLayout layout) => PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);

    // Every point of a blob lies at its own angle from the middle, so pulling each in along its ray keeps the ring simple.
    private static Vector2[] Shrink(Vector2[] outline, float by)
    {
        var inner = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            float length = outline[i].Length();
            inner[i] = outline[i] * (MathF.Max(0.1f * length, length - by) / length);
        }

        return inner;
    }
}
