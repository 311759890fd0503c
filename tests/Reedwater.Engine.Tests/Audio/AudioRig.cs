using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Audio;

/// <summary>An engine with one scene of sound sources, stepped in 1/60 s frames; the mix can be rendered by hand or captured per frame.</summary>
internal sealed class AudioRig
{
    public const int Rate = AudioSystem.LogicalSampleRate;

    public AudioRig()
    {
        Engine = new GameEngine(new EngineOptions { Seed = 3, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        Engine.Scenes.Open("Sound", _ => { });
        Effects = Mixer.AddGroup("Effects");
        Music = Mixer.AddGroup("Music");
        Mixer.Expose("sound_volume", Effects);
        Mixer.Expose("music_volume", Music);
    }

    /// <summary>A group for effects and one for music, as a game would declare them, with their levels exposed.</summary>
    public AudioMixerGroup Effects { get; }

    public AudioMixerGroup Music { get; }

    public GameEngine Engine { get; }

    public AudioMixer Mixer => Engine.Audio.Mixer;

    /// <summary>A source on its own object, playing <paramref name="clip"/> through <paramref name="group"/> (null: master).</summary>
    public AudioSource Source(AudioClip? clip, AudioMixerGroup? group = null, string name = "Source")
    {
        AudioSource source = new SceneObject(Engine, name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Output = group;
        return source;
    }

    public float[] Render(int frames, int rate = Rate)
    {
        var output = new float[frames];
        Mixer.Render(output, rate);
        return output;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(1f / 60f);
        }
    }

    /// <summary>A clip holding one value throughout, so a mixed sample shows the gain it went through.</summary>
    public static AudioClip Constant(float value, int samples, int rate = Rate) =>
        new("constant", Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>A clip whose sample i is i / length: the mix shows exactly where the playhead was.</summary>
    public static AudioClip Ramp(int samples, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, samples).Select(i => i / (float)samples).ToArray(), rate);
}

/// <summary>A device that keeps everything written to it.</summary>
internal sealed class CapturedOutput(int sampleRate) : IAudioOutput
{
    public int SampleRate { get; } = sampleRate;

    public List<float> Samples { get; } = new();

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples)
        {
            Samples.Add(s);
        }
    }
}
