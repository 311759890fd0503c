using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.Actors;

/// <summary>The player's duck as every level places it: stores, steering, body and model.</summary>
public static class PlayerDuck
{
    /// <summary>Slows the duck by itself: full input along one axis settles near 2 / drag units per second.</summary>
    public const float Drag = 0.8f;

    public const float BodyRadius = 0.4f;

    /// <summary>Heavy enough that the dash's fixed shove of 100 sends the duck off at 4 units per second.</summary>
    public const float Mass = 25f;

    /// <summary>Children room made ahead for the carried sticks.</summary>
    public const int CarriedRoom = 4;

    public static SceneObject Build(GameEngine engine, Vector3 position, Quaternion heading)
    {
        var duck = new SceneObject(engine, ObjectNames.Duck) { Tag = ObjectNames.PlayerTag };
        duck.Transform.SetPositionAndRotation(position, heading);

        SceneObject carried = duck.AddChild(ObjectNames.CarriedSticks, new Vector3(0f, 0.42f, -0.05f));
        // Room for the most sticks the beak carries (three, after both upgrades), made before the first is picked up.
        carried.Transform.ReserveChildren(CarriedRoom);
        duck.AddChild(ObjectNames.Effects);

        // The quack's reach ahead of the duck; the quack switches it on.
        SceneObject cone = duck.AddChild(ObjectNames.QuackingCone, new Vector3(0f, 0f, 1.6f));
        SphereCollider reach = cone.AddComponent<SphereCollider>();
        reach.Radius = 1.6f;
        reach.IsTrigger = true;
        reach.Enabled = false;

        RigidBody body = duck.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = 5f;
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        duck.AddComponent<SphereCollider>().Radius = BodyRadius;

        // Beavers and frogs steer round the duck rather than swim into it.
        duck.AddComponent(new NavObstacle { Radius = BodyRadius, Layer = AI.CreatureNames.DuckLayer });

        duck.AddComponent<AnimationController>();
        duck.AddComponent<CharacterControl>();
        duck.AddComponent<EnergyInventory>();
        duck.AddComponent<DucklingsInventory>();
        duck.AddComponent<StickInventory>().carriedSticks = carried.Transform;

        Models.AddDuck(duck);
        duck.AddComponent<Reedwater.Game.Animation.DuckAnimation>();
        return duck;
    }
}
