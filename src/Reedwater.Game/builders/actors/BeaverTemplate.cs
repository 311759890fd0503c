using System.Numerics;
using AI;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Content;

namespace Reedwater.Game.Creatures;

/// <summary>
/// The beaver the spawner copies. Under its root: the model, its stick store's holder, the body tagged
/// "Beaver" (what kills the duck and what the quack finds), the detection volume a level deeper, and "AI"
/// with the driver, the movement, "Scare" and one object per state.
/// </summary>
public static class BeaverTemplate
{
    public const float Speed = 1.5f;

    public const float BodyRadius = 0.4f;

    /// <summary>How far a beaver sees a floating stick.</summary>
    public const float DetectionRadius = 3f;

    public const float RandomSwimRadius = 4f;

    /// <summary>Seconds out of the lodge before a beaver gets tired.</summary>
    public const float TimeOutsideNest = 30f;

    public const int StickCapacity = 2;

    public const float RespawnTime = 12f;

    public static Template Beaver { get; } = new("Beaver", Build) { Reusable = true };

    public static SceneObject Build(GameEngine engine)
    {
        SceneObject root = null!;
        engine.Batch(() => root = Dress(engine));
        return root;
    }

    private static SceneObject Dress(GameEngine engine)
    {
        var root = new SceneObject(engine, "Beaver");
        NavAgent agent = root.AddComponent(new NavAgent
        {
            Speed = Speed,
            Acceleration = 5f,
            AngularSpeed = 270f,
            Radius = BodyRadius,
            AvoidanceLayer = CreatureNames.CreatureLayer,
            AvoidanceMask = CreatureNames.CreatureLayer | CreatureNames.DuckLayer,
        });
        root.AddComponent(new RigidBody { IsKinematic = true });
        AnimationController animator = root.AddComponent<AnimationController>();
        Models.AddBeaver(root);
        root.AddComponent<DiveAnimation>();

        SceneObject carried = root.AddChild(ObjectNames.CarriedSticks, new Vector3(0f, 0.2f, 0.45f));
        // Room for the sticks it carries, made with the copy rather than when it first picks one up.
        carried.Transform.ReserveChildren(Math.Max(4, StickCapacity));
        StickInventory sticks = root.AddComponent(new StickInventory { maxCapacityOfSticks = StickCapacity, carriedSticks = carried.Transform, dropRadius = 1.2f });

        SceneObject body = root.AddChild("Body");
        body.Tag = CreatureNames.BeaverTag;
        body.Layer = PhysicsLayers.BeaverBodies;
        body.AddComponent(new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.15f, 0.05f), IsTrigger = true });
        BeaverBodyCollider contacts = body.AddComponent<BeaverBodyCollider>();

        // A level below the root, so the quack's search for "AI" beside it finds nothing.
        SceneObject detection = root.AddChild("Senses").AddChild("Detection");
        detection.Layer = PhysicsLayers.StickSenses;
        detection.AddComponent(new SphereCollider { Radius = DetectionRadius, IsTrigger = true });
        BeaverDetectionTriggered detector = detection.AddComponent<BeaverDetectionTriggered>();

        SceneObject ai = root.AddChild(CreatureNames.AI);
        BehaviourMethodsBeaver methods = ai.AddComponent(new BehaviourMethodsBeaver
        {
            navigation = agent,
            animator = animator,
            randomSwimRadius = RandomSwimRadius,
            stickInventory = sticks,
        });
        DelayedCallRunner.Prepare(methods, BehaviourMethodsBeaver.DestroyCall);
        StateHandlerBeaver handler = ai.AddComponent(new StateHandlerBeaver { methods = methods });
        ScaredAway scare = ai.AddChild(CreatureNames.Scare).AddComponent(new ScaredAway
        {
            currentChance = 5f,
            minChance = 5f,
            chanceDropRate = 0.02f,
            howFarAway = 5f,
            runAwaySpeedBonus = 1.5f,
        });

        handler.idle = ai.AddChild("Idle").AddComponent(new IdleStateBeaver { waitSecondsToSwitch = 3f, chanceToSwitchState = 3 });
        handler.swimming = ai.AddChild("Swimming").AddComponent(new SwimmingStateBeaver
        {
            waitSecondsToSwitch = 9f,
            chanceToSwitchState = 1,
            possibleTimeOutsideNest = TimeOutsideNest,
        });
        handler.fetching = ai.AddChild("Fetching").AddComponent(new FetchingStickStateBeaver { inventory = sticks });
        handler.goingHome = ai.AddChild("GoingHome").AddComponent<GoingHomeStateBeaver>();
        handler.scared = ai.AddChild("Scared").AddComponent(new ScaredStateBeaver
        {
            scaredAway = scare,
            divingEnabled = true,
            respawnTime = RespawnTime,
        });

        contacts.stateHandler = handler;
        detector.stateHandler = handler;
        return root;
    }
}
