using System.Numerics;
using AI;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.Actors;

/// <summary>
/// The beaver the spawner copies. Under its root: the model, its stick store's holder, the body tagged
/// "Beaver" (what kills the duck and what the quack finds), the detection volume a level deeper, and "AI"
/// with the driver, the movement, "Scare" and one object per state.
/// </summary>
public static class BeaverTemplate
{
    public const float BodyRadius = 0.4f;

    /// <summary>Seconds out of the lodge before a beaver gets tired.</summary>
    public const float TimeOutsideNest = 30f;

    public const int StickCapacity = 2;

    public const float RespawnTime = 12f;

    /// <summary>Everything that makes a beaver a beaver.</summary>
    public static CreatureTuning<StateHandlerBeaver, BehaviourMethodsBeaver> Tuning { get; } = new()
    {
        Name = "Beaver",
        Tag = CreatureNames.BeaverTag,
        Agent = new(Speed: 1.5f, Acceleration: 5f, AngularSpeed: 270f, Radius: BodyRadius, AvoidanceMask: CreatureNames.CreatureLayer | CreatureNames.DuckLayer),
        Kinematic = true,
        Model = Models.AddBeaver,
        Animation = root => root.AddComponent<DiveAnimation>(),
        Body = AddBody,
        // It sees a floating stick 3 m off.
        Senses = [new("Detection", Radius: 3f, Position: Vector3.Zero, h => new BeaverDetectionTriggered { stateHandler = h }) { Layer = PhysicsLayers.StickSenses }],
        Scare = new(MinChance: 5f, ChanceDropRate: 0.02f, HowFarAway: 5f, RunAwaySpeedBonus: 1.5f),
        Movement = () => new BehaviourMethodsBeaver { randomSwimRadius = 4f },
        DelayedCalls = [BehaviourMethodsBeaver.DestroyCall],
        States =
        [
            new("Idle", b => b.Driver.idle = new IdleStateBeaver { waitSecondsToSwitch = 3f, chanceToSwitchState = 3 }),
            new("Swimming", b => b.Driver.swimming = new SwimmingStateBeaver { waitSecondsToSwitch = 9f, chanceToSwitchState = 1, possibleTimeOutsideNest = TimeOutsideNest }),
            new("Fetching", b => b.Driver.fetching = new FetchingStickStateBeaver { inventory = b.Movement.stickInventory }),
            new("GoingHome", b => b.Driver.goingHome = new GoingHomeStateBeaver()),
            new("Scared", b => b.Driver.scared = new ScaredStateBeaver { scaredAway = b.Scare, divingEnabled = true, respawnTime = RespawnTime }),
        ],
    };

    public static float Speed => Tuning.Agent.Speed;

    public static Template Beaver { get; } = CreatureTemplate.Of(Tuning);

    public static SceneObject Build(GameEngine engine) => CreatureTemplate.Batched(engine, Tuning);

    // The store and its holder, then the body that touches sticks, lodges and the duck.
    private static void AddBody(CreatureBuild<StateHandlerBeaver, BehaviourMethodsBeaver> beaver)
    {
        SceneObject root = beaver.Root;
        SceneObject carried = root.AddChild(ObjectNames.CarriedSticks, new Vector3(0f, 0.2f, 0.45f));
        // Room for the sticks it carries, made with the copy rather than when it first picks one up.
        carried.Transform.ReserveChildren(Math.Max(4, StickCapacity));
        beaver.Movement.stickInventory = root.AddComponent(new StickInventory { maxCapacityOfSticks = StickCapacity, carriedSticks = carried.Transform, dropRadius = 1.2f });

        SceneObject body = beaver.AddTagged("Body", new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.15f, 0.05f), IsTrigger = true }, layer: PhysicsLayers.BeaverBodies);
        body.AddComponent(new BeaverBodyCollider { stateHandler = beaver.Driver });
    }
}
