using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural.Sounds;
using Sound;

namespace Reedwater.Game.Tests.Sound;

/// <summary>
/// Level 1 as the scene sets up its sound, rendered by hand through the game's mixer in one-frame chunks:
/// the music source, the duck's four players and a nest's chime, each with the volume the scene gave it.
/// </summary>
public sealed class PondMix : IDisposable
{
    public const int Rate = 44100;

    /// <summary>Samples in one 60 Hz frame: the mixer is fed as the game feeds it.</summary>
    public const int Chunk = Rate / 60;

    private readonly GameHarness _game = new();

    public PondMix()
    {
        _game.Engine.Scenes.LoadScene(1);
        _game.Step(2);
        Music = Source(SoundSetup.MusicName);
        Quack = _game.Find(SoundSetup.QuackSoundName).GetComponent<QuackAudioManager>()!;
        Dash = _game.Find(SoundSetup.DashSoundName).GetComponent<DashAudioManager>()!;
        Eating = _game.Find(SoundSetup.EatingSoundName).GetComponent<EatingAudioManager>()!;
        Stick = _game.Find(SoundSetup.StickSoundName).GetComponent<StickBreakingAudioManager>()!;
        Nest = _game.Find(ObjectNames.DuckNests).Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        Silence();

        // Tracks are made on first hearing; here they are made at once so that every render has them whole.
        foreach (AudioClip track in Bank.MusicTracks)
        {
            _ = track.Samples;
        }

        var players = new (string Kind, AudioSource Source, IReadOnlyList<AudioClip> Clips)[]
        {
            ("music", Music, Bank.MusicTracks),
            ("effect", Source(SoundSetup.QuackSoundName), Bank.Quacks),
            ("effect", Source(SoundSetup.DashSoundName), Bank.DashWhooshes),
            ("effect", Source(SoundSetup.EatingSoundName), Bank.Gulps),
            ("effect", Source(SoundSetup.StickSoundName), [Bank.StickSnap]),
            ("effect", Nest, [Bank.NestFinished]),
        };
        foreach ((string kind, AudioSource source, IReadOnlyList<AudioClip> clips) in players)
        {
            foreach (AudioClip clip in clips)
            {
                Clips.Add(new Heard(clip.Name, clip, source, source.Volume, 1f, kind == "music"));
            }
        }

        // A quack varies at every play: its ends of the range must sit in the mix too.
        float quiet = Source(SoundSetup.QuackSoundName).Volume * MathF.Pow(10f, -SoundSetup.QuackLevelVariation / 20f);
        foreach (AudioClip quack in Bank.Quacks)
        {
            AudioSource source = Source(SoundSetup.QuackSoundName);
            Clips.Add(new Heard(quack.Name + ", lowest and quietest", quack, source, quiet, 1f - SoundSetup.QuackPitchVariation, false));
            Clips.Add(new Heard(quack.Name + ", highest and loudest", quack, source, source.Volume, 1f + SoundSetup.QuackPitchVariation, false));
        }
    }

    public GameEngine Engine => _game.Engine;

    public AudioMixer Mixer => Engine.Audio.Mixer;

    public SoundBank Bank => SoundBank.Of(Engine);

    public AudioSource Music { get; }

    public QuackAudioManager Quack { get; }

    public DashAudioManager Dash { get; }

    public EatingAudioManager Eating { get; }

    public StickBreakingAudioManager Stick { get; }

    /// <summary>The first nest's source, holding the finished chime.</summary>
    public AudioSource Nest { get; }

    /// <summary>Every clip of the game with the source it plays from and that source's level in the scene.</summary>
    public List<Heard> Clips { get; } = new();

    public void Silence()
    {
        foreach (AudioSource source in Engine.Audio.Sources)
        {
            source.Stop();
        }
    }

    /// <summary>What the mixer makes of the next <paramref name="seconds"/>, in one-frame chunks.</summary>
    public float[] Render(double seconds) => Render(new float[(int)(seconds * Rate)]);

    public float[] Render(float[] into)
    {
        Render(into.AsSpan());
        return into;
    }

    public void Render(Span<float> into)
    {
        for (int at = 0; at < into.Length; at += Chunk)
        {
            Mixer.Render(into.Slice(at, Math.Min(Chunk, into.Length - at)), Rate);
        }
    }

    /// <summary>One clip alone, from its own source at the scene's level, to its end.</summary>
    public float[] Alone(Heard heard)
    {
        Silence();
        heard.Source.Volume = heard.Volume;
        heard.Source.Pitch = heard.Pitch;
        heard.Source.Clip = heard.Clip;
        heard.Source.Play();
        return Render(heard.Clip.Length / heard.Pitch + 0.02d);
    }

    public void Dispose() => _game.Dispose();

    private AudioSource Source(string name) => _game.Find(name).GetComponent<AudioSource>()!;

    public sealed record Heard(string Name, AudioClip Clip, AudioSource Source, float Volume, float Pitch, bool IsMusic);
}
