using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, made once per engine. The short effects are made at once; the music tracks
/// are made the first time something renders them, so headless runs never pay for them.
/// </summary>
public sealed class SoundBank
{
    public const int QuackCount = 4;
    public const int WhooshCount = 3;
    public const int GulpCount = 3;

    private SoundBank()
    {
        Quacks = Many("Quack", QuackCount, SoundEffects.Quack);
        DashWhooshes = Many("Dash whoosh", WhooshCount, SoundEffects.Whoosh);
        Gulps = Many("Gulp", GulpCount, SoundEffects.Gulp);
        StickSnap = new AudioClip("Stick snap", SoundEffects.StickSnap(), Synth.Rate);
        NestFinished = new AudioClip("Nest finished", SoundEffects.NestChime(), Synth.Rate);
        MusicTracks = Tunes.All.Select(t => new AudioClip(t.Name, t.SampleCount, Synth.Rate, () => MusicRenderer.Render(t))).ToArray();
    }

    /// <summary>Several quacks, none quite like another.</summary>
    public IReadOnlyList<AudioClip> Quacks { get; }

    /// <summary>The rush of a dash.</summary>
    public IReadOnlyList<AudioClip> DashWhooshes { get; }

    /// <summary>Swallowing sounds for eating.</summary>
    public IReadOnlyList<AudioClip> Gulps { get; }

    public AudioClip StickSnap { get; }

    /// <summary>The chime of a finished nest.</summary>
    public AudioClip NestFinished { get; }

    /// <summary>The playlist's tunes, each 30 to 40 seconds.</summary>
    public IReadOnlyList<AudioClip> MusicTracks { get; }

    /// <summary>The engine's bank, made on first use.</summary>
    public static SoundBank Of(GameEngine engine)
    {
        SoundBank? bank = engine.GetService<SoundBank>();
        if (bank is null)
        {
            bank = new SoundBank();
            engine.SetService(bank);
        }

        return bank;
    }

    private static AudioClip[] Many(string name, int count, Func<int, float[]> make)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = new AudioClip($"{name} {i + 1}", make(i), Synth.Rate);
        }

        return clips;
    }
}
