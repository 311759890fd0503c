/*
 * Checks that each level's spawners, sticks, peas, nests and counters are wired together and
 * within the duck's reach. Some tests play the level and compare its objects with the PondLayout
 * it was built from. Others need no engine and check the layout's geometry alone, so a badly
 * placed spot fails with a message naming it. The last test looks across the levels, to keep both
 * nest styles and both spawning modes in use.
 */
using System.Numerics;
using Analytics;
using Nest;
using Props;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using Reedwater.Game.Procedural.Sounds;
using Sound;
using Spawning;
using UI;

namespace Reedwater.Game.Tests.Levels;

/// <summary>Every level holds the spawners, sticks, peas, nests and counters the code looks up, placed where the duck can reach them.</summary>
[Collection(SharedStoreCollection.Name)]
public class LevelPropsLintTests
{
    /// <summary>
    /// These are build indexes, where 0 is the start menu. LevelDefinition.Levels starts at the
    /// first level, so the tests read it at level - 1.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    /// <summary>
    /// The caller owns the returned game and must dispose it. The level has run one frame and its
    /// task list is closed.
    /// </summary>
    private static GameHarness Level(int level)
    {
        var game = new GameHarness();
        game.PlayLevel(level);
        return game;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_spawners_fill_the_containers_with_sticks_and_peas_at_the_start(int level)
    {
        using GameHarness game = Level(level);
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        SceneObject spawning = game.Find(ObjectNames.SpawningBehaviour);
        StickSpawner sticks = spawning.GetComponent<StickSpawner>()!;
        PeaSpawner peas = spawning.GetComponent<PeaSpawner>()!;

        // Same compares references: the spawner must fill the very container that other code finds
        // by name.
        Assert.Same(game.Find(ObjectNames.CollectableSticks), sticks.targetParent);
        Assert.Same(game.Find(ObjectNames.StickSpawnSpots).Transform, sticks.spawningPointParent);
        Assert.Equal(layout.Sticks.Automatic, sticks.updateSpawnsEnabled);
        Assert.Equal(layout.Peas.Automatic, peas.updateSpawnsEnabled);
        Assert.All(sticks.spawningPointParent.Children.Concat(peas.spawningPointParent.Children), p => Assert.NotNull(p.SceneObject.GetComponent<SpawnPoint>()));

        // The counts must match the layout's start amounts exactly, so a spawner that added more
        // during the level's first frame would fail here.
        Assert.Equal(layout.Sticks.Start, sticks.targetParent.Transform.ChildCount);
        Assert.Equal(layout.Peas.Start, peas.targetParent.Transform.ChildCount);
        foreach (Transform stick in sticks.targetParent.Transform.Children)
        {
            SceneObject s = stick.SceneObject;
            Assert.Equal(ObjectNames.StickTag, s.Tag);
            Assert.NotNull(s.GetComponent<StickTriggerEnter>());
            // A stick has two colliders with different jobs: the box is a trigger and the sphere
            // is solid.
            Assert.True(s.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.False(s.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.NotNull(s.GetComponent<ClipPlayer>()!.Clip);
            Assert.Equal(0, stick.ChildCount);
            Assert.Equal(0f, stick.Position.Y);
        }

        foreach (Transform pea in peas.targetParent.Transform.Children)
        {
            Assert.Equal(ObjectNames.PeaTag, pea.SceneObject.Tag);
            Assert.NotNull(pea.SceneObject.GetComponent<PeaCollecting>());
            Assert.True(pea.SceneObject.GetComponent<Collider>()!.IsTrigger);
        }

        Assert.NotNull(game.Find(AnalyticsSetup.AnalyticsObject).GetComponent<TutorialAnalytics>());
        Assert.NotNull(game.Find(AnalyticsSetup.NestAnalyticsObject).GetComponent<NestAnalytics>());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_spawn_spot_scatters_onto_open_water_away_from_the_shore_and_the_rocks(int level)
    {
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        // The outline is computed again from the layout's own figures, so this test needs no
        // scene.
        Vector2[] outline = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        const float margin = 0.5f;

        Assert.NotEmpty(layout.StickSpots);
        Assert.NotEmpty(layout.PeaSpots);
        foreach (Vector2 spot in layout.StickSpots.Concat(layout.PeaSpots))
        {
            // The spot must be inside the pond, with the whole scatter circle and half a unit more
            // between it and the shore.
            Assert.True(PondOutline.Contains(outline, spot) && PondOutline.DistanceToEdge(outline, spot) > PondLayout.SpawnRadius + margin, $"{spot} scatters onto the shore");
            foreach (RockSpot rock in layout.Rocks)
            {
                // The rock's edge is taken at 0.9 of its radius. A spot 3 units from the centre of
                // a rock of radius 1 has a gap of 2.1, which must exceed the scatter radius plus
                // the margin.
                float gap = Vector2.Distance(spot, new Vector2(rock.X, rock.Z)) - rock.Radius * 0.9f;
                Assert.True(gap > PondLayout.SpawnRadius + margin, $"{spot} scatters into the rock at ({rock.X}, {rock.Z})");
            }
        }
    }

    // Beavers go where sticks float: a stick landing by the duck's start would have them waiting there.
    [Theory]
    [MemberData(nameof(Levels))]
    public void No_stick_spot_scatters_near_the_duck_s_start(int level)
    {
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        foreach (Vector2 spot in layout.StickSpots)
        {
            // Subtracting the scatter radius gives the closest a stick from this spot can land,
            // and that must still be 2 units from the start.
            Assert.True(Vector2.Distance(spot, layout.DuckStart) - PondLayout.SpawnRadius >= 2f, $"level {level}: sticks from {spot} land by the start {layout.DuckStart}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_nest_sits_on_its_rock_with_its_parts_sound_burst_and_a_volume_the_duck_can_reach(int level)
    {
        using GameHarness game = Level(level);
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        Transform nests = game.Find(ObjectNames.DuckNests).Transform;

        Assert.Equal(layout.Nests.Length, nests.ChildCount);
        // Two nests on the same rock would make the distinct count smaller than the number of
        // nests.
        Assert.Equal(layout.Nests.Length, layout.Nests.Select(n => n.Rock).Distinct().Count());
        for (int i = 0; i < nests.ChildCount; i++)
        {
            // The nests are matched to the layout by position, so the container must keep them in
            // the layout's order.
            NestSpot spot = layout.Nests[i];
            RockSpot rock = layout.Rocks[spot.Rock];
            SceneObject nest = nests.GetChild(i).SceneObject;
            NestBuilding building = nest.GetComponent<NestBuilding>()!;

            Assert.Equal(ObjectNames.NestTag, nest.Tag);
            Assert.Equal(new Vector3(rock.X, 0f, rock.Z), nest.Transform.Position);
            Assert.Equal((spot.NeededSticks, spot.Pile), (building.neededSticks, building.enableDynamicBuilding));
            Assert.True(building.neededSticks >= 1);

            Transform container = nest.Transform.Find(ObjectNames.NestBuildingContainer)!;
            Assert.Same(container, building.Container);
            // A pile nest has a single part in its container, and the other kind has three.
            Assert.Equal(spot.Pile ? 1 : 3, container.ChildCount);
            float top = Models.RockTop(rock.Radius);
            // A pile's container starts below the rock top by heightForDynBuilding; the other kind
            // starts level with the top. Heights are compared to four decimals.
            Assert.Equal(spot.Pile ? top - building.heightForDynBuilding : top, container.Position.Y, 4);

            // The duck stops at the rock's solid edge; the volume must reach past its body there.
            SphereCollider volume = nest.GetComponent<SphereCollider>()!;
            Assert.True(volume.IsTrigger);
            // For a rock of radius 1 the duck's centre can come no nearer than 0.9 plus its body
            // radius, so the volume's radius must be larger than that sum.
            Assert.True(volume.Radius - rock.Radius * 0.9f > PlayerDuck.BodyRadius, "the duck cannot reach the nest's volume");

            AudioSource sound = nest.GetComponent<AudioSource>()!;
            // The clip must be the instance held by this engine's sound bank; another with the
            // same content would fail.
            Assert.Same(SoundBank.Of(game.Engine).NestFinished, sound.Clip);
            Assert.Same(game.Engine.Audio.Mixer.Effects, sound.Output);
            Assert.NotNull(nest.GetComponent<NestEffectTrigger>()!.nestIsFinishedEffect);
        }

        StickBar bar = game.Engine.FindObjectOfType<StickBar>()!;
        // The bar starts on the first nest of the layout. A new game has no saved sticks, so its
        // text begins at 0.
        Assert.Same(nests.GetChild(0).SceneObject.GetComponent<NestBuilding>(), bar.nest);
        Assert.Equal("0 / " + layout.Nests[0].NeededSticks, bar.text.Text);
        Assert.NotNull(game.Engine.FindObjectOfType<PeaBar>()!.GetComponent<Reedwater.Engine.UI.TextLabel>());
        Assert.NotNull(game.Engine.FindObjectOfType<DucklingShow>()!.GetComponent<Reedwater.Engine.UI.TextLabel>());
    }

    [Fact]
    public void The_levels_use_both_ways_of_building_a_nest_and_both_ways_of_spawning()
    {
        PondLayout[] levels = [.. LevelDefinition.Levels.Select(l => l.Pond)];
        NestSpot[] nests = [.. levels.SelectMany(l => l.Nests)];
        // Keeps both arms of the pile checks above in use: if the levels had only one kind of
        // nest, the other arm would go untested.
        Assert.Contains(nests, n => n.Pile);
        Assert.Contains(nests, n => !n.Pile);
        // One level with automatic sticks and peas that are not automatic would satisfy both this
        // check and the next.
        Assert.Contains(levels, l => l.Sticks.Automatic || l.Peas.Automatic);
        Assert.Contains(levels, l => !l.Sticks.Automatic || !l.Peas.Automatic);
        Assert.All(levels, l => Assert.NotEmpty(l.Nests));
    }
}
