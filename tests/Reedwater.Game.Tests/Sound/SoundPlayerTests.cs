using Reedwater.Engine.Audio;
using Sound;

namespace Reedwater.Game.Tests.Sound;

public class SoundPlayerTests
{
    [Fact]
    public void A_random_sound_comes_from_the_list_and_every_clip_comes_up()
    {
        var rig = new SoundRig();
        AudioClip[] clips = [SoundRig.Clip("a", 0.1f), SoundRig.Clip("b", 0.1f), SoundRig.Clip("c", 0.1f)];
        (QuackAudioManager quack, AudioSource source) = rig.Player<QuackAudioManager>(clips);

        var seen = new HashSet<AudioClip>();
        for (int i = 0; i < 60; i++)
        {
            quack.PlayRandomSound();
            Assert.True(source.IsPlaying);
            Assert.Contains(source.Clip!, clips);
            seen.Add(source.Clip!);
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void With_an_empty_list_the_source_plays_the_clip_it_already_has()
    {
        var rig = new SoundRig();
        (DashAudioManager dash, AudioSource source) = rig.Player<DashAudioManager>();

        dash.PlayRandomSound();
        Assert.False(source.IsPlaying);

        AudioClip own = SoundRig.Clip("own", 0.2f);
        source.Clip = own;
        dash.PlayRandomSound();
        Assert.Same(own, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Clips_can_be_set_played_now_or_after_a_delay()
    {
        var rig = new SoundRig();
        AudioClip first = SoundRig.Clip("first", 0.2f);
        AudioClip second = SoundRig.Clip("second", 0.2f);
        (StickBreakingAudioManager player, AudioSource source) = rig.Player<StickBreakingAudioManager>();

        player.ApplyAudioClip(first);
        Assert.Same(first, source.Clip);
        Assert.False(source.IsPlaying);

        player.PlaySound();
        rig.Host.Step(3);
        Assert.True(source.Time > 0f);

        player.PlaySoundAfterDelay(second, 0.5f);
        Assert.Same(second, source.Clip);
        rig.Host.Step(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        rig.Host.Step(10);
        Assert.True(source.Time > 0f);

        player.PlaySound(first);
        Assert.Same(first, source.Clip);
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }
}
