/*
 * Loads the scenes of the build without a display and checks that they hold the objects,
 * components and references which other code looks up. The level tests compare the running scene
 * with its LevelDefinition, so the definition is the source of the expected values. Other tests
 * cover a definition made up on the spot, build indexes that are not levels, and the shared store,
 * which a level must make when there is none. Scenes are stepped before they are inspected, so
 * that the objects have had their first frames.
 */
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Game;
using Reedwater.Game.Builders;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using UI;

namespace Reedwater.Game.Tests.Levels;

/// <summary>Every scene of the build, loaded headlessly, holds what the code looks up by name, tag and reference.</summary>
[Collection(SharedStoreCollection.Name)]
public class SceneLintTests
{
    /// <summary>
    /// Build indexes of the three levels; index 0 is the start menu and has tests of its own.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    [Fact]
    public void The_build_list_is_the_start_menu_then_the_levels()
    {
        using var game = new GameHarness();

        // The order counts, not just the names: a scene's place in this list is its build index.
        Assert.Equal(ReedwaterGame.SceneNames, game.Engine.Scenes.BuildList.Select(d => d.Name));
        Assert.Equal("StartMenu", ReedwaterGame.SceneNames[0]);
        Assert.Equal(4, game.Engine.Scenes.SceneCount);
        Assert.Equal(("StartMenu", 0), (game.Engine.Scenes.ActiveScene.Name, game.Engine.Scenes.ActiveScene.BuildIndex));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_of_the_build_is_built_from_its_own_definition_with_its_own_alligator(int level)
    {
        using var game = new GameHarness();
        LevelDefinition definition = LevelDefinition.ForBuildIndex(level);
        game.Engine.Scenes.LoadScene(level);
        game.Step();

        // The definition must agree with the build list on both index and name, or loading by one
        // would give the level of the other.
        Assert.Equal((level, game.Engine.Scenes.BuildList[level].Name), (definition.BuildIndex, definition.SceneName));
        // A second level with the same pond or the same alligator would also match and fail the
        // check, so neither can be shared between levels.
        Assert.Single(LevelDefinition.Levels, d => d.Pond == definition.Pond || d.Alligator == definition.Alligator);
        // Goes down by name from the alligator to its senses and then to the detection volume, so
        // a renamed or moved child fails here.
        SceneObject detection = game.Find(AI.AlligatorSetup.Name).Transform.Find(AI.AlligatorSetup.SensesName)!.Find(AI.AlligatorSetup.DetectionName)!.SceneObject;
        Assert.Equal(definition.Alligator!.DetectionRadius, detection.GetComponent<SphereCollider>()!.Radius);
        // The title may be drawn through either interface layer, so both command lists are
        // searched.
        Assert.Contains(game.Engine.Gui.Commands.Concat(game.Engine.UI.Commands), c => c.Text == definition.Title);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_shows_one_task_row_per_task_and_the_advice_its_definition_names(int level)
    {
        using var game = new GameHarness();
        LevelDefinition definition = LevelDefinition.ForBuildIndex(level);
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);

        TaskUI panel = game.Engine.FindObjectOfType<TaskUI>()!;
        // The panel's rows, the definition's row count and the updater's tasks must all agree in
        // number.
        Assert.Equal(definition.Tasks.Rows, panel.uiTasks.Count);
        Assert.Equal(panel.uiTasks.Count, panel.tasksUpdater.levelTasks.Count);
        // Only the tasks the definition names are compared, and in order. The list can be longer:
        // the made-up level below names one task and shows two.
        Assert.Equal(definition.Tasks.First.Select(t => t.Description), panel.tasksUpdater.levelTasks.Take(definition.Tasks.First.Length).Select(t => t.description));

        // Each form of advice has its own component type; a form that is neither of the first two
        // falls to the last arm.
        Type advice = definition.Advice.Form switch
        {
            AdviceForm.Tutorial => typeof(DisplayTutorialAdvices),
            AdviceForm.PopUps => typeof(PopUps),
            _ => typeof(PopUpsTutorialPrefabs),
        };
        // Compares the exact type, so a component derived from the expected one would not count.
        Assert.Single(game.Find(TutorialSetup.AdvicesName).Components, c => c.GetType() == advice);
    }

    [Fact]
    public void A_made_up_level_is_built_from_its_definition_alone()
    {
        // One rock with a nest, no wildlife, a task of its own and pop-up advice: nothing of the build's levels.
        var made = new LevelDefinition(
            BuildIndex: 2,
            SceneName: "Level2",
            Title: "Test Mere",
            Pond: new(8f, 6f, 0.1f, 3, new Vector2(0f, -3f), [new(2f, 2f, 1f)])
            {
                Nests = [new(0, 4, Pile: false)],
                StickSpots = [new(-2f, 1f)],
                PeaSpots = [new(3f, -1f)],
                Sticks = new(Start: 2),
                Peas = new(Start: 1),
            },
            Wildlife: null,
            Alligator: new(Speed: 1f, ChaseSpeedBonus: 0.5f, DetectionRadius: 2f, Waypoints: 4),
            Tasks: TaskSet.Of<global::Tasks.Level_2_Tasks, Lv2TaskUI>(new TaskStep(TaskKind.CollectSticks, "Carry two sticks", 2)),
            Advice: new(AdviceForm.PopUps, "A mere to test on."),
            MapSpot: Vector2.Zero);
        // The game is installed first, so the shared store exists before the made-up level
        // replaces the start menu under the name of build index 2.
        using var game = new GameHarness();
        game.Open(2, e => LevelScene.Build(e, made));
        game.Step(2);

        Assert.Contains(game.Engine.Gui.Commands.Concat(game.Engine.UI.Commands), c => c.Text == made.Title);
        TaskUI panel = game.Engine.FindObjectOfType<TaskUI>()!;
        // The definition gives only the first task. The second comes with the level's task set,
        // and its goal of 1 matches the one nest in the pond.
        Assert.Equal(["Carry two sticks 0/2", "Build all the nests 0/1"], panel.tasksUpdater.levelTasks.Select(t => $"{t.description} {t.progression}/{t.goal}"));
        Assert.Equal(2, panel.uiTasks.Count);
        // Without wildlife there must be no lodges. The engine's own Find is used because it
        // returns null, where the harness's Find throws.
        Assert.Null(game.Engine.Find(Reedwater.Game.Builders.Actors.BeaverLodges.Lodges));
        Assert.Equal(made.Advice.Opening, TutorialSetup.TextOf(game.Find(TutorialSetup.AdvicesName).GetComponent<PopUps>()!.objective).Text);
    }

    // Columns: a build index that is not a level.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_build_index_that_is_no_level_is_a_clear_error(int buildIndex)
    {
        // The indexes cover the start menu, the first number past the last level, a negative
        // number and the largest int. Each must give this exception and not a failed array access.
        var thrown = Assert.Throws<ArgumentOutOfRangeException>(() => LevelDefinition.ForBuildIndex(buildIndex));

        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter's
        // details after the message.
        Assert.StartsWith($"Level {buildIndex} is not in the build: the levels are 1 to 3", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_menu_holds_the_store_and_the_title()
    {
        using var game = new GameHarness();
        game.Step(2);

        SceneObject store = game.Find(ObjectNames.GlobalControl);
        // The static instance and the component found in the scene must be one object, or code
        // using one would miss changes made through the other.
        Assert.Same(GlobalControl.Instance, store.GetComponent<GlobalControl>());
        Assert.NotNull(game.Engine.FindObjectOfType<MenuHandler>());
        Assert.NotNull(game.Engine.FindObjectOfType<Camera>());
        // The start menu has no duck, so a lookup by the player tag must come back empty.
        Assert.Null(game.Engine.FindWithTag(ObjectNames.PlayerTag));
        Assert.Contains(game.Engine.UI.Commands, c => c.Text == StartMenuUi.Title);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_holds_the_duck_its_camera_the_shore_and_the_containers(int level)
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);
        Assert.Equal((ReedwaterGame.SceneNames[level], level), (game.Engine.Scenes.ActiveScene.Name, game.Engine.Scenes.ActiveScene.BuildIndex));

        // The duck is looked up by tag and then by name, and both ways must lead to the same
        // object.
        SceneObject duck = game.Engine.FindWithTag(ObjectNames.PlayerTag)!;
        Assert.Equal(ObjectNames.Duck, duck.Name);
        Assert.Same(duck, game.Find(ObjectNames.Duck));
        Transform carried = duck.Transform.Find(ObjectNames.CarriedSticks)!;
        Assert.NotNull(carried);
        Assert.NotNull(duck.Transform.Find(ObjectNames.Effects));
        Collider cone = duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<Collider>()!;
        Assert.True(cone.IsTrigger);
        // The quacking cone starts disabled, so it touches nothing while the duck is silent.
        Assert.False(cone.Enabled);

        Assert.NotNull(duck.GetComponent<CharacterControl>());
        Assert.NotNull(duck.GetComponent<AnimationController>());
        Assert.NotNull(duck.GetComponent<EnergyInventory>());
        Assert.NotNull(duck.GetComponent<DucklingsInventory>());
        // The inventory must point at the same child that is found by name, since picked-up sticks
        // are hung under it.
        Assert.Same(carried, duck.GetComponent<StickInventory>()!.carriedSticks);
        Collider body = duck.GetComponent<Collider>()!;
        Assert.False(body.IsTrigger);
        RigidBodyConstraints constraints = duck.GetComponent<RigidBody>()!.Constraints;
        RigidBodyConstraints floating = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        // The mask keeps just these three flags: the duck must stay at its height and not tip
        // over, while further constraints are allowed.
        Assert.Equal(floating, constraints & floating);
        Assert.True(duck.GetComponent<RigidBody>()!.Drag > 0f);

        PlayerFollow follow = game.Engine.FindObjectOfType<PlayerFollow>()!;
        Assert.NotNull(follow.GetComponent<Camera>());
        // The camera must already be following this duck when play starts.
        Assert.Same(duck.Transform, follow.PlayerTransform);

        Assert.NotNull(game.Engine.Find(ObjectNames.CollectableSticks));
        Assert.NotNull(game.Engine.FindObjectOfType<Light>());
        Assert.Same(GlobalControl.Instance, game.Find(ObjectNames.GlobalControl).GetComponent<GlobalControl>());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_shore_wall_faces_into_the_pond_and_the_duck_and_rocks_are_well_inside_it(int level)
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        // Built from the same layout figures as the level, so the scene can be measured against it
        // without reading the shore back from the mesh.
        Vector2[] outline = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        Vector2 centre = PondOutline.Centroid(outline);

        ReverseWallCollider wall = game.Engine.FindObjectOfType<ReverseWallCollider>()!;
        Mesh mesh = wall.GetComponent<MeshFilter>()!.Mesh!;
        // The collider shares the filter's mesh, so what the loop below proves about the triangles
        // also holds for collisions.
        Assert.Same(mesh, wall.GetComponent<MeshCollider>()!.SharedMesh);
        int[] triangles = mesh.GetTriangles(0);
        Assert.NotEmpty(triangles);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[triangles[i]], b = mesh.Vertices[triangles[i + 1]], c = mesh.Vertices[triangles[i + 2]];
            // The cross product points to the side set by the order of the corners. With the
            // pond's centre at 0 and a wall triangle at x = 5, inward is about -5 along x, so a
            // face pointing to -x gives a positive product and passes. Only the sign matters, and
            // a triangle with no area gives 0 and fails.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 inward = new Vector3(centre.X, 0f, centre.Y) - (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, inward) > 0f, $"triangle {i / 3} faces out of the pond");
            // The stored normals are separate data from the corner order, so they are checked too,
            // at the first corner of each triangle.
            Assert.True(Vector3.Dot(mesh.Normals[triangles[i]], inward) > 0f, $"normal of triangle {i / 3} points out of the pond");
        }

        Vector3 duck = game.Find(ObjectNames.Duck).Transform.Position;
        Assert.True(PondOutline.DistanceToEdge(outline, new Vector2(duck.X, duck.Z)) > 1.5f);
        Assert.True(PondOutline.Contains(outline, new Vector2(duck.X, duck.Z)));
        foreach (RockSpot rock in layout.Rocks)
        {
            var spot = new Vector2(rock.X, rock.Z);
            // The rock's centre must be inside the outline, with at least a unit of open water
            // between the rock's edge and the shore.
            Assert.True(PondOutline.Contains(outline, spot) && PondOutline.DistanceToEdge(outline, spot) > rock.Radius + 1f, $"rock at {spot} is too near the shore");
            // The same unit of room is kept between the rock's edge and the duck's position.
            Assert.True(Vector2.Distance(spot, new Vector2(duck.X, duck.Z)) > rock.Radius + 1f, $"rock at {spot} is on the duck");
        }

        Assert.Equal(layout.Rocks.Length, game.Find("Rocks").Transform.ChildCount);
    }

    [Fact]
    public void The_three_ponds_differ_in_size_and_rocks()
    {
        PondLayout[] levels = [.. LevelDefinition.Levels.Select(l => l.Pond)];
        Assert.Equal(3, levels.Length);
        // Three distinct counts mean that no two ponds have the same number of rocks.
        Assert.Equal(3, levels.Select(l => l.Rocks.Length).Distinct().Count());
        // The radii are compared as pairs, so two ponds may share one radius but not both.
        Assert.Equal(3, levels.Select(l => (l.RadiusX, l.RadiusZ)).Distinct().Count());
    }

    [Fact]
    public void A_level_started_on_its_own_makes_the_store_it_needs()
    {
        using var game = new GameHarness(install: false);
        ReedwaterGame.Install(game.Engine);
        // Removes the store that the start menu made. The step lets the removal take effect, and
        // the static reference must then be null.
        GlobalControl.Instance.SceneObject.Engine.Destroy(GlobalControl.Instance.SceneObject);
        game.Step();
        Assert.Null(GlobalControl.Instance);

        // With no store left, the level has to make one before the duck's inventories read their
        // records.
        game.Engine.Scenes.LoadScene(2);
        game.Step(2);

        Assert.NotNull(GlobalControl.Instance);
        // There is one record for each scene of the build, the start menu included, so a build
        // index can be used directly as the position.
        Assert.Equal(4, GlobalControl.Instance.savedGame.savedScenes.Length);
        Assert.Equal(0f, game.Find(ObjectNames.Duck).GetComponent<EnergyInventory>()!.energy);
    }
}
