/*
 * Checks mixer gain sample by sample: the clips hold one constant value, so an output sample is
 * that value times the gain in force. Each test builds its own AudioRig and shares no state. Most
 * pull samples by hand with Render, while the release test steps engine frames and reads what a
 * CapturedOutput received. The literal counts 441 and 4410 are 0.01 s and 0.1 s at 44,100 samples
 * a second and hold only at that rate.
 */
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Audio;

/// <summary>Levels that change under a sounding clip, a start that rises, and sounds whose sources go: none may jump.</summary>
public sealed class GlideTests
{
    /// <summary>
    /// Length of a level change in whole samples, the fraction cut off.
    /// </summary>
    private static readonly int Glide = (int)(AudioSource.GainGlideSeconds * AudioRig.Rate);

    /// <summary>
    /// Levels are the 0.5 clip times the gain, so 0.25 means a gain of one half. A new row needs
    /// its own case in the test's switch, as a name without one halves the source's volume.
    /// </summary>
    public static TheoryData<string, float, float> Changes => new()
    {
        // what changes, the level heard before, after
        { "group muted", 0.5f, 0f },
        { "group unmuted", 0f, 0.5f },
        { "group down 6 dB", 0.5f, 0.25f },
        { "fade stage to silence", 0.5f, 0f },
        { "master muted", 0.5f, 0f },
        { "source volume halved", 0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_level_reaches_a_sounding_clip_along_a_straight_glide(string what, float from, float to)
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), rig.Music);
        if (what == "group unmuted")
        {
            rig.Mixer.SetFloat("music_volume", -80f);
        }

        source.Play();
        // These samples give the source a sounding level to glide from; a fresh start would take
        // the new level at once.
        float[] before = rig.Render(100);
        Assert.Equal(from, before[^1], 1e-5f);

        switch (what)
        {
            case "group muted" or "group unmuted" or "group down 6 dB":
                // -6.0206 dB is a gain of 0.5. -80 dB must give real silence: a plain conversion,
                // 0.0001, would leave 0.00005 of the clip and miss the 0.00001 tolerance.
                rig.Mixer.SetFloat("music_volume", what == "group muted" ? -80f : what == "group unmuted" ? 0f : -6.0206f);
                break;
            case "fade stage to silence":
                rig.Mixer.SetFadeFloat("music_volume", -80f);
                break;
            case "master muted":
                rig.Mixer.Master.VolumeDb = -80f;
                break;
            default:
                source.Volume = 0.5f;
                break;
        }

        // Split across two renders, as frames split it: the glide carries on where the last left off.
        float[] after = [.. rig.Render(Glide / 3), .. rig.Render(Glide)];
        float perSample = Math.Abs(to - from) / Glide;
        for (int i = 0; i < Glide; i++)
        {
            // The first sample after the change has already moved one step, and sample Glide - 1
            // lands on the target.
            Assert.Equal(from + (to - from) * (i + 1) / Glide, after[i], 2e-4f);
        }

        Assert.True(Math.Abs(after[0] - before[^1]) <= perSample + 1e-5f);
        Assert.All(after[Glide..], s => Assert.Equal(to, s, 1e-5f));
    }

    [Fact]
    public void A_fresh_start_plays_at_its_level_from_its_first_sample_and_a_fade_in_rises_from_silence()
    {
        var rig = new AudioRig();
        rig.Mixer.SetFloat("music_volume", -6.0206f);
        AudioSource plain = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), rig.Music);
        plain.Play();
        Assert.Equal(0.25f, rig.Render(1)[0], 1e-5f);
        plain.Stop();

        // A delayed start told to fade in rises from its first sample over the time asked, then holds.
        AudioSource rising = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), rig.Music);
        rising.PlayDelayed(100f / AudioRig.Rate);
        rising.FadeIn(0.01f);
        float[] mix = rig.Render(100 + 441 + 50);
        int first = Array.FindIndex(mix, s => s != 0f);
        Assert.InRange(first, 100, 101);
        Assert.Equal(0.25f / 441f, mix[first], 1e-5f);
        // This is the 221st sample of the rise: 0.25 * 221 / 441 is about 0.1253, inside the
        // tolerance.
        Assert.Equal(0.125f, mix[first + 220], 1e-3f);
        Assert.All(mix[(first + 441)..], s => Assert.Equal(0.25f, s, 1e-5f));

        // The next start plays at its level again.
        rising.Stop();
        rising.Play();
        Assert.Equal(0.25f, rig.Render(1)[0], 1e-5f);
    }

    public static TheoryData<string> Goings => new() { "destroyed", "switched off", "its scene unloaded" };

    [Theory]
    [MemberData(nameof(Goings))]
    public void A_source_that_goes_while_it_sounds_fades_out_over_its_groups_release(string how)
    {
        var rig = new AudioRig();
        var device = new CapturedOutput(AudioRig.Rate);
        rig.Engine.Audio.Output = device;
        rig.Music.ReleaseSeconds = 0.1f;
        // Ten-second clips outlast the frames stepped, so the final silence comes from the release
        // and not from a clip running out.
        AudioSource music = rig.Source(AudioRig.Constant(0.35f, 10 * AudioRig.Rate), rig.Music, "Music");
        AudioSource effect = rig.Source(AudioRig.Constant(0.3f, 10 * AudioRig.Rate), rig.Effects, "Effect");
        music.Play();
        effect.Play();
        rig.Step(3);
        Assert.Equal(0.65f, device.Samples[^1], 1e-5f);

        switch (how)
        {
            case "destroyed":
                // Destroyed objects go at the end of the frame, after its sound.
                rig.Engine.Destroy(music.SceneObject);
                rig.Engine.Destroy(effect.SceneObject);
                rig.Step();
                break;
            case "switched off":
                music.SceneObject.SetActive(false);
                effect.SceneObject.SetActive(false);
                break;
            default:
                rig.Engine.Scenes.Open("Next", _ => { });
                break;
        }

        // Counted after the switch, because the destroyed case runs one more frame at full level
        // that must stay out of the measured tail.
        int at = device.Samples.Count;
        rig.Step(8);
        float[] heard = device.Samples.Skip(at).ToArray();

        // No step bigger than the two fades make together; the effect is gone within its few milliseconds,
        // the music lasts its release and ends in silence.
        int effectRelease = (int)(AudioMixerGroup.DefaultReleaseSeconds * AudioRig.Rate);
        float largest = Math.Abs(heard[0] - 0.65f);
        for (int i = 1; i < heard.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(heard[i] - heard[i - 1]));
        }

        // Both fades fall together at first, so their per-sample steps add up.
        Assert.True(largest <= 0.3f / effectRelease + 0.35f / 4410f + 1e-4f, $"a step of {largest}");
        // Halfway through the music's release: 0.35 * 0.5 is 0.175, which holds only if the
        // effect's fade has already ended.
        Assert.Equal(0.175f, heard[2205], 2e-3f);
        Assert.All(heard[4411..], s => Assert.Equal(0f, s));
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Where_nothing_listens_a_going_source_leaves_nothing_behind()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), rig.Music);
        source.Play();
        rig.Step();
        rig.Engine.Destroy(source.SceneObject);
        rig.Step();

        // No Output was set on this rig, so the destroyed source must not leave a release tail for
        // a later render to pick up.
        Assert.All(rig.Render(100), s => Assert.Equal(0f, s));
    }
}
