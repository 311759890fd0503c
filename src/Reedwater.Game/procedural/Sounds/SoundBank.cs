// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Game.Procedural.Sounds;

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
    /// about −23, so one track is never louder than the next and the effects have room above it.
    /// </summary>
    public const double MusicLoudness = -19.9d;

    /// <summary>
    /// The loudest 400 ms of every effect are made this loud (LUFS), played at full level: 5.75 LU over the
    /// music as heard, so a quack at the quiet end of its variation still cuts through the loudest bar of a tune
    /// and the nest's chime is bright without startling.
    /// </summary>
    public const double EffectMomentaryLoudness = -17.25d;

    /// <summary>No effect peaks above this (about −6 dBFS), so a lone effect over the loudest bar of a tune stays under the master's limiter; only pile-ups reach it.</summary>
    public const float EffectPeak = 0.5f;

    private readonly Lazy<EffectClips> _effects = new(MakeEffects, LazyThreadSafetyMode.ExecutionAndPublication);

    private SoundBank()
    {
        var tracks = new AudioClip[Tunes.All.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            MusicTrack tune = Tunes.All[i];
            int next = i + 1;
            tracks[i] = new AudioClip(tune.Name, tune.SampleCount, Synth.Rate, () =>
            {
                float[] made = MusicRenderer.Render(tune, MusicLoudness);

                // Once one tune is heard the next is made ahead, one at a time, so that no later start waits.
                if (next < tracks.Length)
                {
                    tracks[next].LoadInBackground();
                }

                return made;
            });
        }

        MusicTracks = tracks;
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
    public static SoundBank Of(GameEngine engine) => engine.Service(static _ => new SoundBank());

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
    /// Brings an effect's loudest moment to <see cref="EffectMomentaryLoudness"/>. A sharp one (a crack, a click)
    /// would need more than its peak allows to get there, so its highest peaks are rounded off first, a little at a time.
    /// </summary>
    private static float[] Level(float[] samples)
    {
        for (int pass = 0; pass < 12; pass++)
        {
            Scale(samples, EffectMomentaryLoudness - Loudness.Momentary(samples, Synth.Rate));
            if (Synth.Peak(samples) <= EffectPeak)
            {
                return samples;
            }

            Synth.SoftClip(samples, EffectPeak);
        }

        return Synth.Normalize(samples, Math.Min(EffectPeak, Synth.Peak(samples)));
    }

    private static void Scale(float[] samples, double db)
    {
        float k = (float)Math.Pow(10d, db / 20d);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    private sealed record EffectClips(AudioClip[] Quacks, AudioClip[] DashWhooshes, AudioClip[] Gulps, AudioClip StickSnap, AudioClip NestFinished);
}
