using System.Globalization;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Maths;
using Reedwater.Game.Procedural.Sounds;
using Sound;
using Xunit.Abstractions;

namespace Reedwater.Game.Tests.Sound;

/// <summary>
/// What a player hears: every clip rendered alone through the game's mixer from the source the scene plays
/// it from, and busy moments of the pond. Loudness as heard is measured on the mixer's output, so the
/// sources' and groups' levels are in it.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public sealed class MixMeasurementTests(PondMixFixture fixture, ITestOutputHelper output) : IClassFixture<PondMixFixture>
{
    private const double LowestMargin = 3d;
    private const double HighestMargin = 8d;

    private readonly PondMix _pond = fixture.Pond;

    // Loudness as the ear takes a short sound in: the loudest 400 ms of each effect, against each tune as a whole.
    [Fact]
    public void The_tracks_are_equally_loud_and_every_effect_at_every_variation_sits_3_to_8_LU_over_every_tune_by_its_loudest_moment()
    {
        List<Row> rows = _pond.Clips.Select(Measure).ToList();
        Row[] tunes = rows.Where(r => r.Heard.IsMusic).ToArray();
        double[] music = tunes.Select(r => r.Loudness).ToArray();

        output.WriteLine("| clip | peak (dBFS) | loudness (LUFS) | loudest 400 ms (LUFS) | over the music (LU) |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (Row row in rows)
        {
            string margin = row.Heard.IsMusic ? "" : $"{F(row.Momentary - music.Max())} to {F(row.Momentary - music.Min())}";
            output.WriteLine($"| {row.Heard.Name} | {F(Db(row.Peak))} | {F(row.Loudness)} | {F(row.Momentary)} | {margin} |");
        }

        Assert.True(music.Max() - music.Min() <= 1d, $"the tracks spread over {F(music.Max() - music.Min())} LU");
        Assert.InRange(music.Average(), -24d, -22d);
        Assert.All(rows.Where(r => !r.Heard.IsMusic), r => Assert.All(tunes, tune =>
            Assert.InRange(r.Momentary - tune.Loudness, LowestMargin, HighestMargin)));

        // Every clip alone keeps under the master's limiter, so only overlaps ever reach it.
        Assert.All(rows, r => Assert.True(r.Peak < AudioMixer.LimiterKnee, $"{r.Heard.Name} peaks at {F(Db(r.Peak))} dBFS"));
    }

    // Each effect laid over the loudest stretch of each tune, at a few starts: the master passes the sum as it is
    // (a touch where a quack's peak lands on a tune's is allowed; it was half a decibel).
    [Fact]
    public void A_lone_effect_over_the_loudest_bar_of_any_tune_never_reaches_the_limiter()
    {
        PondMix.Heard[] effects = _pond.Clips.Where(c => !c.IsMusic).ToArray();
        double worst = 0d;
        string where = "";
        foreach (PondMix.Heard tune in _pond.Clips.Where(c => c.IsMusic))
        {
            float[] alone = _pond.Alone(tune);
            int loudest = LoudestStretch(alone);
            foreach (PondMix.Heard effect in effects)
            {
                float[] own = _pond.Alone(effect);
                for (int k = 0; k < 4; k++)
                {
                    int at = loudest + k * PondMix.Rate / 10;
                    float[] both = Together(tune, effect, at, own.Length);
                    for (int i = 0; i < own.Length; i++)
                    {
                        double sum = Math.Abs(alone[at + i] + own[i]);
                        double cut = sum > 0.05d ? 20d * Math.Log10(sum / Math.Abs(both[i])) : 0d;
                        if (cut > worst)
                        {
                            worst = cut;
                            where = $"{effect.Name} over {tune.Name}";
                        }
                    }
                }
            }
        }

        output.WriteLine($"largest turn-down by the limiter under a lone effect: {worst:0.000} dB ({where})");
        Assert.True(worst < 0.05d, $"the limiter turned {where} down by {worst:0.000} dB");
    }

    public static TheoryData<string> Switches => new() { "sound off", "sound on", "music off", "music on", "a quack cut by the next" };

    // A click is a level that changes at once. What a switch does to the sound it switches is read back as a
    // gain, sample by sample (the mix with the switch, less the mix without that sound, over that sound alone),
    // and the fastest it moves is turned into the time a full swing from silence to full level would take.
    [Theory]
    [MemberData(nameof(Switches))]
    public void No_switch_moves_a_level_faster_than_a_glide_of_a_few_milliseconds(string what)
    {
        const int at = 6 * PondMix.Chunk;
        bool music = what.StartsWith("music", StringComparison.Ordinal);
        bool on = what.EndsWith(" on", StringComparison.Ordinal);
        bool quack = what.Contains("quack", StringComparison.Ordinal);

        // With the switch; without the switched sound at all; the switched sound alone at its full level.
        float[] with = Scene(music: true, effects: true, switchAt: at);
        float[] without = quack ? Scene(music: true, effects: false, switchAt: at) : music ? Scene(music: false, effects: true, switchAt: -1) : Scene(music: true, effects: false, switchAt: -1);
        float[] alone = quack ? Scene(music: false, effects: true, switchAt: -1, keepFirstQuack: true) : music ? Scene(music: true, effects: false, switchAt: -1, forceOn: true) : Scene(music: false, effects: true, switchAt: -1, forceOn: true);

        int from = at - PondMix.Rate / 200;
        int to = at + PondMix.Rate / 25;
        float loud = 0f;
        for (int i = from; i < to; i++)
        {
            loud = Math.Max(loud, Math.Abs(alone[i]));
        }

        double fastest = 0d;
        int last = -1;
        double lastGain = 0d;
        for (int i = from; i < to; i++)
        {
            if (Math.Abs(alone[i]) < 0.3f * loud)
            {
                continue;
            }

            double gain = (with[i] - without[i]) / alone[i];
            if (last >= 0)
            {
                fastest = Math.Max(fastest, Math.Abs(gain - lastGain) / (i - last));
            }

            last = i;
            lastGain = gain;
        }

        double swingMs = fastest > 0d ? 1000d / (fastest * PondMix.Rate) : double.PositiveInfinity;
        output.WriteLine($"{what}: the fastest change of level would take {swingMs:0.00} ms from silence to full");
        Assert.True(swingMs >= 4d, $"{what}: the level moves as fast as a swing of {swingMs:0.00} ms");

        // The tune at a busy spot, the chime and a quack, the switch made at sample switchAt (none at −1).
        float[] Scene(bool music, bool effects, int switchAt, bool forceOn = false, bool keepFirstQuack = false)
        {
            _pond.Silence();
            bool musicOnFirst = forceOn || !(what == "music on");
            bool soundOnFirst = forceOn || !(what == "sound on");
            _pond.Mixer.SetFloat(GameMixer.MusicVolume, musicOnFirst ? 0f : AudioMixerGroup.SilenceDb);
            _pond.Mixer.SetFloat(GameMixer.SoundVolume, soundOnFirst ? 0f : AudioMixerGroup.SilenceDb);
            PondMix.Heard tune = _pond.Clips.First(c => c.IsMusic);
            AudioSource quackSource = _pond.Clips.First(c => c.Clip == _pond.Bank.Quacks[0]).Source;
            if (music)
            {
                _pond.Music.Volume = tune.Volume;
                _pond.Music.Clip = tune.Clip;
                _pond.Music.Play();
                _pond.Music.Time = 8f;
            }

            if (effects && (!quack || keepFirstQuack || switchAt >= 0))
            {
                quackSource.Volume = 1f;
                quackSource.Pitch = 1f;
                quackSource.Clip = _pond.Bank.Quacks[0];
                quackSource.Play();
                if (!quack)
                {
                    _pond.Nest.Play();
                }
            }

            var mix = new float[at + PondMix.Rate / 10];
            _pond.Render(mix.AsSpan(0, at));
            if (switchAt >= 0 || (quack && !effects))
            {
                switch (what)
                {
                    case "sound off" or "sound on":
                        _pond.Mixer.SetFloat(GameMixer.SoundVolume, on ? 0f : AudioMixerGroup.SilenceDb);
                        break;
                    case "music off" or "music on":
                        _pond.Mixer.SetFloat(GameMixer.MusicVolume, on ? 0f : AudioMixerGroup.SilenceDb);
                        break;
                    default:
                        quackSource.Clip = _pond.Bank.Quacks[1];
                        quackSource.Play();
                        break;
                }
            }

            _pond.Render(mix.AsSpan(at));
            _pond.Mixer.SetFloat(GameMixer.MusicVolume, 0f);
            _pond.Mixer.SetFloat(GameMixer.SoundVolume, 0f);
            return mix;
        }
    }

    [Fact]
    public void A_busy_pond_never_reaches_full_scale()
    {
        var random = new RandomSource(16);
        int clamped = 0;
        float peak = 0f;
        foreach (PondMix.Heard track in _pond.Clips.Where(c => c.IsMusic))
        {
            _pond.Silence();
            _pond.Music.Clip = track.Clip;
            _pond.Music.Volume = track.Volume;
            _pond.Music.Play();

            // Everything at once where the tune is loudest, then 20 s of effects two to six a second, quacks cutting quacks.
            _pond.Render(PeakAt(track.Clip) / (double)PondMix.Rate - 0.03d);
            Everything();
            Tally(_pond.Render(1d));
            for (int frame = 0; frame < 20 * 60; frame++)
            {
                if (random.Value < 0.07f)
                {
                    Pick(random).Invoke();
                }

                Tally(_pond.Render(new float[PondMix.Chunk]));
            }
        }

        output.WriteLine($"busy pond: peak {F(Db(peak))} dBFS, {clamped} samples at full scale");
        Assert.Equal(0, clamped);
        Assert.True(peak < 1f);

        void Tally(float[] mix)
        {
            foreach (float s in mix)
            {
                peak = Math.Max(peak, Math.Abs(s));
                clamped += Math.Abs(s) >= 1f ? 1 : 0;
            }
        }
    }

    [Fact]
    public void Mixing_a_busy_frame_allocates_nothing()
    {
        PondMix.Heard track = _pond.Clips.First(c => c.IsMusic);
        _pond.Silence();
        _pond.Music.Clip = track.Clip;
        _pond.Music.Play();
        var frame = new float[PondMix.Chunk];
        Everything();
        _pond.Render(frame);

        // Every few frames everything starts again, so clips are replaced and fade under the new ones.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i % 7 == 0)
            {
                Everything();
            }

            _pond.Render(frame.AsSpan());
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Music_alone_passes_the_master_at_its_own_level()
    {
        PondMix.Heard track = _pond.Clips.First(c => c.IsMusic);
        float[] mix = _pond.Alone(track);
        float[] clip = track.Clip.Samples;
        for (int i = 0; i < clip.Length; i += 97)
        {
            Assert.Equal(clip[i] * track.Volume, mix[i], 1e-6f);
        }
    }

    [Fact]
    public void A_quack_cut_short_by_the_next_fades_out_instead_of_clicking()
    {
        IReadOnlyList<AudioClip> quacks = _pond.Bank.Quacks;
        AudioSource source = _pond.Clips.First(c => c.Clip == quacks[0]).Source;
        float volume = _pond.Clips.First(c => c.Clip == quacks[0]).Volume;
        int cut = PeakAt(quacks[0]);

        float[] replaced = Play(quacks[0], quacks[1], cut);
        float[] first = Play(quacks[0], null, cut);
        float[] second = Play(null, quacks[1], cut);

        // What is left of the first quack once the second is taken away: it must fade, not drop.
        float worst = 0f;
        float own = 0f;
        for (int i = 1; i < cut + 2 * PondMix.Chunk; i++)
        {
            own = Math.Max(own, Math.Abs(first[i] - first[i - 1]));
            if (i >= cut)
            {
                float residual = replaced[i] - second[i];
                float before = replaced[i - 1] - second[i - 1];
                worst = Math.Max(worst, Math.Abs(residual - before));
            }
        }

        output.WriteLine($"replacing a quack at its peak: largest step after the cut {worst:0.000}, the quack's own largest step {own:0.000}");
        Assert.True(worst <= own + 0.01f, $"a step of {worst:0.000} where the quack itself moves at most {own:0.000}");

        float[] Play(AudioClip? a, AudioClip? b, int at)
        {
            _pond.Silence();
            var mix = new float[at + 4 * PondMix.Chunk];
            source.Volume = volume;
            source.Pitch = 1f;
            if (a is not null)
            {
                source.Clip = a;
                source.Play();
            }

            _pond.Render(mix.AsSpan(0, at));
            if (b is not null)
            {
                source.Clip = b;
                source.Play();
            }
            else if (a is null)
            {
                source.Stop();
            }

            _pond.Render(mix.AsSpan(at));
            return mix;
        }
    }

    private Row Measure(PondMix.Heard heard)
    {
        float[] mix = _pond.Alone(heard);
        return new Row(heard, mix.Max(MathF.Abs), Loudness.Of(mix, PondMix.Rate), Loudness.Momentary(mix, PondMix.Rate));
    }

    // The tune from its start to sample at, then the effect started over it: the mix of the effect's length from there.
    private float[] Together(PondMix.Heard tune, PondMix.Heard effect, int at, int length)
    {
        _pond.Silence();
        tune.Source.Volume = tune.Volume;
        tune.Source.Clip = tune.Clip;
        tune.Source.Play();
        _pond.Render(new float[at]);
        effect.Source.Volume = effect.Volume;
        effect.Source.Pitch = effect.Pitch;
        effect.Source.Clip = effect.Clip;
        effect.Source.Play();
        return _pond.Render(new float[length]);
    }

    // Where the 400 ms of the most weight begin (plain energy is close enough to find the spot).
    private static int LoudestStretch(float[] s)
    {
        int window = (int)(0.4d * PondMix.Rate);
        double sum = 0d;
        for (int i = 0; i < window; i++)
        {
            sum += s[i] * s[i];
        }

        double best = sum;
        int at = 0;
        for (int i = window; i < s.Length - PondMix.Rate; i++)
        {
            sum += s[i] * s[i] - s[i - window] * s[i - window];
            if (sum > best)
            {
                best = sum;
                at = i - window + 1;
            }
        }

        return at;
    }

    private void Everything()
    {
        _pond.Quack.PlayRandomSound();
        _pond.Dash.PlayRandomSound();
        _pond.Eating.PlayRandomSound();
        _pond.Stick.PlayRandomSound();
        _pond.Nest.Play();
    }

    private Action Pick(RandomSource random) => random.Range(0, 6) switch
    {
        0 => _pond.Dash.PlayRandomSound,
        1 => _pond.Eating.PlayRandomSound,
        2 => _pond.Stick.PlayRandomSound,
        3 => _pond.Nest.Play,
        4 => Everything,
        _ => _pond.Quack.PlayRandomSound,
    };

    private static int PeakAt(AudioClip clip)
    {
        float[] s = clip.Samples;
        int at = 0;
        for (int i = 1; i < s.Length; i++)
        {
            at = Math.Abs(s[i]) > Math.Abs(s[at]) ? i : at;
        }

        return at;
    }

    private static double Db(float peak) => 20d * Math.Log10(peak);

    private static string F(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private sealed record Row(PondMix.Heard Heard, float Peak, double Loudness, double Momentary);
}

/// <summary>One pond for every measurement: building a level and making the music is the slow part.</summary>
public sealed class PondMixFixture : IDisposable
{
    /// <summary>
    /// xUnit builds the fixture once for the class and runs the class's tests one after another, so
    /// they can share this mutable pond.
    /// </summary>
    public PondMix Pond { get; } = new();

    public void Dispose() => Pond.Dispose();
}
