using System.Numerics;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Levels;

namespace AI;

/// <summary>
/// Where in a pond the alligator roams and where it goes after a kill: samples every metre over the
/// navigation mesh, kept clear of what the duck works at.
/// </summary>
public static class AlligatorSpots
{
    /// <summary>How far waypoints keep from rocks (beyond their radius), and from the duck's start beyond the detection radius.</summary>
    private const float RockClearance = 1.4f;
    private const float StartClearance = 4f;

    /// <summary>How far apart the alligator's spots after a kill lie, and how much water each has round it.</summary>
    public const float LairSpacing = 3f;
    private const float LairRoom = 1.2f;

    /// <summary>
    /// Up to <paramref name="count"/> points on open water, spread as widely as the pond allows over the water
    /// that keeps clear of what the duck works at (see <see cref="PatrolMargin"/>), the point farthest from the
    /// duck's start first. A pond with too little such water makes up the number from the points nearest to
    /// being clear. Samples every metre, each with the room a lair needs.
    /// </summary>
    public static List<Vector3> Waypoints(PondLayout layout, NavMesh mesh, int count, float detectionRadius)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(mesh);
        int openWater = NavAreas.Mask(PondAreas.OpenWater);
        var clear = new List<Vector3>();
        var rest = new List<(Vector3 Point, float Margin)>();
        for (float x = MathF.Ceiling(mesh.BoundsMin.X); x <= mesh.BoundsMax.X; x += 1f)
        {
            for (float z = MathF.Ceiling(mesh.BoundsMin.Y); z <= mesh.BoundsMax.Y; z += 1f)
            {
                var p = new Vector3(x, 0f, z);
                if (mesh.FindPolygon(p, openWater) < 0 || !RoomFor(mesh, p) || layout.Rocks.Any(r => Vector2.Distance(new(x, z), new(r.X, r.Z)) < r.Radius + RockClearance))
                {
                    continue;
                }

                float margin = PatrolMargin(layout, new Vector2(x, z), detectionRadius);
                if (margin >= 0f)
                {
                    clear.Add(p);
                }
                else
                {
                    rest.Add((p, margin));
                }
            }
        }

        var duckStart = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        List<Vector3> points = Spread(clear, count, duckStart);
        rest.Sort((a, b) => b.Margin.CompareTo(a.Margin));
        foreach ((Vector3 p, _) in rest)
        {
            if (points.Count >= count)
            {
                break;
            }

            if (points.All(q => Vector3.Distance(p, q) > 2f))
            {
                points.Add(p);
            }
        }

        return points;
    }

    /// <summary>
    /// How far, in metres, an alligator patrolling past <paramref name="point"/> keeps beyond what it must not
    /// sweep: the duck's start by its detection radius and the start clearance, every nest's rock edge by its
    /// detection radius, and every stick spot's scatter disc. Negative where it comes too near one of them.
    /// </summary>
    public static float PatrolMargin(PondLayout layout, Vector2 point, float detectionRadius)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float margin = Vector2.Distance(point, layout.DuckStart) - detectionRadius - StartClearance;
        foreach (NestSpot nest in layout.Nests)
        {
            RockSpot rock = layout.Rocks[nest.Rock];
            margin = MathF.Min(margin, Vector2.Distance(point, new Vector2(rock.X, rock.Z)) - rock.Radius - detectionRadius);
        }

        foreach (Vector2 spot in layout.StickSpots)
        {
            margin = MathF.Min(margin, Vector2.Distance(point, spot) - PondLayout.SpawnRadius);
        }

        return margin;
    }

    // Farthest-point picking: each next point is the one farthest from those already taken.
    private static List<Vector3> Spread(List<Vector3> candidates, int count, Vector3 from)
    {
        var points = new List<Vector3>(count);
        if (candidates.Count == 0 || count <= 0)
        {
            return points;
        }

        var nearest = new float[candidates.Count];
        int first = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (Vector3.DistanceSquared(candidates[i], from) > Vector3.DistanceSquared(candidates[first], from))
            {
                first = i;
            }
        }

        Array.Fill(nearest, float.PositiveInfinity);
        int next = first;
        while (points.Count < count)
        {
            Vector3 taken = candidates[next];
            points.Add(taken);
            int best = -1;
            for (int i = 0; i < candidates.Count; i++)
            {
                nearest[i] = MathF.Min(nearest[i], Vector3.Distance(candidates[i], taken));
                if (nearest[i] > 2f && (best < 0 || nearest[i] > nearest[best]))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            next = best;
        }

        return points;
    }

    /// <summary>
    /// Where the alligator goes after a kill: up to <paramref name="count"/> points of the pond clear of
    /// everything the duck comes back to or sets out for (see <see cref="LairMargin"/>), each at least
    /// <see cref="LairSpacing"/> from the others, the best first; in a pond with no such point, the best one
    /// there is. A sample every metre over the mesh, with room round it for the alligator's body.
    /// </summary>
    public static List<Vector3> LairSpots(PondLayout layout, NavMesh mesh, float detectionRadius, int count)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(mesh);
        var path = new NavMeshPath();
        var duckStart = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        var candidates = new List<(Vector3 Point, float Margin)>();
        for (float x = MathF.Ceiling(mesh.BoundsMin.X); x <= mesh.BoundsMax.X; x += 1f)
        {
            for (float z = MathF.Ceiling(mesh.BoundsMin.Y); z <= mesh.BoundsMax.Y; z += 1f)
            {
                var p = new Vector3(x, 0f, z);
                if (!RoomFor(mesh, p))
                {
                    continue;
                }

                // Joined to the duck's start: the alligator can swim back into the pond from here.
                mesh.CalculatePath(p, duckStart, NavAreas.AllAreas, path);
                if (path.Status == NavMeshPathStatus.PathComplete)
                {
                    candidates.Add((p, LairMargin(layout, new Vector2(x, z), detectionRadius)));
                }
            }
        }

        // Best first; a tie goes to the earlier sample, so the pick is the same on every run.
        candidates.Sort((a, b) => b.Margin.CompareTo(a.Margin));
        var spots = new List<Vector3>(count);
        foreach ((Vector3 point, float margin) in candidates)
        {
            if (spots.Count == count || (spots.Count > 0 && margin < 0f))
            {
                break;
            }

            if (spots.All(s => Vector3.Distance(s, point) >= LairSpacing))
            {
                spots.Add(point);
            }
        }

        return spots;
    }

    /// <summary>
    /// How much room an alligator at <paramref name="point"/> leaves the duck, in metres: the least of how far it
    /// lies beyond twice its detection radius from the duck's start (where the duck reappears), beyond its
    /// detection radius from a nest's rock edge (where the duck builds) and beyond a spawner's scatter disc
    /// (what the duck fetches). Negative where one of them is too near.
    /// </summary>
    public static float LairMargin(PondLayout layout, Vector2 point, float detectionRadius)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float margin = Vector2.Distance(point, layout.DuckStart) - 2f * detectionRadius;
        foreach (NestSpot nest in layout.Nests)
        {
            RockSpot rock = layout.Rocks[nest.Rock];
            margin = MathF.Min(margin, Vector2.Distance(point, new Vector2(rock.X, rock.Z)) - rock.Radius - detectionRadius);
        }

        foreach (Vector2 spot in layout.StickSpots.Concat(layout.PeaSpots))
        {
            margin = MathF.Min(margin, Vector2.Distance(point, spot) - PondLayout.SpawnRadius);
        }

        return margin;
    }

    // The point and the alligator's length of water round it lie on the mesh.
    private static bool RoomFor(NavMesh mesh, Vector3 p)
    {
        if (mesh.FindPolygon(p) < 0)
        {
            return false;
        }

        for (int i = 0; i < 8; i++)
        {
            float angle = MathF.Tau * i / 8f;
            if (mesh.FindPolygon(p + new Vector3(DetMath.Cos(angle), 0f, DetMath.Sin(angle)) * LairRoom) < 0)
            {
                return false;
            }
        }

        return true;
    }
}
