/*
 * Checks the sounds that the bank synthesizes, along with the lead voices and the loudness meter
 * used on them. The effect tests share one static bank and look clips up by name. The tests on the
 * making of music build an engine of their own, because reading a track's Samples makes it, and a
 * track that is already loaded would spoil the check that nothing is made too early. Most checks
 * measure the raw sample arrays, so no mixer or scene is involved.
 */
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Procedural.Sounds;

namespace Reedwater.Game.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the field is static to let
    /// them share one engine and one bank.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Of(new GameEngine(new EngineOptions { Seed = 1 }));

    /// <summary>
    /// The cases carry names instead of clips, and the test finds the clip again with Single over
    /// All(). Both lists must therefore hold the same clips, and two clips with one name would make
    /// Single throw.
    /// </summary>
    public static TheoryData<string> Effects => new(Bank.Quacks.Concat(Bank.DashWhooshes).Concat(Bank.Gulps).Append(Bank.StickSnap).Append(Bank.NestFinished).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_and_clean(string name)
    {
        AudioClip clip = All().Single(c => c.Name == name);
        float[] s = clip.Samples;

        Assert.InRange(clip.Length, 0.1f, 2.5f);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        // Heard by its loudest moment, and clear of the master's limiter alone.
        Assert.Equal(SoundBank.EffectMomentaryLoudness, Loudness.Momentary(s, Synth.Rate), 0.05d);
        Assert.InRange(s.Max(MathF.Abs), 0.2f, SoundBank.EffectPeak + 1e-4f);

        // No click at either end, no offset that would thump.
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f);
        // The mean of all samples is the constant offset of the wave; 0.02 is 2% of full scale.
        Assert.InRange(s.Average(x => (double)x), -0.02, 0.02);
    }

    [Fact]
    public void The_variants_of_a_sound_differ()
    {
        foreach (IReadOnlyList<AudioClip> set in new[] { Bank.Quacks, Bank.DashWhooshes, Bank.Gulps })
        {
            Assert.True(set.Count >= 3);
            // A variant is reduced to its length and the sample a third of the way in, and counts
            // as a duplicate only when both agree. The ends would not do for this, since effects
            // start and stop near zero.
            Assert.Equal(set.Count, set.Select(c => $"{c.SampleCount}:{c.Samples[c.SampleCount / 3]}").Distinct().Count());
        }
    }

    [Fact]
    public void Each_engine_gets_its_own_bank_made_the_same_way()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 99 });
        SoundBank other = SoundBank.Of(engine);

        Assert.Same(other, SoundBank.Of(engine));
        Assert.NotSame(Bank, other);
        // The seeds are 1 and 99 and the arrays still match sample by sample, so making an effect
        // must not draw on the engine's seed.
        Assert.Equal(Bank.Quacks[1].Samples, other.Quacks[1].Samples);
    }

    [Fact]
    public void Once_one_tune_is_made_the_ones_after_it_are_made_ahead_of_their_turn()
    {
        IReadOnlyList<AudioClip> tracks = SoundBank.Of(new GameEngine(new EngineOptions { Seed = 5 })).MusicTracks;
        // Without this check the wait below could pass on tracks that were loaded from the start.
        Assert.All(tracks, t => Assert.False(t.IsLoaded));

        // The read is made for its effect alone: it makes the first track and sets off the making
        // of the others.
        _ = tracks[0].Samples;

        // This thread only polls, so the other tracks have to be made elsewhere. SpinUntil gives
        // false after 60 s, which fails the test with the message.
        Assert.True(SpinWait.SpinUntil(() => tracks.All(t => t.IsLoaded), TimeSpan.FromSeconds(60)), "the later tunes were not made ahead");
    }

    [Fact]
    public void The_music_tracks_last_20_to_40_seconds_are_made_only_when_heard_and_fade_out()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        IReadOnlyList<AudioClip> tracks = SoundBank.Of(engine).MusicTracks;

        Assert.True(tracks.Count >= 3);
        // Has to come before the loop, where reading Samples makes the tracks.
        Assert.All(tracks, t => Assert.False(t.IsLoaded));
        foreach (AudioClip track in tracks)
        {
            Assert.InRange(track.Length, 20f, 40f);
            float[] s = track.Samples;
            // SampleCount has to agree with the array that is really made.
            Assert.Equal(track.SampleCount, s.Length);
            Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));

            // Something plays all through the body of the tune, and it ends in silence.
            int second = track.SampleRate;
            // Takes a quarter of a second at each whole second and leaves out the first second and
            // the last three, where the tune may fade. A 30 s track is probed from 1 s to 26 s.
            for (int at = second; at < s.Length - 3 * second; at += second)
            {
                Assert.True(Rms(s, at, second / 4) > 0.01f, $"{track.Name} is silent at {at / second} s");
            }

            Assert.True(Math.Abs(s[^1]) < 1e-3f);
        }

        Assert.Equal(tracks.Count, tracks.Select(t => t.SampleCount).Distinct().Count());
    }

    [Fact]
    public void The_gulps_carry_most_of_their_power_above_200_Hz()
    {
        foreach (AudioClip gulp in Bank.Gulps)
        {
            // Two 2-pole low-passes at 200 Hz keep what a laptop's speaker cannot play.
            var first = new Filter();
            var second = new Filter();
            double low = 0d;
            double all = 0d;
            foreach (float x in gulp.Samples)
            {
                first.Step(x, 200d, 0.7071d);
                // The second filter is fed the first one's low output, so the order within a step
                // matters. Both keep state from sample to sample and are made anew for each gulp.
                second.Step(first.Low, 200d, 0.7071d);
                low += second.Low * (double)second.Low;
                all += x * (double)x;
            }

            // Both sums run over the same samples, so their ratio needs no division by the count.
            // A silent clip would give 0/0, which is not a number, and the comparison would fail.
            Assert.True(low / all < 0.25d, $"{gulp.Name} has {low / all:P0} of its power below 200 Hz");
        }
    }

    [Theory]
    [InlineData("Marimba")]
    [InlineData("Flute")]
    [InlineData("Harp")]
    public void A_note_dies_away_before_its_last_sample(string name)
    {
        LeadVoice voice = Enum.Parse<LeadVoice>(name);

        // A high note held one beat, in a buffer with room after it.
        var lead = new float[3 * Synth.Rate];
        MusicRenderer.Lead(lead, voice, Synth.NoteHz(84), 0.1d, 0.6d);
        // The last sample that is not zero marks where the voice stopped writing. A voice that
        // wrote nothing gives -1, which the next assertion catches.
        int end = Array.FindLastIndex(lead, x => x != 0f);
        float peak = lead.Max(MathF.Abs);

        Assert.True(end > Synth.Rate / 2);
        // Takes the loudest of the last 41 samples, the final one included, since a single sample
        // could be small just by lying at a zero crossing. The limit of 0.002 is about 54 dB below
        // the peak.
        float tail = lead.Skip(end - 40).Take(41).Max(MathF.Abs);
        Assert.True(tail < peak * 0.002f, $"{voice} stops at {tail / peak:P1} of its peak");
    }

    public static TheoryData<double, double, double, double> Meter => new()
    {
        // sine Hz, amplitude, lowest and highest LUFS: a 997 Hz sine at full scale reads -3.01 by the standard,
        // the shelf lifts high tones by up to 4 dB and the high-pass takes rumble down
        { 997d, 1d, -3.11d, -2.91d },
        { 997d, 0.1d, -23.11d, -22.91d },
        { 6000d, 0.1d, -20.5d, -19d },
        { 25d, 0.1d, -40d, -24d },
    };

    /// <summary>
    /// A tenth of the amplitude is 20 dB less, so the second row is the first one moved from -3.01
    /// to -23.01.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meter))]
    public void The_loudness_meter_weights_sines_as_the_broadcast_standard_does(double hz, double amplitude, double lowest, double highest)
    {
        float[] tone = Enumerable.Range(0, 3 * Synth.Rate).Select(i => (float)(amplitude * Math.Sin(2d * Math.PI * hz * i / Synth.Rate))).ToArray();
        Assert.InRange(Loudness.Of(tone, Synth.Rate), lowest, highest);
    }

    [Fact]
    public void The_loudness_meter_leaves_out_silence_and_quiet_stretches()
    {
        float[] Tone(double amplitude, double seconds) => Enumerable.Range(0, (int)(seconds * Synth.Rate)).Select(i => (float)(amplitude * Math.Sin(2d * Math.PI * 997d * i / Synth.Rate))).ToArray();

        // 10 s at -23 LUFS with 6 s of silence and 6 s at -50 LUFS around it still reads -23; a clip shorter than a block is one block.
        float[] gapped = [.. new float[6 * Synth.Rate], .. Tone(0.1d, 10d), .. Tone(0.0045d, 6d)];
        // The silence falls under the standard's absolute gate of -70 LUFS, but the -50 tone
        // passes it and is dropped only by the relative gate, 10 LU below the rest. Counting that
        // tone's 6 s would spread 10 s of energy over 16 s and read about 2 dB low, outside the
        // tolerance.
        Assert.Equal(-23.01d, Loudness.Of(gapped, Synth.Rate), 0.3d);
        // Filling 0.2 s up to a 0.4 s block with silence would halve the mean power and read 3 dB
        // low.
        Assert.Equal(-23.01d, Loudness.Of(Tone(0.1d, 0.2d), Synth.Rate), 0.3d);
        Assert.Equal(Loudness.Silent, Loudness.Of(new float[Synth.Rate], Synth.Rate));
    }

    private static IEnumerable<AudioClip> All() => Bank.Quacks.Concat(Bank.DashWhooshes).Concat(Bank.Gulps).Append(Bank.StickSnap).Append(Bank.NestFinished);

    /// <summary>
    /// Root mean square of count samples from start. The caller keeps start + count within the
    /// array and count above zero.
    /// </summary>
    private static float Rms(float[] s, int start, int count)
    {
        double sum = 0d;
        for (int i = start; i < start + count; i++)
        {
            sum += s[i] * (double)s[i];
        }

        return (float)Math.Sqrt(sum / count);
    }
}
