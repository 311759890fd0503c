using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;
using UI;

namespace Reedwater.Game.Builders;

/// <summary>The start menu: the shared store, and the title menu and pond map over a small pond with a duck bobbing on it.</summary>
public static class StartMenuScene
{
    public static void Build(GameEngine engine)
    {
        new SceneObject(engine, ObjectNames.GlobalControl).AddComponent<GlobalControl>();
        Analytics.AnalyticsSetup.AddToStartMenu(engine);
        Sound.SoundSetup.AddToStartMenu(engine);

        PondLayout pond = StartMenuLevel.Pond;
        Vector2[] outline = PondOutline.Blob(pond.RadiusX, pond.RadiusZ, pond.Wobble, pond.Seed);
        PondScenery.AddSun(engine);
        PondScenery.AddPond(engine, outline, pond.Seed, walls: false);
        PondScenery.AddRocks(engine, pond.Rocks, pond.Seed);

        // The duck turns slowly in front of the camera, a little below the title.
        var duck = new SceneObject(engine, "MenuDuck");
        duck.Transform.SetPositionAndRotation(new Vector3(pond.DuckStart.X, 0f, pond.DuckStart.Y), MathX.Euler(0f, 200f, 0f));
        duck.Transform.LocalScale = new Vector3(1.3f);
        duck.AddComponent<BobOnWater>();
        Models.AddDuck(duck);

        PondScenery.AddCamera(engine, new Vector3(0f, 2.1f, -3.9f), new Vector3(0f, 0.75f, 0.5f));
        Sound.SoundSettings.For(engine);
        UI.GameControls.For(engine);
        LoadingScene loading = LoadingScreenUi.Add(engine);
        StartMenuUi.Build(engine, loading);
        FpsOverlayToggle.AddToScene(engine);
    }
}
