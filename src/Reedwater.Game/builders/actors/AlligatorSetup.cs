using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game;
using Reedwater.Game.Animation;
using Reedwater.Game.Content;
using Reedwater.Game.Scenes;

namespace AI;

/// <summary>How one level's alligator behaves: later ponds have a quicker, keener one.</summary>
/// <param name="Speed">the agent's cruising speed</param>
/// <param name="ChaseSpeedBonus">added while chasing; the duck (about 2.5 flat out) stays a little faster</param>
/// <param name="DetectionRadius">how near the duck may come before the chase begins</param>
/// <param name="Waypoints">how many waypoints it roams between</param>
public sealed record AlligatorTuning(float Speed, float ChaseSpeedBonus, float DetectionRadius, int Waypoints)
{
    public float BiteSpeedBonus { get; init; } = 1f;

    public float IdleSeconds { get; init; } = 3f;

    public float SwimSeconds { get; init; } = 9f;

    /// <summary>Percent per frame tick once a wait is over.</summary>
    public int SwitchChance { get; init; } = 2;

    public float MinChance { get; init; } = 5f;

    public float ChanceDropRate { get; init; } = 0.05f;

    public float HowFarAway { get; init; } = 7f;

    public float RunAwaySpeedBonus { get; init; } = 1.6f;

    /// <summary>The tunings of the three levels, level 1 first (each level's own <see cref="LevelDefinition"/> holds it).</summary>
    public static AlligatorTuning[] Levels => [.. LevelDefinition.Levels.Select(l => l.Alligator)];
}

/// <summary>
/// Puts the alligator into a level: its waypoints on open water round the pond, and the creature itself on
/// the waypoint farthest from the duck's start.
/// </summary>
/// <remarks>
/// The alligator's tree: the root carries the agent, the animation and the model, whose "Mouth" (tagged
/// "Alligator", two levels down) kills; "Body" (tagged "Alligator", beside "AI") is what the quack finds;
/// "Senses" holds the detection and bite-reach volumes; "AI" holds the driver, the movement, "Scare" and one
/// object per state.
/// </remarks>
public static class AlligatorSetup
{
    public const string Name = "Alligator";
    public const string WaypointsName = "AlligatorWaypoints";
    public const string BodyName = "Body";
    public const string MouthName = "Mouth";
    public const string SensesName = "Senses";
    public const string DetectionName = "Detection";
    public const string BiteReachName = "BiteReach";

    /// <summary>How far waypoints keep from rocks (beyond their radius), and from the duck's start beyond the detection radius.</summary>
    private const float RockClearance = 1.4f;
    private const float StartClearance = 4f;

    /// <summary>How far apart the alligator's spots after a kill lie, and how much water each has round it.</summary>
    public const float LairSpacing = 3f;
    private const float LairRoom = 1.2f;

    public static SceneObject AddToLevel(GameEngine engine, LevelDefinition level, NavMesh mesh)
    {
        PondLayout layout = level.Pond;
        AlligatorTuning tuning = level.Alligator;
        var waypoints = new SceneObject(engine, WaypointsName);
        foreach (Vector3 point in Waypoints(layout, mesh, tuning.Waypoints, tuning.DetectionRadius))
        {
            waypoints.AddChild("Waypoint", point);
        }

        var duckStart = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        Vector3 start = waypoints.Transform.Children
            .Select(w => w.Position)
            .DefaultIfEmpty(Vector3.Zero)
            .MaxBy(p => Vector3.DistanceSquared(p, duckStart));
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(duckStart.X - start.X, duckStart.Z - start.Z));
        return Build(engine, start, facing, waypoints.Transform, tuning);
    }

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
            if (mesh.FindPolygon(p + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * LairRoom) < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The alligator at <paramref name="position"/>, roaming the children of <paramref name="waypoints"/>.</summary>
    public static SceneObject Build(GameEngine engine, Vector3 position, Quaternion rotation, Transform waypoints, AlligatorTuning tuning)
    {
        var root = new SceneObject(engine, Name);
        root.Transform.SetPositionAndRotation(position, rotation);
        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = tuning.Speed;
        agent.Acceleration = 5f;
        agent.AngularSpeed = 150f;
        agent.Radius = 0.6f;
        agent.AvoidanceLayer = CreatureNames.CreatureLayer;
        agent.AvoidanceMask = CreatureNames.CreatureLayer;
        AnimationController animator = root.AddComponent<AnimationController>();
        SceneObject model = Models.AddAlligator(root);
        root.AddComponent<AlligatorAnimation>();

        // Solid, so the duck bumps into its flank; the quack finds the alligator through it.
        SceneObject body = root.AddChild(BodyName, new Vector3(0f, 0f, -0.05f));
        body.Tag = CreatureNames.AlligatorTag;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.4f, 2.1f);

        SceneObject mouth = model.AddChild(MouthName, Models.AlligatorMouth + new Vector3(0f, 0f, 0.1f));
        mouth.Tag = CreatureNames.AlligatorTag;
        SphereCollider jaws = mouth.AddComponent<SphereCollider>();
        jaws.Radius = 0.3f;
        jaws.IsTrigger = true;
        mouth.AddComponent<AlligatorMouthTrigger>();

        SceneObject ai = root.AddChild(CreatureNames.AI);
        var methods = new BehaviourMethodsAlligator
        {
            navigation = agent,
            wayPointContainer = waypoints,
            animator = animator,
            chaseSpeedBonus = tuning.ChaseSpeedBonus,
            biteSpeedBonus = tuning.BiteSpeedBonus,
        };
        ai.AddComponent(methods);
        StateHandlerAlligator handler = ai.AddComponent(new StateHandlerAlligator { methods = methods, concreteMethods = methods });

        ScaredAway scare = ai.AddChild(CreatureNames.Scare).AddComponent(new ScaredAway
        {
            currentChance = tuning.MinChance,
            minChance = tuning.MinChance,
            chanceDropRate = tuning.ChanceDropRate,
            howFarAway = tuning.HowFarAway,
            runAwaySpeedBonus = tuning.RunAwaySpeedBonus,
        });

        handler.idle = ai.AddChild("Idle").AddComponent(new IdleStateAlligator { waitSecondsToSwitch = tuning.IdleSeconds, chanceToSwitchState = tuning.SwitchChance });
        handler.swimming = ai.AddChild("Swimming").AddComponent(new SwimmingStateAlligator { waitSecondsToSwitch = tuning.SwimSeconds, chanceToSwitchState = tuning.SwitchChance });
        handler.chasing = ai.AddChild("Chasing").AddComponent<ChasingStateAlligator>();
        handler.scared = ai.AddChild("Scared").AddComponent(new ScaredStateAlligator { scaredAway = scare, divingEnabled = false });

        // A level below the root, so that the quack cone meeting them finds no "AI" beside them.
        SceneObject senses = root.AddChild(SensesName);
        SceneObject detection = senses.AddChild(DetectionName, new Vector3(0f, 0f, 0.6f));
        detection.Layer = PhysicsLayers.DuckSenses;
        SphereCollider near = detection.AddComponent<SphereCollider>();
        near.Radius = tuning.DetectionRadius;
        near.IsTrigger = true;
        detection.AddComponent(new AlligatorDetectionTriggered { stateHandler = handler });

        SceneObject reach = senses.AddChild(BiteReachName, new Vector3(0f, 0f, 1.3f));
        SphereCollider snap = reach.AddComponent<SphereCollider>();
        snap.Radius = 0.75f;
        snap.IsTrigger = true;
        reach.AddComponent(new AlligatorPreyInReach { alligator = handler });
        return root;
    }
}
