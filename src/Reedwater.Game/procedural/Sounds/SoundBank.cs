using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, made once per engine. The short effects are made together the first time a scene asks
/// for one (the start menu has none, so it opens without waiting for them); the music tracks are made the first
/// time something renders them, so headless runs never pay for them.
/// </summary>
public sealed class SoundBank
{
    public const int QuackCount = 4;
    public const int WhooshCount = 3;
    public const int GulpCount = 3;

    /// <summary>
    /// Every tune is made this loud (LUFS), whatever its voices: at the music source's 0.7 it is heard at
    /// about −20.5, so one track is never louder than the next.
    /// </summary>
    public const double MusicLoudness = -17.4d;

    /// <summary>Every effect is made this loud (LUFS) and played at full level: about 5 LU over the music, clear of it without startling.</summary>
    public const double EffectLoudness = -14.5d;

    /// <summary>No effect peaks above this (about −1.4 dBFS), so only overlaps ever reach the master's limiter.</summary>
    public const float EffectPeak = 0.85f;

    private readonly Lazy<EffectClips> _effects = new(MakeEffects, LazyThreadSafetyMode.ExecutionAndPublication);

    private SoundBank()
    {
        MusicTracks = Tunes.All.Select(t => new AudioClip(t.Name, t.SampleCount, Synth.Rate, () => MusicRenderer.Render(t, MusicLoudness))).ToArray();
    }

    /// <summary>Several quacks, none quite like another.</summary>
    public IReadOnlyList<AudioClip> Quacks => _effects.Value.Quacks;

    /// <summary>The rush of a dash.</summary>
    public IReadOnlyList<AudioClip> DashWhooshes => _effects.Value.DashWhooshes;

    /// <summary>Swallowing sounds for eating.</summary>
    public IReadOnlyList<AudioClip> Gulps => _effects.Value.Gulps;

    public AudioClip StickSnap => _effects.Value.StickSnap;

    /// <summary>The chime of a finished nest.</summary>
    public AudioClip NestFinished => _effects.Value.NestFinished;

    /// <summary>True once the short effects have been made.</summary>
    public bool EffectsMade => _effects.IsValueCreated;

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

    private static EffectClips MakeEffects() => new(
        Many("Quack", QuackCount, SoundEffects.Quack),
        Many("Dash whoosh", WhooshCount, SoundEffects.Whoosh),
        Many("Gulp", GulpCount, SoundEffects.Gulp),
        new AudioClip("Stick snap", Level(SoundEffects.StickSnap()), Synth.Rate),
        new AudioClip("Nest finished", Level(SoundEffects.NestChime()), Synth.Rate));

    private static AudioClip[] Many(string name, int count, Func<int, float[]> make)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = new AudioClip($"{name} {i + 1}", Level(make(i)), Synth.Rate);
        }

        return clips;
    }

    /// <summary>
    /// Brings an effect to <see cref="EffectLoudness"/>. A sharp one (a crack, a click) would need more
    /// than full scale to get there, so its highest peaks are rounded off first, a little at a time.
    /// </summary>
    private static float[] Level(float[] samples)
    {
        for (int pass = 0; pass < 12; pass++)
        {
            Loudness.NormalizeTo(samples, Synth.Rate, EffectLoudness);
            if (Synth.Peak(samples) <= EffectPeak)
            {
                return samples;
            }

            Synth.SoftClip(samples, EffectPeak);
        }

        return Synth.Normalize(samples, Math.Min(EffectPeak, Synth.Peak(samples)));
    }

    private sealed record EffectClips(AudioClip[] Quacks, AudioClip[] DashWhooshes, AudioClip[] Gulps, AudioClip StickSnap, AudioClip NestFinished);
}
