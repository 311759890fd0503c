using System.Numerics;
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using UI;

namespace Reedwater.Game.Builders.Actors;

/// <summary>What a level's eggs and deaths are made of.</summary>
/// <param name="Eggs">the egg store of every nest, in the nests' order</param>
/// <param name="Death">the death sequence's behaviour, on "DeathBehaviour"</param>
/// <param name="Screens">the death and respawn-to-nest screens</param>
public sealed record EggsAndDeathObjects(LayAndHatchEgg[] Eggs, DeathBehaviour Death, DeathScreenObjects Screens);

/// <summary>
/// Sets up a level's eggs (an egg store and its eggs on every nest) and its death (the
/// "DeathBehaviour" object, the duck's starting spot, the alligator's spots and the two screens).
/// </summary>
public static class EggsAndDeath
{
    public const string DeathBehaviourName = "DeathBehaviour";
    public const string DuckStartingSpotName = "DuckStartingSpot";
    public const string AlligatorMoveSpotsName = "AlligatorMoveSpots";
    public const string EggsName = "Eggs";

    /// <summary>Energy an egg costs: two peas.</summary>
    public const float LayCost = 2f;

    /// <summary>Energy a hatch costs, whatever the number of eggs.</summary>
    public const float HatchCost = 3f;

    /// <summary>The starting capacity and the two nest upgrade steps of one egg each.</summary>
    public const int MostEggs = 5;

    /// <summary>How many spots, far from the duck's start, the nests and the pickups, the alligator is sent to after a kill.</summary>
    public const int AlligatorSpots = 3;

    private const float EggRing = 0.19f;
    private const float EggSize = 1.2f;
    private const float NestFloor = 0.04f;

    /// <summary>The eggs on <paramref name="nests"/> and the death; the respawn screen hides the nest's counters, <paramref name="nestProgress"/>.</summary>
    public static EggsAndDeathObjects AddToLevel(GameEngine engine, LevelDefinition level, SceneObject duck, IReadOnlyList<NestBuilding> nests, SceneObject controls, SceneObject nestProgress)
    {
        ArgumentNullException.ThrowIfNull(level);
        var eggs = new LayAndHatchEgg[nests.Count];
        for (int i = 0; i < eggs.Length; i++)
        {
            eggs[i] = AddEggs(nests[i]);
        }

        // Not on the pickups the player fetches next, nor by a nest or the start.
        List<Vector3> spots = engine.Navigation.Mesh is { } mesh && level.Alligator is { } alligator ? AI.AlligatorSpots.LairSpots(level.Pond, mesh, alligator.DetectionRadius, AlligatorSpots) : [];
        (DeathBehaviour death, DeathScreenObjects screens) = AddDeath(engine, duck, controls, spots, nestProgress);
        return new EggsAndDeathObjects(eggs, death, screens);
    }

    /// <summary>
    /// The egg store of <paramref name="nest"/> and its container of <see cref="MostEggs"/> hidden eggs in a ring on
    /// the nest's floor (where a finished pile ends up).
    /// </summary>
    public static LayAndHatchEgg AddEggs(NestBuilding nest, float layCost = LayCost, float hatchCost = HatchCost)
    {
        SceneObject obj = nest.SceneObject;
        Transform parts = obj.Transform.Find(ObjectNames.NestBuildingContainer)!;
        float floor = parts.LocalPosition.Y + (nest.enableDynamicBuilding ? nest.heightForDynBuilding : 0f) + NestFloor;
        SceneObject container = obj.AddChild(EggsName, new Vector3(0f, floor, 0f));
        for (int i = 0; i < MostEggs; i++)
        {
            float angle = MathF.Tau * i / MostEggs + 0.4f;
            SceneObject egg = container.AddChild("Egg" + i, new Vector3(DetMath.Cos(angle) * EggRing, 0f, DetMath.Sin(angle) * EggRing));

            // Each leans a little outward, as eggs do in a bowl.
            egg.Transform.LocalRotation = DetMath.AxisAngle(new Vector3(-DetMath.Sin(angle), 0f, DetMath.Cos(angle)), 0.22f);
            egg.Transform.LocalScale = new Vector3(EggSize);
            Models.AddEgg(egg);
            egg.SetActive(false);
        }

        LayAndHatchEgg store = obj.AddComponent<LayAndHatchEgg>();
        store.nest = container;
        store.neededEnergyForLayingEgg = layCost;
        store.neededEnergyForHatchingEgg = hatchCost;
        return store;
    }

    /// <summary>The "DeathBehaviour" object with the duck's starting spot (where the duck is now), the alligator's spots and the screens.</summary>
    public static (DeathBehaviour Death, DeathScreenObjects Screens) AddDeath(GameEngine engine, SceneObject duck, SceneObject controls, IReadOnlyList<Vector3> alligatorSpots, SceneObject? nestProgress = null)
    {
        var startingSpot = new SceneObject(engine, DuckStartingSpotName);
        startingSpot.Transform.SetPositionAndRotation(duck.Transform.Position, duck.Transform.Rotation);

        var spots = new SceneObject(engine, AlligatorMoveSpotsName);
        foreach (Vector3 spot in alligatorSpots)
        {
            spots.AddChild("Spot", spot);
        }

        var holder = new SceneObject(engine, DeathBehaviourName);
        holder.AddComponent<RespawnGrace>();
        DeathBehaviour death = holder.AddComponent<DeathBehaviour>();
        death.controls = controls;
        death.duckStartingSpot = startingSpot.Transform;
        death.alligatorMoveSpots = spots.Transform;

        DeathScreenObjects screens = DeathScreens.AddToLevel(engine, death, nestProgress);
        death.youDied = screens.YouDied;
        death.respawnToNest = screens.RespawnToNest;

        // The first death in play finds its routine made.
        engine.Scenes.Prepare(_ => death.DuckDied(0f, null!).MakeAhead());
        return (death, screens);
    }
}
