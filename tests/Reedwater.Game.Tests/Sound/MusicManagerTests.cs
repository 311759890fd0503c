/*
 * Checks when, and in what order, the music manager starts its tracks. Each test calls Listen,
 * which sets up a seeded rig with the given tracks and pause, steps the engine frame by frame and
 * returns every start with its time. The tests then compare the gaps between starts with track
 * length plus pause, allowing a frame or two for the manager to react.
 */
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Sound;

namespace Reedwater.Game.Tests.Sound;

public class MusicManagerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Three_tracks_play_in_order_round_and_round_with_the_pause_before_each()
    {
        AudioClip[] tracks = [SoundRig.Clip("0", 0.3f), SoundRig.Clip("1", 0.2f), SoundRig.Clip("2", 0.4f)];
        // The first start comes within 0.5 s and the next five gaps add up to 3.9 s, so the sixth
        // is due by about 4.4 s. More may follow before 6 s, hence the Take below.
        List<(AudioClip Clip, float At)> starts = Listen(tracks, wait: 0.5f, seconds: 6f);

        Assert.Equal(["0", "1", "2", "0", "1", "2"], starts.Take(6).Select(s => s.Clip.Name));
        for (int i = 1; i < starts.Count; i++)
        {
            // The previous track's length, the pause, and at most two frames of noticing.
            float gap = starts[i].At - starts[i - 1].At;
            float expected = starts[i - 1].Clip.Length + 0.5f;
            Assert.InRange(gap, expected - Frame, expected + 2 * Frame);
        }
    }

    [Fact]
    public void One_track_repeats_with_the_pause_between_plays()
    {
        AudioClip track = SoundRig.Clip("only", 0.25f);
        // Starts are 1.25 s apart after a first pause of 0 to 1 s: the fourth comes by about 4.75
        // s and the fifth no sooner than 5 s, so 4.9 s holds exactly four.
        List<(AudioClip Clip, float At)> starts = Listen([track], wait: 1f, seconds: 4.9f);

        Assert.Equal(4, starts.Count);
        Assert.All(starts, s => Assert.Same(track, s.Clip));
        for (int i = 1; i < starts.Count; i++)
        {
            Assert.InRange(starts[i].At - starts[i - 1].At, 1.25f - Frame, 1.25f + 2 * Frame);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_first_track_waits_a_random_pause_no_longer_than_the_set_one(int seed)
    {
        // Listening just past the longest pause catches the first start, while the second is at
        // least 3 s behind it.
        List<(AudioClip Clip, float At)> starts = Listen([SoundRig.Clip("0", 1f), SoundRig.Clip("1", 1f)], wait: 2f, seconds: 2.2f, seed);

        (AudioClip clip, float at) = Assert.Single(starts);
        Assert.Equal("0", clip.Name);
        Assert.InRange(at, 0f, 2f + Frame);
    }

    [Fact]
    public void The_first_pause_differs_from_run_to_run()
    {
        float[] firsts = Enumerable.Range(1, 6).Select(seed => Listen([SoundRig.Clip("0", 1f)], wait: 3f, seconds: 3.2f, seed)[0].At).ToArray();
        Assert.True(firsts.Distinct().Count() > 3, string.Join(", ", firsts));
    }

    /// <summary>Runs a music player and notes each track start (the frame its playhead first moves), in real seconds from the first frame.</summary>
    private static List<(AudioClip Clip, float At)> Listen(AudioClip[] tracks, float wait, float seconds, int seed = 11)
    {
        var rig = new SoundRig(seed);
        var obj = new SceneObject(rig.Engine, "Music");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Output = rig.Engine.Audio.Mixer.Music;
        MusicManager music = obj.AddComponent<MusicManager>();
        music.soundClips.AddRange(tracks);
        music.waitForSeconds = wait;

        var starts = new List<(AudioClip, float)>();
        bool wasSounding = false;
        double started = rig.Engine.Time.UnscaledTime;
        while (rig.Engine.Time.UnscaledTime - started < seconds)
        {
            rig.Host.StepOne();
            // The repeat must come from the manager: a looping source would leave no pause.
            Assert.False(source.Loop);
            // A playhead at zero counts as silent, so a start is the change from zero to moving.
            // Tracks need a silent frame between them to be told apart.
            bool sounding = source.Time > 0f;
            if (sounding && !wasSounding)
            {
                // The playhead moved during this frame: the start lies within the frame just run.
                float at = (float)(rig.Engine.Time.UnscaledTime - started - source.Time);
                // Taking the playhead off the clock dates the start more finely than a frame:
                // 1.000 s with 0.010 s played gives 0.990 s.
                starts.Add((source.Clip!, at));
            }

            wasSounding = sounding;
        }

        return starts;
    }
}
