/*
 * Renders the pond's clips through the game's mixer and asserts on the samples that come out:
 * loudness balance, headroom, allocation, and how a cut quack ends. The tests share one PondMix
 * from the class fixture, and its sources keep the clip, volume and pitch last given to them, so
 * each render starts from a silenced pond. Single clips go through PondMix.Alone, while the busy
 * tests start the music by hand and pile effects on it with Everything and Pick.
 */
using System.Globalization;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Maths;
using Reedwater.Game.Content.Sounds;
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
    /// <summary>
    /// The lowest margin is held against the loudest track and the highest against the quietest, so
    /// any spread between tracks narrows the window. Tracks 1 LU apart leave an effect only 4 LU to
    /// sit in.
    /// </summary>
    private const double LowestMargin = 3d;
    private const double HighestMargin = 8d;

    private readonly PondMix _pond = fixture.Pond;

    [Fact]
    public void The_tracks_are_equally_loud_and_every_effect_sits_3_to_8_LU_above_them()
    {
        List<Row> rows = _pond.Clips.Select(Measure).ToList();
        double[] music = rows.Where(r => r.Heard.IsMusic).Select(r => r.Loudness).ToArray();
        double quietest = music.Min();
        double loudest = music.Max();

        output.WriteLine("| clip | peak (dBFS) | loudness as heard (LUFS) | margin over music (LU) |");
        output.WriteLine("|---|---|---|---|");
        foreach (Row row in rows)
        {
            // The smaller margin is the one over the loudest track, so it comes first. An effect
            // at -15 LUFS over tracks at -20.5 and -19.8 prints "4.8 to 5.5".
            string margin = row.Heard.IsMusic ? "" : $"{F(row.Loudness - loudest)} to {F(row.Loudness - quietest)}";
            output.WriteLine($"| {row.Heard.Name} | {F(Db(row.Peak))} | {F(row.Loudness)} | {margin} |");
        }

        Assert.True(loudest - quietest <= 1d, $"the tracks spread over {F(loudest - quietest)} LU");
        // The other limits are relative, so this one pins the absolute level: without it music and
        // effects could drift up or down together unnoticed.
        Assert.InRange(music.Average(), -21.5d, -18.5d);
        Assert.All(rows.Where(r => !r.Heard.IsMusic), r =>
        {
            Assert.True(r.Loudness - loudest >= LowestMargin, $"{r.Heard.Name} is only {F(r.Loudness - loudest)} LU over the loudest track");
            Assert.True(r.Loudness - quietest <= HighestMargin, $"{r.Heard.Name} is {F(r.Loudness - quietest)} LU over the quietest track");
        });

        // Every clip alone keeps clear of full scale, so only overlaps ever reach the master's limiter.
        Assert.All(rows, r => Assert.True(r.Peak < 0.9f, $"{r.Heard.Name} peaks at {F(Db(r.Peak))} dBFS"));
    }

    [Fact]
    public void A_busy_pond_never_reaches_full_scale()
    {
        // The fixed seed repeats the same effect timing and choice in each run. The generator
        // carries on from one track to the next, so each track meets a different stretch of it.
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
            // The render above stopped 0.03 s before the track's loudest sample, so the effects
            // are just under way when that peak arrives.
            Everything();
            Tally(_pond.Render(1d));
            for (int frame = 0; frame < 20 * 60; frame++)
            {
                // At 60 frames a second, 0.07 a frame averages about four triggers a second.
                if (random.Value < 0.07f)
                {
                    Pick(random).Invoke();
                }

                Tally(_pond.Render(new float[PondMix.Chunk]));
            }
        }

        output.WriteLine($"busy pond: peak {F(Db(peak))} dBFS, {clamped} samples at full scale");
        Assert.Equal(0, clamped);
        // Math.Max passes NaN on, so a NaN sample fails here, though the count of clamped samples
        // would miss it.
        Assert.True(peak < 1f);

        // Adds to the captured peak and count, so the final asserts cover all tracks together.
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
        // One busy frame runs before counting starts, which keeps first-use allocations out of the
        // figure. The buffer is made beforehand for the same reason.
        Everything();
        _pond.Render(frame);

        // Every few frames everything starts again, so clips are replaced and fade under the new ones.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Restarts fall on frames 0, 7, 14 and so on to 119, about 0.12 s apart, so anything
            // longer is cut while still sounding.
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
            // Sample i of the mix must be sample i of the clip, so this also fails if playback
            // starts late, resamples, or meets any gain besides the source's volume.
            Assert.Equal(clip[i] * track.Volume, mix[i], 1e-6f);
        }
    }

    [Fact]
    public void A_quack_cut_short_by_the_next_fades_out_instead_of_clicking()
    {
        IReadOnlyList<AudioClip> quacks = _pond.Bank.Quacks;
        AudioSource source = _pond.Clips.First(c => c.Clip == quacks[0]).Source;
        // Clips lists each quack at its plain scene level before the varied entries, so First
        // finds the unvaried volume.
        float volume = _pond.Clips.First(c => c.Clip == quacks[0]).Volume;
        // Cutting at the loudest sample is the hardest case: a sudden drop there makes the tallest
        // step.
        int cut = PeakAt(quacks[0]);

        // Three takes on one timeline. Mixing adds, so the first take minus the third leaves what
        // remains of the first quack, and the second take shows how fast that quack moves when
        // left alone.
        float[] replaced = Play(quacks[0], quacks[1], cut);
        float[] first = Play(quacks[0], null, cut);
        float[] second = Play(null, quacks[1], cut);

        // What is left of the first quack once the second is taken away: it must fade, not drop.
        float worst = 0f;
        float own = 0f;
        for (int i = 1; i < cut + 2 * PondMix.Chunk; i++)
        {
            own = Math.Max(own, Math.Abs(first[i] - first[i - 1]));
            // At i == cut the step spans the last sample before the cut and the first after it,
            // which is where a hard drop would show.
            if (i >= cut)
            {
                float residual = replaced[i] - second[i];
                float before = replaced[i - 1] - second[i - 1];
                worst = Math.Max(worst, Math.Abs(residual - before));
            }
        }

        output.WriteLine($"replacing a quack at its peak: largest step after the cut {worst:0.000}, the quack's own largest step {own:0.000}");
        Assert.True(worst <= own + 0.01f, $"a step of {worst:0.000} where the quack itself moves at most {own:0.000}");

        // Plays a from the start, then b on the same source from sample at. A null a leaves
        // silence up to the cut, so b starts at the same index in both takes; a null b lets a run
        // on.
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
        return new Row(heard, mix.Max(MathF.Abs), Loudness.Of(mix, PondMix.Rate));
    }

    private void Everything()
    {
        _pond.Quack.PlayRandomSound();
        _pond.Dash.PlayRandomSound();
        _pond.Eating.PlayRandomSound();
        _pond.Stick.PlayRandomSound();
        _pond.Nest.Play();
    }

    /// <summary>
    /// Returns the action without running it. One of the choices is Everything, so full pile-ups
    /// recur during the run.
    /// </summary>
    private Action Pick(RandomSource random) => random.Range(0, 6) switch
    {
        0 => _pond.Dash.PlayRandomSound,
        1 => _pond.Eating.PlayRandomSound,
        2 => _pond.Stick.PlayRandomSound,
        3 => _pond.Nest.Play,
        4 => Everything,
        _ => _pond.Quack.PlayRandomSound,
    };

    /// <summary>
    /// Index of the largest magnitude in the clip's own samples. The strict comparison keeps the
    /// earliest on a tie, and an empty clip gives 0.
    /// </summary>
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

    /// <summary>
    /// Full scale, 1, gives 0 dB and 0.5 gives about -6; a silent clip gives negative infinity.
    /// </summary>
    private static double Db(float peak) => 20d * Math.Log10(peak);

    private static string F(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private sealed record Row(PondMix.Heard Heard, float Peak, double Loudness);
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
