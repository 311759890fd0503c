using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Game.Creatures;
using Reedwater.Game.Scenes;

namespace Reedwater.Game.Tests.Levels;

/// <summary>
/// A small level of our own, built by the level builder from its definition as the game builds its ponds:
/// a round pond with one rock and its nest, a few stick and pea spots with nothing spawned at the start,
/// level 1's tasks, no advice and no creatures unless asked. It opens as build index 1.
/// </summary>
internal static class TestLevel
{
    /// <summary>The pond's radius: the walls stand this far from the middle.</summary>
    public const float Radius = 20f;

    /// <summary>Sticks the test pond's nests need.</summary>
    public const int Needed = 5;

    /// <summary>The rock of the small pond, far off in the north-east, out of the way of what the tests place.</summary>
    public static readonly RockSpot Rock = new(13f, 13f, 0.8f);

    /// <summary>One rock and its nest, a stick spot and a pea spot, the duck at the middle.</summary>
    public static PondLayout Pond(Vector3? duckAt = null, params Vector3[] nestsAt)
    {
        Vector3 duck = duckAt ?? Vector3.Zero;
        RockSpot[] rocks = nestsAt.Length == 0 ? [Rock] : [.. nestsAt.Select(at => new RockSpot(at.X, at.Z, 0.8f))];
        return new(Radius, Radius, 0f, 1, new Vector2(duck.X, duck.Z), rocks)
        {
            Nests = [.. rocks.Select((_, i) => new NestSpot(i, Needed, Pile: false))],
            StickSpots = [new Vector2(-6f, 6f)],
            PeaSpots = [new Vector2(6f, 6f)],
        };
    }

    /// <summary>The level around <paramref name="pond"/>: level 1's tasks, no advice, and the creatures asked for.</summary>
    public static LevelDefinition Definition(PondLayout pond, AlligatorTuning? alligator = null, WildlifePlan? wildlife = null) =>
        new(
            BuildIndex: 1,
            SceneName: WillowPond.Definition.SceneName,
            Title: "Test Pond",
            Pond: pond,
            Wildlife: wildlife,
            Alligator: alligator,
            Tasks: WillowPond.Definition.Tasks,
            Advice: new LevelAdvice(AdviceForm.None),
            MapSpot: Vector2.Zero);

    /// <summary>
    /// Opens <paramref name="level"/> after the start menu has made the shared store, with <paramref name="beforeOpen"/>
    /// run on that store first (what a save would bring back), closes the task list it opens on, as a player does, and plays one frame.
    /// <paramref name="extra"/> runs last in the scene.
    /// </summary>
    public static LevelObjects Open(GameHarness game, LevelDefinition level, Action<GameData>? beforeOpen = null, Action<GameEngine, LevelObjects>? extra = null)
    {
        game.Step();
        beforeOpen?.Invoke(GlobalControl.Instance.savedGame);
        LevelObjects built = null!;
        game.Open(level.BuildIndex, e =>
        {
            built = LevelScene.Build(e, level);
            extra?.Invoke(e, built);
        });
        game.Step();
        game.Engine.FindObjectOfType<UI.MainMenu>()!.Resume();
        game.Step();
        return built;
    }
}
