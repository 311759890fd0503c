using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Content.Sounds;

namespace Reedwater.Game.Tests.Sound;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Of(new GameEngine(new EngineOptions { Seed = 1 }));

    public static TheoryData<string> Effects => new(Bank.Quacks.Concat(Bank.DashWhooshes).Concat(Bank.Gulps).Append(Bank.StickSnap).Append(Bank.NestFinished).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_and_clean(string name)
    {
        AudioClip clip = All().Single(c => c.Name == name);
        float[] s = clip.Samples;

        Assert.InRange(clip.Length, 0.1f, 2.5f);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.9f);

        // No click at either end, no offset that would thump.
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f);
        Assert.InRange(s.Average(x => (double)x), -0.02, 0.02);
    }

    [Fact]
    public void The_variants_of_a_sound_differ()
    {
        foreach (IReadOnlyList<AudioClip> set in new[] { Bank.Quacks, Bank.DashWhooshes, Bank.Gulps })
        {
            Assert.True(set.Count >= 3);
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
        Assert.Equal(Bank.Quacks[1].Samples, other.Quacks[1].Samples);
    }

    [Fact]
    public void The_music_tracks_last_20_to_40_seconds_are_made_only_when_heard_and_fade_out()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        IReadOnlyList<AudioClip> tracks = SoundBank.Of(engine).MusicTracks;

        Assert.True(tracks.Count >= 3);
        Assert.All(tracks, t => Assert.False(t.IsLoaded));
        foreach (AudioClip track in tracks)
        {
            Assert.InRange(track.Length, 20f, 40f);
            float[] s = track.Samples;
            Assert.Equal(track.SampleCount, s.Length);
            Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));

            // Something plays all through the body of the tune, and it ends in silence.
            int second = track.SampleRate;
            for (int at = second; at < s.Length - 3 * second; at += second)
            {
                Assert.True(Rms(s, at, second / 4) > 0.01f, $"{track.Name} is silent at {at / second} s");
            }

            Assert.True(Math.Abs(s[^1]) < 1e-3f);
        }

        Assert.Equal(tracks.Count, tracks.Select(t => t.SampleCount).Distinct().Count());
    }

    private static IEnumerable<AudioClip> All() => Bank.Quacks.Concat(Bank.DashWhooshes).Concat(Bank.Gulps).Append(Bank.StickSnap).Append(Bank.NestFinished);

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
