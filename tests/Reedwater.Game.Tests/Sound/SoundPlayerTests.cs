/*
 * Checks the players that pick a clip from a list and play it through an audio source. Each test
 * takes a player and its source from a SoundRig, calls the player and reads the outcome from the
 * source's clip, pitch, volume and playhead. The host is stepped only where a test needs frames to
 * pass; otherwise each play replaces the one before at the same moment.
 */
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
        // With even picks from three clips, the chance that 60 plays miss one is under one in a
        // billion.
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
    public void A_varied_player_never_repeats_its_last_clip_and_no_two_plays_sound_alike()
    {
        // Builds a new rig for each call, so two runs share nothing but the seed and can be
        // compared play by play.
        List<(string Clip, float Pitch, float Volume)> Plays(int seed)
        {
            var rig = new SoundRig(seed);
            AudioClip[] clips = [SoundRig.Clip("a", 0.1f), SoundRig.Clip("b", 0.1f), SoundRig.Clip("c", 0.1f), SoundRig.Clip("d", 0.1f)];
            (QuackAudioManager quack, AudioSource source) = rig.Player<QuackAudioManager>(clips);
            source.Volume = 0.8f;
            rig.Host.StepOne();
            quack.neverRepeat = true;
            quack.pitchVariation = 0.06f;
            quack.levelVariation = 1.5f;

            var plays = new List<(string, float, float)>();
            for (int i = 0; i < 200; i++)
            {
                quack.PlayRandomSound();
                plays.Add((source.Clip!.Name, source.Pitch, source.Volume));
            }

            return plays;
        }

        List<(string Clip, float Pitch, float Volume)> plays = Plays(5);
        for (int i = 1; i < plays.Count; i++)
        {
            Assert.NotEqual(plays[i - 1].Clip, plays[i].Clip);
        }

        // Every other clip comes up about as often as the rest.
        Assert.All(plays.GroupBy(p => p.Clip), g => Assert.InRange(g.Count(), 35, 65));
        // A variation of 0.06 goes both ways around a pitch of 1.
        Assert.All(plays, p => Assert.InRange(p.Pitch, 0.94f, 1.06f));
        // Level only goes down from the source's 0.8: 1.5 dB less is a factor of about 0.841. Were
        // each play to lower the previous play's volume instead, 200 plays would soon fall out of
        // this range.
        Assert.All(plays, p => Assert.InRange(p.Volume, 0.8f * 0.84f, 0.8f));
        Assert.True(plays.Select(p => p.Pitch).Distinct().Count() > 190);
        // The range checks alone would pass with hardly any variation, so these ask for plays near
        // both ends of the pitch range and near the quiet end of the level.
        Assert.Contains(plays, p => p.Pitch < 0.96f);
        Assert.Contains(plays, p => p.Pitch > 1.04f);
        Assert.Contains(plays, p => p.Volume < 0.8f * 0.87f);

        // The seeded random source decides it all: the same seed plays the same again.
        Assert.Equal(plays, Plays(5));
        Assert.NotEqual(plays, Plays(6));
    }

    [Fact]
    public void A_plain_player_plays_its_clips_as_made_and_may_pick_the_same_twice()
    {
        var rig = new SoundRig();
        (DashAudioManager dash, AudioSource source) = rig.Player<DashAudioManager>(SoundRig.Clip("a", 0.1f), SoundRig.Clip("b", 0.1f));
        source.Volume = 0.7f;

        bool repeated = false;
        string? last = null;
        for (int i = 0; i < 40; i++)
        {
            dash.PlayRandomSound();
            // last starts as null, so the first play cannot count as a repeat. With even picks, 40
            // plays of two clips without one repeat are practically impossible.
            repeated |= source.Clip!.Name == last;
            last = source.Clip.Name;
            // No variation was set on this player, so pitch and volume must stay as they were.
            Assert.Equal(1f, source.Pitch);
            Assert.Equal(0.7f, source.Volume);
        }

        Assert.True(repeated);
    }

    [Fact]
    public void With_an_empty_list_the_source_plays_the_clip_it_already_has()
    {
        var rig = new SoundRig();
        (DashAudioManager dash, AudioSource source) = rig.Player<DashAudioManager>();

        dash.PlayRandomSound();
        // Neither the list nor the source has a clip yet, so the call must pass without starting
        // anything.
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

        // Only hands the clip over; playback waits for a separate call.
        player.ApplyAudioClip(first);
        Assert.Same(first, source.Clip);
        Assert.False(source.IsPlaying);

        player.PlaySound();
        rig.Host.Step(3);
        Assert.True(source.Time > 0f);

        player.PlaySoundAfterDelay(second, 0.5f);
        Assert.Same(second, source.Clip);
        // At 60 frames a second the 0.5 s delay is 30 frames. After 25 the source counts as
        // playing but its playhead is still at zero; ten more pass the delay and stay inside the
        // 0.2 s clip.
        rig.Host.Step(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        rig.Host.Step(10);
        Assert.True(source.Time > 0f);

        // Called while the second clip is sounding, so it must swap the clip and take the playhead
        // back to zero at once.
        player.PlaySound(first);
        Assert.Same(first, source.Clip);
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }
}
