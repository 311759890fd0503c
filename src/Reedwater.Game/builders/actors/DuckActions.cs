using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Sound;
using UI;

namespace Controllers;

/// <summary>How a level sets up the duck's dash and quack: the two behaviours on the duck and their on-screen buttons.</summary>
public static class DuckActions
{
    /// <summary>Three quacks in quick succession lock the quack button.</summary>
    public const float HeatPerQuack = 40f;

    /// <summary>Heat lost per frame tick: about four seconds from a full gauge at 60 frames a second.</summary>
    public const float HeatRecovery = 0.5f;

    public const string ConeReachName = "ConeReach";

    /// <summary>The dash and quack on <paramref name="duck"/> and the controls panel; returns the panel.</summary>
    public static ControlsObjects AddToLevel(GameEngine engine, SceneObject duck, DuckSounds sounds)
    {
        AddToDuck(duck, sounds);
        return ControlsPanel.AddToLevel(engine, duck);
    }

    /// <summary>Puts the dash and the quack on the duck, with its effect holder and sound players from <paramref name="sounds"/>.</summary>
    public static (DashingBehaviour Dash, QuackingBehaviour Quack) AddToDuck(SceneObject duck, DuckSounds sounds)
    {
        DashingBehaviour dash = duck.AddComponent(new DashingBehaviour { effects = sounds.Holder, audioManager = sounds.Dash });
        QuackingBehaviour quack = duck.AddComponent(new QuackingBehaviour
        {
            amountOfHeatPerQuack = HeatPerQuack,
            recoverySpeed = HeatRecovery,
            effects = sounds.Holder,
            audioManager = sounds.Quack,
        });

        if (sounds.Holder.quackEffect is { } rings && duck.Transform.Find(ObjectNames.QuackingCone) is { } cone)
        {
            AddConeReach(rings.SceneObject, cone);
        }

        return (dash, quack);
    }

    // A ring on the water as wide as the cone, let out with the quack's rings (an effect plays its children's
    // too), so the player sees how far the quack carries.
    private static void AddConeReach(SceneObject rings, Transform cone)
    {
        float diameter = 2f * (cone.SceneObject.GetComponent<SphereCollider>()?.Radius ?? 1.5f);
        SceneObject reach = rings.AddChild(ConeReachName);
        reach.Transform.Position = new Vector3(cone.Position.X, 0.03f, cone.Position.Z);
        reach.AddComponent(new ParticleEffect
        {
            Count = 1,
            Color = new Color(1f, 1f, 0.9f, 0.7f),
            Spread = 0f,
            StartSpeed = 0f,
            SpeedVariation = 0f,
            Lifetime = 0.35f,
            LifetimeVariation = 0f,
            Size = diameter * 0.35f,
            SizeAtEnd = diameter,
            Shape = ParticleShape.Ring,
            Unlit = true,
        });
    }
}
