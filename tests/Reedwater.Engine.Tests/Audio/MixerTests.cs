/*
 * Pins down how decibel levels, fades and overload change the samples a mix produces. A test
 * builds an AudioRig, gives it sources with constant, ramp or sine clips, plays them and compares
 * the floats that Render returns with hand-worked gains. A source's clip value is multiplied by
 * its volume, its group's gain and the master's gain, and the sources are then summed. Levels set
 * before the first render count in full from the first sample, while a fade changed on a sounding
 * source needs a glide before exact values hold.
 */
using Reedwater.Engine.Audio;

namespace Reedwater.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -6.0206 dB halves the signal and -20 dB leaves a tenth. With
    /// effects and master both at -6.0206 the gains multiply, 0.5 * 0.5 = 0.25. Rows that silence
    /// the other group expect a gain of 1, which catches levels leaking between groups.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Routes => new()
    {
        // route, effects dB, music dB, master dB, source volume, expected gain
        { "Effects", 0f, 0f, 0f, 1f, 1f },
        { "Effects", -6.0206f, 0f, 0f, 1f, 0.5f },
        { "Effects", -80f, 0f, 0f, 1f, 0f },
        { "Effects", 0f, -80f, 0f, 1f, 1f },
        { "Music", -80f, 0f, 0f, 1f, 1f },
        { "Music", 0f, -20f, 0f, 1f, 0.1f },
        { "Effects", 0f, 0f, -80f, 1f, 0f },
        { "Effects", -6.0206f, 0f, -6.0206f, 1f, 0.25f },
        { "Effects", 0f, 0f, 0f, 0.5f, 0.5f },
        { "Master", -80f, -80f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_source_is_scaled_by_its_group_and_the_master_only(string route, float effectsDb, float musicDb, float masterDb, float volume, float gain)
    {
        var rig = new AudioRig();
        // The "Master" route becomes a null group, and such a source is scaled by the master
        // alone: its row has both groups at -80 dB and still expects full gain.
        AudioMixerGroup? group = route switch
        {
            "Effects" => rig.Effects,
            "Music" => rig.Music,
            _ => null,
        };
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, 1000), group);
        source.Volume = volume;
        rig.Effects.VolumeDb = effectsDb;
        rig.Music.VolumeDb = musicDb;
        rig.Mixer.Master.VolumeDb = masterDb;
        source.Play();

        float[] mix = rig.Render(100);

        Assert.All(mix, s => Assert.Equal(0.5f * gain, s, 1e-4f));
        // At -80 dB a plain conversion would give 0.5 * 0.0001 = 0.00005, which passes the
        // tolerance above, so silence is checked again as exact zero.
        if (gain == 0f)
        {
            Assert.All(mix, s => Assert.Equal(0f, s));
        }
    }

    [Fact]
    public void The_exposed_levels_are_the_effects_and_music_groups_in_decibels()
    {
        var rig = new AudioRig();

        // SetFloat answers whether the name is exposed. The -200 is stored as the floor of -80,
        // the master has no exposed name and stays at 0, and names are matched by case.
        Assert.True(rig.Mixer.SetFloat("sound_volume", -12f));
        Assert.True(rig.Mixer.SetFloat("music_volume", -200f));
        Assert.False(rig.Mixer.SetFloat("master_volume", -5f));

        Assert.Equal(-12f, rig.Effects.VolumeDb);
        Assert.True(rig.Mixer.GetFloat("music_volume", out float music));
        Assert.Equal(-80f, music);
        Assert.False(rig.Mixer.GetFloat("Sound_Volume", out _));
        Assert.Equal(0f, rig.Mixer.Master.VolumeDb);
    }

    [Fact]
    public void A_game_declares_its_groups_under_the_master_or_each_other_and_names_the_levels_it_exposes()
    {
        var rig = new AudioRig();
        AudioMixer mixer = rig.Mixer;
        AudioMixerGroup voices = mixer.AddGroup("Voices", rig.Effects);
        mixer.Expose("voice_volume", voices);
        mixer.Expose("voice_volume", voices);
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, 1000), voices);
        source.Play();

        // Repeating a declaration with the same parent gives back the existing group, and so does
        // not add a second "Voices" to the list below. Asking for that name under a different
        // parent throws.
        Assert.Same(voices, mixer.AddGroup("Voices", rig.Effects));
        Assert.Equal(["Master", "Effects", "Music", "Voices"], mixer.Groups.Select(g => g.Name));
        Assert.Equal(["sound_volume", "music_volume", "voice_volume"], mixer.ExposedParameters);
        // Voices hangs under Effects, so both cuts apply: 0.5 * 0.5 * 0.5 = 0.125.
        Assert.True(mixer.SetFloat("voice_volume", -6.0206f));
        Assert.True(mixer.SetFloat("sound_volume", -6.0206f));
        Assert.All(rig.Render(100), s => Assert.Equal(0.125f, s, 1e-4f));

        Assert.Equal("The mixer already has a group 'Voices' under Effects", Assert.Throws<InvalidOperationException>(() => mixer.AddGroup("Voices")).Message);
        Assert.Equal("'voice_volume' already exposes Voices", Assert.Throws<InvalidOperationException>(() => mixer.Expose("voice_volume", rig.Music)).Message);
        Assert.Null(new AudioRig().Mixer.FindGroup("Voices"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_convert_to_gain_with_minus_80_as_silence(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 1e-4f);
        // The way back is checked for audible gains alone, since -80 and -100 dB both become 0 and
        // cannot be told apart again.
        if (gain > 0f)
        {
            Assert.Equal(db, AudioMixer.GainToDb(gain), 1e-3f);
        }
    }

    [Fact]
    public void Sources_add_up_and_a_quiet_mix_leaves_the_master_untouched()
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.25f, 1000), rig.Effects).Play();
        rig.Source(AudioRig.Constant(0.5f, 1000), rig.Music).Play();
        Assert.All(rig.Render(10), s => Assert.Equal(0.75f, s, 1e-5f));
    }

    /// <summary>
    /// The last row reaches ten times full scale, as 20 dB is a gain of 10. The 0.9 row stays below
    /// full scale but must still leave the next sound starting reduced.
    /// </summary>
    public static TheoryData<float, float> Overloads => new()
    {
        // sine amplitude of the sum, master dB
        { 0.9f, 0f },
        { 1.3f, 0f },
        { 2f, 0f },
        { 1f, 20f },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void An_overloaded_mix_bends_under_full_scale_and_recovers_after(float amplitude, float masterDb)
    {
        var rig = new AudioRig();
        // Two copies play in phase, so half the amplitude in each adds up to the row's value.
        var tone = new AudioClip("tone", Enumerable.Range(0, AudioRig.Rate / 2).Select(i => amplitude / 2f * MathF.Sin(i * 0.05f)).ToArray());
        rig.Source(tone, rig.Effects).Play();
        rig.Source(tone, rig.Music).Play();
        rig.Mixer.Master.VolumeDb = masterDb;

        float[] loud = rig.Render(AudioRig.Rate / 2);
        Assert.All(loud, s => Assert.True(Math.Abs(s) < 0.98f, $"{s}"));
        Assert.True(loud.Max(MathF.Abs) > 0.8f);

        // Half a second after the overload ends, a quiet sound is back at its own level.
        rig.Mixer.Master.VolumeDb = 0f;
        // The tones ended exactly with the previous render, so this clip sounds alone. Its first
        // sample is still held below 0.5 by the overload, and the last must be back at 0.5.
        rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), rig.Effects).Play();
        float[] after = rig.Render(AudioRig.Rate);
        Assert.Equal(0.5f, after[^1], 1e-5f);
        Assert.True(after[0] < 0.5f);
    }

    [Fact]
    public void A_clip_at_another_rate_keeps_its_length_and_pitch()
    {
        var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Ramp(1000, rate: 22050));
        source.Play();

        float[] mix = rig.Render(4000, rate: 44100);

        // Every clip sample lasts two output samples, halfway points interpolated.
        Assert.Equal(0.1f, mix[200], 1e-5f);
        // Output sample 201 falls at clip position 100.5, midway between 0.100 and 0.101.
        Assert.Equal(0.1005f, mix[201], 1e-5f);
        Assert.False(source.IsPlaying);
        Assert.NotEqual(0f, mix[1997]);
        Assert.Equal(0f, mix[2000]);
    }
}

public sealed class MixerFadeTests
{
    [Fact]
    public void A_fade_scales_on_top_of_the_level_leaves_the_level_alone_and_clears_back_to_it()
    {
        var rig = new AudioRig();
        // The clip must outlast three renders of 50 samples and two glides, so a glide may be at
        // most (5000 - 150) / 2 = 2425 samples.
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, 5000), rig.Music);
        Assert.True(rig.Mixer.SetFloat("music_volume", -6.0206f));
        Assert.True(rig.Mixer.SetFadeFloat("music_volume", -6.0206f));
        Assert.False(rig.Mixer.SetFadeFloat("master_volume", -80f));
        source.Play();

        Assert.All(rig.Render(50), s => Assert.Equal(0.125f, s, 1e-4f));
        Assert.True(rig.Mixer.GetFloat("music_volume", out float level));
        Assert.Equal(-6.0206f, level, 1e-4f);

        // A fade can lower a level but not raise it: 12 dB is held at 0.
        rig.Mixer.SetFadeFloat("music_volume", 12f);
        Assert.Equal(0f, rig.Music.FadeDb);
        rig.Mixer.SetFadeFloat("music_volume", -80f);
        // The source is sounding, so its gain moves to the new value over this many samples, and
        // exact values are compared after them.
        int glide = (int)(AudioSource.GainGlideSeconds * AudioRig.Rate);
        rig.Render(glide);
        Assert.All(rig.Render(50), s => Assert.Equal(0f, s));

        rig.Mixer.ClearFades();
        rig.Render(glide);
        Assert.All(rig.Render(50), s => Assert.Equal(0.25f, s, 1e-4f));
    }
}
