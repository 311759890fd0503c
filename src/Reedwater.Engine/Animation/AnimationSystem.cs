namespace Reedwater.Engine.Animation;

/// <summary>Advances animation controllers, clip players and particle effects once per frame in game time.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }

    internal void Update()
    {
    }
}
