using System.Numerics;
using AI;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;

namespace Reedwater.Game.Creatures;

/// <summary>
/// The frog the spawner copies. Under its root: the model, "Skin" tagged "Frog" (what the quack finds) with
/// the body below it (what eats peas and is eaten), the detection volume a level deeper, and "AI" with the
/// driver, the movement, "Scare" and one object per state.
/// </summary>
public static class FrogTemplate
{
    public const float Speed = 1.2f;

    public const float BodyRadius = 0.28f;

    /// <summary>How far a frog sees a pea.</summary>
    public const float DetectionRadius = 2.5f;

    public const float RandomSwimRadius = 3f;

    /// <summary>Energy the duck gains by eating a frog.</summary>
    public const int EnergyValue = 3;

    public const float RespawnDelayPea = 6f;

    public const float RespawnTime = 10f;

    public static Template Frog { get; } = new("Frog", Build) { Reusable = true };

    public static SceneObject Build(GameEngine engine)
    {
        SceneObject root = null!;
        engine.Batch(() => root = Dress(engine));
        return root;
    }

    private static SceneObject Dress(GameEngine engine)
    {
        var root = new SceneObject(engine, "Frog");
        NavAgent agent = root.AddComponent(new NavAgent
        {
            Speed = Speed,
            Acceleration = 6f,
            AngularSpeed = 360f,
            Radius = BodyRadius,
            AvoidanceLayer = CreatureNames.CreatureLayer,
            AvoidanceMask = CreatureNames.CreatureLayer | CreatureNames.DuckLayer,
        });
        root.AddComponent(new RigidBody { IsKinematic = true });
        AnimationController animator = root.AddComponent<AnimationController>();
        Content.Models.AddFrog(root);
        root.AddComponent<FrogAnimation>();

        SceneObject skin = root.AddChild("Skin");
        skin.Tag = CreatureNames.FrogTag;
        skin.AddComponent(new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.1f, 0f), IsTrigger = true });

        // Eating the frog takes the object two levels up from the body: the root.
        SceneObject body = skin.AddChild("Body");
        body.AddComponent(new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.1f, 0.05f), IsTrigger = true });
        FrogBodyCollider contacts = body.AddComponent(new FrogBodyCollider { energyValue = EnergyValue });

        SceneObject detection = root.AddChild("Senses").AddChild("Detection");
        detection.Layer = PhysicsLayers.PeaSenses;
        detection.AddComponent(new SphereCollider { Radius = DetectionRadius, IsTrigger = true });
        FrogDetectionTrigger detector = detection.AddComponent<FrogDetectionTrigger>();

        SceneObject ai = root.AddChild(CreatureNames.AI);
        BehaviourMethodsFrog methods = ai.AddComponent(new BehaviourMethodsFrog
        {
            navigation = agent,
            animator = animator,
            randomSwimRadius = RandomSwimRadius,
            respawnDelayPea = RespawnDelayPea,
        });
        DelayedCallRunner.Prepare(methods, BehaviourMethodsFrog.DestroyCall);
        StateHandlerFrog handler = ai.AddComponent(new StateHandlerFrog { methods = methods });
        ScaredAway scare = ai.AddChild(CreatureNames.Scare).AddComponent(new ScaredAway
        {
            currentChance = 10f,
            minChance = 10f,
            chanceDropRate = 0.02f,
            howFarAway = 4f,
            runAwaySpeedBonus = 1.5f,
        });

        handler.swimming = ai.AddChild("Swimming").AddComponent<SwimmingStateFrog>();
        handler.catching = ai.AddChild("Catching").AddComponent<CatchingPeaStateFrog>();
        handler.scared = ai.AddChild("Scared").AddComponent(new ScaredStateFrog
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
