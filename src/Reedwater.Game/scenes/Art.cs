using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Game.Scenes;

/// <summary>
/// Where the scenes get their models and shore decor. The stand-ins serve until the content folder's
/// models are in; then these three lines call <c>Models</c> and <c>Decor</c> of Reedwater.Game.Content.
/// </summary>
internal static class Art
{
    public static void AddDuck(SceneObject duck) => StandInArt.AddDuck(duck);

    public static void AddRock(SceneObject rock, float radius, int seed) => StandInArt.AddRock(rock, radius, seed);

    public static void AddShore(SceneObject parent, Vector2[] outline, int seed) => StandInArt.AddShore(parent, outline, seed);
}
