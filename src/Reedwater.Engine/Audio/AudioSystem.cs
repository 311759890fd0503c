namespace Reedwater.Engine.Audio;

/// <summary>Every audio source of the world and the one mixer they play through.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }

    /// <summary>Moves playback along by one frame of real time.</summary>
    internal void Update()
    {
    }
}
