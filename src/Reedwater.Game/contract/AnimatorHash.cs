using Reedwater.Engine.Animation;

namespace Reedwater.Game.Contract;

/// <summary>Animation parameters are addressed by a hash of their name; the engine's controller defines it.</summary>
public static class AnimatorHash
{
    public static int Of(string name) => AnimationController.StringToHash(name);
}
