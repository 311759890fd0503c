using Reedwater.Engine.Maths;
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
        Vector3 start = waypoints.Transform.Children
            .Select(w => w.Position)
            .DefaultIfEmpty(Vector3.Zero)
            .MaxBy(p => Vector3.DistanceSquared(p, duckStart));
        Quaternion facing = DetMath.AxisAngle(Vector3.UnitY, DetMath.Atan2(duckStart.X - start.X, duckStart.Z - start.Z));
        return Build(engine, start, facing, waypoints.Transform, tuning);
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
