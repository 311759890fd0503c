using System.Numerics;

namespace Reedwater.Game.Levels;

/// <summary>The start menu, build index 0: a small pond with two rocks that the title and the pond map float over.</summary>
public static class StartMenuLevel
{
    public const int BuildIndex = 0;

    public const string SceneName = "StartMenu";

    /// <summary>The menu's pond; the duck bobs on it in front of the camera rather than starting anywhere.</summary>
    public static PondLayout Pond { get; } = new(7f, 5.5f, 0.15f, 5, new Vector2(0f, 0.5f),
    [
        new(-3.2f, 1.8f, 0.9f),
        new(3.6f, 2.4f, 0.7f),
    ]);
}
