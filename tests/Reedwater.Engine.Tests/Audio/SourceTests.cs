/*
 * Follows an AudioSource through starting, delaying, looping, replacing, stopping and destruction,
 * checking both its reported state and the samples heard. Render pulls a given number of samples
 * straight from the mix, while Step runs whole engine frames of 1/60 s, with a CapturedOutput as
 * the device where the sound of those frames matters. In the 1000-sample ramp, sample i has the
 * value i / 1000, so an output value tells which clip position was played.
 */
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Audio;

public sealed class SourceTests
{
    [Fact]
    public void A_delayed_start_counts_as_playing_and_begins_on_its_exact_sample()
    {
        // The ramp's sample 0 is itself silent, so mix[41] is what fixes the start: beginning one
        // sample early would already put 0.001 at mix[40]. Of the 100 samples rendered, 40 are
        // delay, which leaves Time at 60 samples.
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Ramp(1000));
        source.PlayDelayed(40f / AudioRig.Rate);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        float[] mix = rig.Render(100);

        Assert.All(mix[..40], s => Assert.Equal(0f, s));
        Assert.Equal(0f, mix[40]);
        Assert.Equal(0.001f, mix[41], 1e-6f);
        Assert.Equal(60f / AudioRig.Rate, source.Time, 1e-6f);
    }

    [Fact]
    public void Delays_run_in_real_time_while_the_game_is_paused()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate));
        rig.Engine.Time.TimeScale = 0f;
        source.PlayDelayed(0.5f);

        // 29 frames make 0.483 s, just short of the delay, and two more make 0.517 s. With
        // TimeScale at 0 a delay counted in game time would not run out.
        rig.Step(29);
        Assert.Equal(0f, source.Time);
        rig.Step(2);
        Assert.True(source.Time > 0f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_stops_at_its_end_unless_it_loops()
    {
        var rig = new AudioRig();
        AudioSource once = rig.Source(AudioRig.Ramp(1000));
        AudioSource looped = rig.Source(AudioRig.Ramp(1000));
        looped.Loop = true;
        // Two ramps at 0.35 peak together at about 0.7, quiet enough for the sum to come through
        // the master unchanged.
        once.Volume = 0.35f;
        looped.Volume = 0.35f;
        once.Play();
        looped.Play();

        // This stops one sample short of the end. The next 1051 samples are that last one, a full
        // pass of 1000 and 50 more, hence the looped source's Time of 50 samples.
        rig.Render(999);
        Assert.True(once.IsPlaying);
        float[] mix = rig.Render(1051);

        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        Assert.Equal(50f / AudioRig.Rate, looped.Time, 1e-6f);

        // Sample 999 of both, then the looped one starts over alone.
        Assert.Equal(0.999f * 0.7f, mix[0], 1e-5f);
        Assert.Equal(0f, mix[1]);
        Assert.Equal(0.00035f, mix[2], 1e-6f);
    }

    [Fact]
    public void Stop_silences_at_once_and_play_starts_from_the_beginning()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Ramp(1000));
        source.Play();
        rig.Render(500);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(rig.Render(10), s => Assert.Equal(0f, s));

        // A start that is still waiting out its delay counts as playing, so Stop has to cancel it
        // as well.
        source.PlayDelayed(1f);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        // Resuming would give about 0.5 here, while the ramp's first sample is 0. The second Play
        // then resets Time at once, before anything is rendered.
        Assert.Equal(0f, rig.Render(2)[0]);
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    public static TheoryData<string> Replacements => new() { "play again", "another clip", "another clip later" };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_sounding_clip_that_is_replaced_fades_out_in_a_few_milliseconds(string how)
    {
        var rig = new AudioRig();

        // Silent for its first 2000 samples, then held at 0.6: a start over is silent at first too.
        AudioClip gate = new("gate", Enumerable.Range(0, AudioRig.Rate).Select(i => i < 2000 ? 0f : 0.6f).ToArray());
        AudioSource source = rig.Source(gate);
        source.Play();
        // At sample 3000 the gate is at 0.6. Whatever replaces it is silent for the 1900 samples
        // rendered next, so what is heard there is the old clip fading.
        float[] before = rig.Render(3000);

        switch (how)
        {
            case "play again":
                source.Play();
                break;
            case "another clip":
                source.Clip = AudioRig.Constant(0f, AudioRig.Rate);
                source.Play();
                break;
            default:
                source.Clip = AudioRig.Constant(0f, AudioRig.Rate);
                // The delay is for the new clip; the old one must begin to fade at once, not after
                // 0.01 s.
                source.PlayDelayed(0.01f);
                break;
        }

        float[] after = rig.Render(1900);
        int fade = (int)(AudioSource.ReplaceFadeSeconds * AudioRig.Rate);
        // The first step is measured across the two renders, because a click would sit exactly at
        // the moment of replacement.
        float step = Math.Abs(after[0] - before[^1]);
        for (int i = 1; i < after.Length; i++)
        {
            step = Math.Max(step, Math.Abs(after[i] - after[i - 1]));
        }

        // A straight fade from 0.6 moves 0.6 / fade per sample, which is the largest step allowed.
        // The check at the halfway point makes sure the sound was not simply cut, as a straight
        // fade is at 0.3 there.
        Assert.True(step <= 0.6f / fade + 1e-4f, $"a step of {step}");
        Assert.True(after[fade / 2] > 0.2f);
        Assert.All(after[(fade + 1)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Stop_cuts_a_fading_clip_too()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.6f, AudioRig.Rate));
        source.Play();
        rig.Render(100);
        // Changing the clip already ends playback and leaves the old sound fading, so Stop must
        // act on that tail even though IsPlaying is false.
        source.Clip = AudioRig.Ramp(100);
        source.Stop();

        Assert.All(rig.Render(50), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// The second number is how many output samples 1000 clip samples last: 1000 / 2 = 500. A pitch
    /// of 9 gives 250, not 111, because speed is capped at 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    [InlineData(9f, 250)]
    public void Pitch_sets_the_speed_a_clip_plays_at(float pitch, int samples)
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Ramp(1000));
        source.Pitch = pitch;
        source.Play();

        float[] mix = rig.Render(samples - 1);
        Assert.True(source.IsPlaying);
        // 1000 / samples is the speed actually used, so at pitch 2 the tenth sample is clip
        // position 20, or 0.02.
        Assert.Equal(1000f / samples * 10f / 1000f, mix[10], 1e-5f);
        rig.Render(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_lazy_clip_that_is_slow_to_make_holds_its_start_without_holding_up_a_frame_then_starts_from_its_first_sample()
    {
        var rig = new AudioRig();
        var device = new CapturedOutput(AudioRig.Rate);
        rig.Engine.Audio.Output = device;
        using var made = new ManualResetEventSlim();
        // The factory blocks until the test thread has stepped three frames and sets the event, so
        // it has to run on another thread. The clip begins at 0.1 rather than 0 so that its first
        // sample can be told from the silence before it.
        var clip = new AudioClip("slow tune", 4410, AudioRig.Rate, () =>
        {
            // A mixer that waited for its making would never get past its first frame here.
            if (!made.Wait(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException("the frames waited for the tune");
            }

            return Enumerable.Range(0, 4410).Select(i => 0.1f + i / 44100f).ToArray();
        });
        AudioSource source = rig.Source(clip, rig.Music);
        source.Play();

        rig.Step(3);
        Assert.All(device.Samples, s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        made.Set();
        SpinWait.SpinUntil(() => clip.IsLoaded, TimeSpan.FromSeconds(10));
        // The count taken before stepping is the index of the next frame's first sample, where the
        // clip must begin now that it is loaded.
        int first = device.Samples.Count;
        rig.Step(2);
        Assert.Equal(0.1f, device.Samples[first], 1e-6f);
        Assert.Equal(0.1f + 100 / 44100f, device.Samples[first + 100], 1e-6f);
    }

    [Fact]
    public void Without_a_clip_or_an_active_object_nothing_plays()
    {
        var rig = new AudioRig();
        AudioSource empty = rig.Source(null);
        empty.Play();
        Assert.False(empty.IsPlaying);

        AudioSource source = rig.Source(AudioRig.Constant(0.5f, 1000));
        source.Play();
        // Switching the object off ends playback, and Play is ignored while it is off. Further
        // down, assigning a clip ends playback too, until Play is called again.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        source.Clip = AudioRig.Ramp(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mix_at_the_end_of_the_frame()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate));
        source.Play();

        // Destroy takes effect when the frame ends, so a step is needed before the source is gone
        // from the list.
        rig.Engine.Destroy(source.SceneObject);
        rig.Step();

        Assert.DoesNotContain(source, rig.Engine.Audio.Sources);
        Assert.All(rig.Render(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Frames_move_sources_alike_with_a_device_or_without()
    {
        var heard = new AudioRig();
        var unheard = new AudioRig();
        var device = new CapturedOutput(48000);
        heard.Engine.Audio.Output = device;
        var pairs = new[] { heard, unheard }.Select(r =>
        {
            AudioSource a = r.Source(AudioRig.Constant(0.5f, 10_000), r.Effects);
            // At its own rate this clip lasts 3000 / 22050 = 0.136 s, so its end falls well inside
            // the 30 frames compared below.
            AudioSource b = r.Source(AudioRig.Constant(0.5f, 3000, rate: 22050), r.Music);
            a.PlayDelayed(0.05f);
            b.Play();
            return (a, b);
        }).ToArray();

        for (int frame = 0; frame < 30; frame++)
        {
            heard.Step();
            unheard.Step();
            Assert.Equal(pairs[0].a.IsPlaying, pairs[1].a.IsPlaying);
            Assert.Equal(pairs[0].b.IsPlaying, pairs[1].b.IsPlaying);
            Assert.Equal(pairs[0].a.Time, pairs[1].a.Time, 2e-4f);
        }

        Assert.False(pairs[1].a.IsPlaying);
        Assert.False(pairs[1].b.IsPlaying);

        // Half a second of frames at the device's rate, with sound in it.
        Assert.Equal(24000, device.Samples.Count);
        Assert.Contains(device.Samples, s => s > 0.4f);
    }

    [Fact]
    public void A_lazy_clip_is_never_made_when_nothing_listens()
    {
        var rig = new AudioRig();
        bool made = false;
        var clip = new AudioClip("tune", 4410, AudioRig.Rate, () =>
        {
            made = true;
            return new float[4410];
        });
        AudioSource source = rig.Source(clip, rig.Music);
        source.Play();

        // Ten frames are 0.167 s, longer than the clip's 0.1 s. The source still runs out on time
        // because the length comes from the declared sample count, without calling the factory.
        rig.Step(10);

        Assert.False(source.IsPlaying);
        Assert.False(made);
        Assert.False(clip.IsLoaded);
        Assert.Equal(0.1f, clip.Length, 1e-6f);
    }
}
