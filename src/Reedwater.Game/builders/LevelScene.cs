using System.Numerics;
using Controllers;
using Inventory;
using LeavingScene.Save;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Content;
using Tasks;
using UI;

namespace Reedwater.Game.Scenes;

/// <summary>Builds a level: its pond and rocks, sticks, peas and nests, the duck, the camera that follows it and the counters on screen.</summary>
public static class LevelScene
{
    /// <summary>Where the camera sits from the duck at the start: behind, a little to the side and above, so the duck shows its beak.</summary>
    public static readonly Vector3 CameraOffset = new(1.8f, 4.6f, -4.9f);

    /// <summary>The object that frames the level's save.</summary>
    public const string LevelSave = "LevelSave";

    public static void Build(GameEngine engine, LevelDefinition level)
    {
        PondLayout layout = level.Pond;
        // A level started on its own (not from the start menu) still needs the store its stores read.
        if (engine.Find(ObjectNames.GlobalControl) is null)
        {
            new SceneObject(engine, ObjectNames.GlobalControl).AddComponent<GlobalControl>();
        }

        Vector2[] outline = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        PondScenery.AddSun(engine);
        PondScenery.AddPond(engine, outline, layout.Seed, walls: true);
        PondScenery.AddRocks(engine, layout.Rocks, layout.Seed);
        LevelProps.AddSpawners(engine, layout);
        NestBuilding[] nests = LevelProps.AddNests(engine, layout);

        var start = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        SceneObject duck = PlayerDuck.Build(engine, start, Quaternion.Identity);
        AI.CreatureSetup.AddToLevel(engine, level);
        Creatures.WildlifeSetup.AddToLevel(engine, level);

        SceneObject camera = PondScenery.AddCamera(engine, start + CameraOffset, start + new Vector3(0f, 0.4f, 1.5f));
        camera.AddComponent<PlayerFollow>().PlayerTransform = duck.Transform;

        Analytics.AnalyticsSetup.AddToLevel(engine);
        Sound.DuckSounds sounds = Sound.SoundSetup.AddToLevel(engine, duck);
        DuckActions.AddToLevel(engine, duck, sounds);
        HudObjects hud = Hud.AddToLevel(engine);
        StickBar stickBar = LevelProps.AddCounters(hud, nests[0]);
        SceneObject controls = engine.Find(ControlsPanel.ControlsName)!;
        EggsAndDeathObjects eggsAndDeath = EggsAndDeath.AddToLevel(engine, level, duck, nests, controls);
        eggsAndDeath.Screens.RespawnToNest.GetComponent<RespawnToNestScreen>()!.hiddenBehind = hud.NestProgress;
        NestGuideObjects guide = NestGuide.AddToLevel(engine, duck, nests, eggsAndDeath.Eggs, hud, stickBar, controls, eggsAndDeath.Death);

        Sound.SoundSettings.For(engine);
        LoadingScene loading = LoadingScreenUi.Add(engine);
        PauseMenuObjects pauseMenu = PauseMenuUi.Build(engine, layout.Title, layout.TaskRows, loading, hud.Canvas, guide.Menu.Root, controls);

        LevelHint hint = new SceneObject(engine, "LevelHint").AddComponent<LevelHint>();
        hint.title = layout.Title;
        AddAdvice(engine, layout, duck, nests);
        FpsOverlayToggle.AddToScene(engine);

        SceneObject nestsParent = nests[0].Transform.Parent!.SceneObject;
        nestsParent.AddComponent<SaveNests>();
        TasksUpdater tasks = TaskSetup.AddToLevel(engine, layout.Tasks, nestsParent, duck.GetComponent<StickInventory>()!);
        TaskUI panel = layout.TaskPanel(pauseMenu.Root);
        panel.tasksUpdater = tasks;
        panel.uiTasks.AddRange(pauseMenu.TaskRows);
        panel.levelComplete = pauseMenu.LevelComplete;
        panel.tasksMenuBackground = pauseMenu.TasksMenuBackground;
        panel.nextLevel = pauseMenu.NextLevel;
        new SceneObject(engine, LevelSave).AddComponent<SaveScene>();
    }

    // The first pond teaches with the duck's thoughts; the later ones only nudge.
    private static void AddAdvice(GameEngine engine, PondLayout layout, SceneObject duck, NestBuilding[] nests)
    {
        switch (Array.IndexOf(PondLayout.Levels, layout))
        {
            case 0:
                TutorialSetup.AddTextForm(engine, duck);
                break;
            case 1:
                TutorialSetup.AddPopUpForm(engine, duck, "Two rocks to build on this time... \nEach nest needs its own sticks.");
                break;
            case 2:
                TutorialSetup.AddFixedForm(engine, "Three nests to build on the old mill lake... \nand the alligator knows every reed here.", nests, duck);
                break;
        }
    }
}
