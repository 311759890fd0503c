using System.Numerics;
using Controllers;
using Inventory;
using LeavingScene.Save;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using Tasks;
using UI;

namespace Reedwater.Game.Builders;

/// <summary>Builds a level: its pond and rocks, sticks, peas and nests, the duck, the camera that follows it and the counters on screen.</summary>
public static class LevelScene
{
    /// <summary>Where the camera sits from the duck at the start: behind, a little to the side and above, so the duck shows its beak.</summary>
    public static readonly Vector3 CameraOffset = new(1.8f, 4.6f, -4.9f);

    /// <summary>The object that frames the level's save.</summary>
    public const string LevelSave = "LevelSave";

    /// <summary>Builds <paramref name="level"/> into the scene being opened and hands back its main parts.</summary>
    public static LevelObjects Build(GameEngine engine, LevelDefinition level)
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
        WildlifeSetup.AddToLevel(engine, level);

        SceneObject camera = PondScenery.AddCamera(engine, start + CameraOffset, start + new Vector3(0f, 0.4f, 1.5f));
        camera.AddComponent<PlayerFollow>().PlayerTransform = duck.Transform;

        Analytics.AnalyticsSetup.AddToLevel(engine);
        Sound.DuckSounds sounds = Sound.SoundSetup.AddToLevel(engine, duck);
        ControlsObjects actions = DuckActions.AddToLevel(engine, duck, sounds);
        HudObjects hud = Hud.AddToLevel(engine);
        Captions.AddToLevel(engine, hud.Canvas, duck.Transform, nests);
        StickBar stickBar = LevelProps.AddCounters(hud, nests[0]);
        SceneObject controls = engine.Find(ControlsPanel.ControlsName)!;
        EggsAndDeathObjects eggsAndDeath = EggsAndDeath.AddToLevel(engine, level, duck, nests, controls, hud.NestProgress);
        eggsAndDeath.Screens.YouDied.GetComponent<DeathScreen>()!.stickBar = stickBar;
        NestGuideObjects guide = NestGuide.AddToLevel(engine, duck, nests, eggsAndDeath.Eggs, hud, stickBar, controls, eggsAndDeath.Death);

        Sound.SoundSettings.For(engine);
        LoadingScene loading = LoadingScreenUi.Add(engine);
        PauseMenuObjects pauseMenu = PauseMenuUi.Build(engine, level.Title, level.Tasks.Rows, loading, hud.Canvas, guide.Menu.Root, controls);

        LevelHint hint = new SceneObject(engine, "LevelHint").AddComponent<LevelHint>();
        hint.title = level.Title;
        TutorialSetup.AddToLevel(engine, level.Advice, duck, nests);
        FpsOverlayToggle.AddToScene(engine);

        SceneObject nestsParent = nests[0].Transform.Parent!.SceneObject;
        nestsParent.AddComponent<SaveNests>();
        TasksUpdater tasks = TaskSetup.AddToLevel(engine, level.Tasks, nestsParent, duck.GetComponent<StickInventory>()!);
        TaskUI panel = TaskSetup.AddPanel(level.Tasks, pauseMenu.Root, tasks, pauseMenu);
        panel.completeTexts = pauseMenu.Complete;
        if (nests.Length > 1)
        {
            PauseMenuUi.AddNestSticks(pauseMenu.TasksMenuBackground, level.Tasks.Rows, nests);
        }

        new SceneObject(engine, LevelSave).AddComponent<SaveScene>();

        HudClearOfPlay clear = hud.Canvas.AddComponent<HudClearOfPlay>();
        clear.camera = camera.GetComponent<Reedwater.Engine.Rendering.Camera>()!;
        foreach (string name in new[] { ControlsPanel.DashButtonName, ControlsPanel.QuackButtonName })
        {
            clear.buttons.Add(controls.Transform.Find(name)!.SceneObject.GetComponent<Button>()!);
        }

        clear.buttons.Add(hud.NestButton.GetComponent<Button>()!);
        clear.buttons.Add(hud.Canvas.Transform.Find(PauseMenuUi.PauseButtonName)!.SceneObject.GetComponent<Button>()!);
        return new LevelObjects(duck, sounds, actions, nests, hud, stickBar, eggsAndDeath, guide);
    }
}

/// <summary>The parts of a built level that the tools and tests reach for without a search by name.</summary>
public sealed record LevelObjects(SceneObject Duck, Sound.DuckSounds Sounds, ControlsObjects Controls, NestBuilding[] Nests, HudObjects Hud, StickBar StickBar, EggsAndDeathObjects EggsAndDeath, NestGuideObjects Guide);
