using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace AI;

/// <summary>
/// Puts the alligator into a level: its waypoints on open water round the pond, and the creature itself on
/// the waypoint nearest the spot its tuning names, or else the one farthest from the duck's start.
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
    public const string SensesName = CreatureNames.Senses;
    public const string DetectionName = "Detection";
    public const string BiteReachName = "BiteReach";

    public static SceneObject AddToLevel(GameEngine engine, LevelDefinition level, NavMesh mesh)
    {
        PondLayout layout = level.Pond;
        AlligatorTuning tuning = level.Alligator ?? throw new ArgumentException($"{level.SceneName} has no alligator", nameof(level));
        var waypoints = new SceneObject(engine, WaypointsName);
        foreach (Vector3 point in AlligatorSpots.Waypoints(layout, mesh, tuning.Waypoints, tuning.DetectionRadius))
        {
            waypoints.AddChild("Waypoint", point);
        }

        var duckStart = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        IEnumerable<Vector3> points = waypoints.Transform.Children.Select(w => w.Position).DefaultIfEmpty(Vector3.Zero);
        Vector3 start = tuning.StartNear is { } near
            ? points.MinBy(p => Vector2.DistanceSquared(new Vector2(p.X, p.Z), near))
            : points.MaxBy(p => Vector3.DistanceSquared(p, duckStart));
        Quaternion facing = DetMath.AxisAngle(Vector3.UnitY, DetMath.Atan2(duckStart.X - start.X, duckStart.Z - start.Z));
        SceneObject alligator = Build(engine, start, facing, waypoints.Transform, tuning);
        if (tuning.StartRestSeconds > 0f)
        {
            alligator.Transform.Find(CreatureNames.AI)!.SceneObject.AddComponent(new AlligatorStartRest { seconds = tuning.StartRestSeconds });
        }

        return alligator;
    }

    /// <summary>The alligator at <paramref name="position"/>, roaming the children of <paramref name="waypoints"/>.</summary>
    public static SceneObject Build(GameEngine engine, Vector3 position, Quaternion rotation, Transform waypoints, AlligatorTuning tuning) =>
        CreatureTemplate.Build(engine, Creature(tuning, waypoints), position, rotation);

    /// <summary>Everything that makes the alligator what it is, with the level's <paramref name="tuning"/> in it.</summary>
    public static CreatureTuning<StateHandlerAlligator, BehaviourMethodsAlligator> Creature(AlligatorTuning tuning, Transform waypoints)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return new()
        {
            Name = Name,
            Tag = CreatureNames.AlligatorTag,
            // The hunting alligator steers round creatures only: the duck is its prey, not an obstacle.
            Agent = new(tuning.Speed, Acceleration: 5f, AngularSpeed: 150f, Radius: 0.6f, AvoidanceMask: CreatureNames.CreatureLayer),
            Model = Models.AddAlligator,
            Animation = root => root.AddComponent<AlligatorAnimation>(),
            Body = AddBody,
            Senses =
            [
                new(DetectionName, tuning.DetectionRadius, new Vector3(0f, 0f, 0.6f), h => new AlligatorDetectionTriggered { stateHandler = h }) { Layer = PhysicsLayers.DuckSenses },
                new(BiteReachName, Radius: 0.75f, new Vector3(0f, 0f, 1.3f), h => new AlligatorPreyInReach { alligator = h }),
            ],
            SensesAfterAI = true,
            Scare = new(tuning.MinChance, tuning.ChanceDropRate, tuning.HowFarAway, tuning.RunAwaySpeedBonus),
            Movement = () => new BehaviourMethodsAlligator
            {
                wayPointContainer = waypoints,
                chaseSpeedBonus = tuning.ChaseSpeedBonus,
                biteSpeedBonus = tuning.BiteSpeedBonus,
            },
            Driver = m => new StateHandlerAlligator { concreteMethods = m },
            States =
            [
                new("Idle", a => a.Driver.idle = new IdleStateAlligator { waitSecondsToSwitch = tuning.IdleSeconds, chanceToSwitchState = tuning.SwitchChance }),
                new("Swimming", a => a.Driver.swimming = new SwimmingStateAlligator { waitSecondsToSwitch = tuning.SwimSeconds, chanceToSwitchState = tuning.SwitchChance }),
                new("Chasing", a => a.Driver.chasing = new ChasingStateAlligator()),
                new("Scared", a => a.Driver.scared = new ScaredStateAlligator { scaredAway = a.Scare, divingEnabled = false }),
            ],
        };
    }

    // Solid, so the duck bumps into its flank; the quack finds the alligator through it. The mouth that kills
    // sits on the model, two levels below the root.
    private static void AddBody(CreatureBuild<StateHandlerAlligator, BehaviourMethodsAlligator> alligator)
    {
        alligator.AddTagged(BodyName, new BoxCollider { Size = new Vector3(0.7f, 0.4f, 2.1f) }, new Vector3(0f, 0f, -0.05f));

        SceneObject mouth = alligator.Model.AddChild(MouthName, Models.AlligatorMouth + new Vector3(0f, 0f, 0.1f));
        mouth.Tag = alligator.Tag;
        mouth.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        mouth.AddComponent<AlligatorMouthTrigger>();
    }
}
