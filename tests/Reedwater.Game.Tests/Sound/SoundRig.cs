using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Sound;

namespace Reedwater.Game.Tests.Sound;

/// <summary>A bare engine (no game installed) with one scene for sound players, stepped in 1/60 s frames.</summary>
internal sealed class SoundRig
{
    public SoundRig(int seed = 11)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        Engine.Scenes.Open("Sound", _ => { });
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>A sound player of type <typeparamref name="T"/> with its source in the effects group, after its first frame.</summary>
    public (T Player, AudioSource Source) Player<T>(params AudioClip[] clips) where T : AudioManager, new()
    {
        var obj = new SceneObject(Engine, typeof(T).Name);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Output = Engine.Audio.Mixer.Effects;
        T player = obj.AddComponent<T>();
        player.soundClips.AddRange(clips);
        Host.StepOne();
        return (player, source);
    }

    /// <summary>A clip of <paramref name="seconds"/> of quiet noise-free signal.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioSystem.LogicalSampleRate)]);
}
