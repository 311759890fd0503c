using System.Numerics;
using Nest;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using Reedwater.Game.Procedural.Sounds;
using Sound;
using Spawning;
using UI;

namespace Reedwater.Game.Builders.World;

/// <summary>What a level puts on its water besides the duck: the spawners with their spots and containers, and the nests on the rocks.</summary>
public static class LevelProps
{
    public const string PeaSpawnSpots = "PeaSpawnSpots";
    public const string Peas = "Peas";
    public const string NestPrefix = "Nest";

    /// <summary>Pile mode: how far the finished pile rises; it starts sunk this deep in the rock.</summary>
    public const float PileRise = 0.26f;

    /// <summary>How far beyond the rock's solid edge the duck is still "at the nest".</summary>
    public const float NestReach = 0.5f;

    /// <summary>The stick and pea containers, their spawn spots and the object with both spawners.</summary>
    public static (StickSpawner Sticks, PeaSpawner Peas) AddSpawners(GameEngine engine, PondLayout layout)
    {
        SceneObject sticks = engine.Find(ObjectNames.CollectableSticks) ?? new SceneObject(engine, ObjectNames.CollectableSticks);
        var peas = new SceneObject(engine, Peas);
        SceneObject stickSpots = SpawnerSetup.AddSpots(engine, ObjectNames.StickSpawnSpots, layout.StickSpots);
        SceneObject peaSpots = SpawnerSetup.AddSpots(engine, PeaSpawnSpots, layout.PeaSpots);

        var spawning = new SceneObject(engine, ObjectNames.SpawningBehaviour);
        StickSpawner stickSpawner = spawning.AddComponent(SpawnerSetup.Configure(new StickSpawner(), layout.Sticks, [.. PropTemplates.Sticks], sticks, stickSpots, PondLayout.SpawnRadius));
        PeaSpawner peaSpawner = spawning.AddComponent(SpawnerSetup.Configure(new PeaSpawner(), layout.Peas, [PropTemplates.Pea], peas, peaSpots, PondLayout.SpawnRadius));
        return (stickSpawner, peaSpawner);
    }

    /// <summary>One nest per <see cref="PondLayout.Nests"/> entry, each on its rock, under "DuckNests"; in that order.</summary>
    public static NestBuilding[] AddNests(GameEngine engine, PondLayout layout)
    {
        AudioClip finishedSound = SoundBank.Of(engine).NestFinished;
        var parent = new SceneObject(engine, ObjectNames.DuckNests);
        var nests = new NestBuilding[layout.Nests.Length];
        for (int i = 0; i < nests.Length; i++)
        {
            NestSpot spot = layout.Nests[i];
            nests[i] = AddNest(parent, layout.Rocks[spot.Rock], spot, finishedSound);
        }

        return nests;
    }

    /// <summary>
    /// A nest on a rock: a trigger volume a little wider than the rock, the finished sound and burst, and the
    /// container of its three parts (hidden until built). A pile is the whole nest in one part, sunk in the rock
    /// and rising with the count.
    /// </summary>
    public static NestBuilding AddNest(SceneObject parent, RockSpot rock, NestSpot spot, AudioClip? finishedSound)
    {
        SceneObject nest = parent.AddChild(NestPrefix, new Vector3(rock.X, 0f, rock.Z));
        nest.Tag = ObjectNames.NestTag;
        nest.AddComponent(new SphereCollider { Radius = rock.Radius * 0.9f + NestReach, IsTrigger = true });

        float top = Models.RockTop(rock.Radius);
        SceneObject container = nest.AddChild(ObjectNames.NestBuildingContainer, new Vector3(0f, spot.Pile ? top - PileRise : top, 0f));
        if (spot.Pile)
        {
            SceneObject pile = container.AddChild("Pile");
            for (int layer = 0; layer < 3; layer++)
            {
                Models.AddNestPart(pile.AddChild("Part" + layer), layer);
            }

            pile.SetActive(false);
        }
        else
        {
            for (int layer = 0; layer < 3; layer++)
            {
                SceneObject part = container.AddChild("Part" + layer);
                Models.AddNestPart(part, layer);
                part.SetActive(false);
            }
        }

        nest.AddComponent(new AudioSource { Clip = finishedSound, Output = nest.Engine.Audio.Mixer.Effects });
        NestEffectTrigger effects = nest.AddComponent<NestEffectTrigger>();
        effects.nestIsFinishedEffect = Reedwater.Game.Builders.Actors.Effects.AddNestFinished(nest);

        NestBuilding building = nest.AddComponent<NestBuilding>();
        building.neededSticks = spot.NeededSticks;
        building.enableDynamicBuilding = spot.Pile;
        building.heightForDynBuilding = spot.Pile ? PileRise : 0f;

        NestSpotMarker marker = nest.AddComponent<NestSpotMarker>();
        marker.nest = building;
        marker.ring = Models.AddNestSpotRing(nest, NestSpotMarker.MarkerName, rock.Radius * 0.62f, top + 0.05f);
        return building;
    }

    /// <summary>The counters on screen: energy, ducklings and the progress of <paramref name="nest"/>.</summary>
    public static StickBar AddCounters(HudObjects hud, NestBuilding nest)
    {
        hud.EnergyLabel.SceneObject.AddComponent<PeaBar>();
        hud.DucklingsLabel.SceneObject.AddComponent<DucklingShow>();
        StickBar bar = hud.NestProgress.AddComponent<StickBar>();
        bar.stickStatistic = hud.StickStatistic;
        bar.nestButton = hud.NestButton;
        bar.text = hud.StickText;
        bar.nest = nest;
        return bar;
    }
}
