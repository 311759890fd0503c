using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.Actors;

/// <summary>
/// The frog the spawner copies. Under its root: the model, "Skin" tagged "Frog" (what the quack finds) with
/// the body below it (what eats peas and is eaten), the detection volume a level deeper, and "AI" with the
/// driver, the movement, "Scare" and one object per state.
/// </summary>
public static class FrogTemplate
{
    public const float BodyRadius = 0.28f;

    /// <summary>Energy the duck gains by eating a frog.</summary>
    public const int EnergyValue = 3;

    public const float RespawnDelayPea = 6f;

    public const float RespawnTime = 10f;

    /// <summary>Everything that makes a frog a frog.</summary>
    public static CreatureTuning<StateHandlerFrog, BehaviourMethodsFrog> Tuning { get; } = new()
    {
        Name = "Frog",
        Tag = CreatureNames.FrogTag,
        Agent = new(Speed: 1.2f, Acceleration: 6f, AngularSpeed: 360f, Radius: BodyRadius, AvoidanceMask: CreatureNames.CreatureLayer | CreatureNames.DuckLayer),
        Kinematic = true,
        Model = Models.AddFrog,
        Animation = root => root.AddComponent<FrogAnimation>(),
        Body = AddBody,
        // It sees a pea 2.5 m off.
        Senses = [new("Detection", Radius: 2.5f, Position: Vector3.Zero, h => new FrogDetectionTrigger { stateHandler = h }) { Layer = PhysicsLayers.PeaSenses }],
        Scare = new(MinChance: 10f, ChanceDropRate: 0.02f, HowFarAway: 4f, RunAwaySpeedBonus: 1.5f),
        Movement = () => new BehaviourMethodsFrog { randomSwimRadius = 3f, respawnDelayPea = RespawnDelayPea },
        DelayedCalls = [BehaviourMethodsFrog.DestroyCall],
        States =
        [
            new("Swimming", f => f.Driver.swimming = new SwimmingStateFrog()),
            new("Catching", f => f.Driver.catching = new CatchingPeaStateFrog()),
            new("Scared", f => f.Driver.scared = new ScaredStateFrog { scaredAway = f.Scare, divingEnabled = true, respawnTime = RespawnTime }),
        ],
    };

    public static Template Frog { get; } = CreatureTemplate.Of(Tuning);

    public static SceneObject Build(GameEngine engine) => CreatureTemplate.Batched(engine, Tuning);

    // "Skin" is what the quack finds; eating the frog takes the object two levels up from the body: the root.
    private static void AddBody(CreatureBuild<StateHandlerFrog, BehaviourMethodsFrog> frog)
    {
        SceneObject skin = frog.AddTagged("Skin", new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.1f, 0f), IsTrigger = true });

        SceneObject body = skin.AddChild("Body");
        body.AddComponent(new SphereCollider { Radius = BodyRadius, Center = new Vector3(0f, 0.1f, 0.05f), IsTrigger = true });
        body.AddComponent(new FrogBodyCollider { energyValue = EnergyValue, stateHandler = frog.Driver });
    }
}
