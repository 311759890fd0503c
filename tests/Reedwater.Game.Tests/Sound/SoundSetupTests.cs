/*
 * Loads scenes into a full game and inspects the sound objects that the scene set-up left there.
 * Each test makes its own harness, steps two frames so that the components have started, and only
 * then finds objects by name and reads their sources, groups and clips. The last test goes further
 * and pulls samples from the mixer by hand, to prove that an effect really passes through its
 * group and obeys the volume setting.
 */
using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural.Sounds;
using Sound;

namespace Reedwater.Game.Tests.Sound;

/// <summary>What the scenes hand the sound players: sources, groups, clips, the duck's holder.</summary>
[Collection(SharedStoreCollection.Name)]
public class SoundSetupTests
{
    public static TheoryData<int> Scenes => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_plays_the_playlist_through_the_music_group_without_looping(int buildIndex)
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(buildIndex);
        game.Step(2);

        SceneObject music = game.Find(SoundSetup.MusicName);
        AudioSource source = music.GetComponent<AudioSource>()!;
        MusicManager manager = music.GetComponent<MusicManager>()!;
        Assert.NotNull(music.GetComponent<MusicLooper>());
        // A looping source would not come to the end of its clip by itself, and the playlist needs
        // that end to move on.
        Assert.False(source.Loop);
        Assert.Same(game.Engine.Audio.Mixer.Music, source.Output);
        Assert.True(manager.soundClips.Count >= 3);
        Assert.Equal(manager.soundClips.Count, manager.soundClips.Distinct().Count());
        Assert.InRange(manager.waitForSeconds, 1f, 5f);
        Assert.True(source.IsPlaying);
        // The playlist starts with its first clip, with no shuffle before it.
        Assert.Same(manager.soundClips[0], source.Clip);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_ducks_effect_holder_has_its_effects_and_every_player_its_own_source(int level)
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(level);
        game.Step(2);

        // Looks below the duck instead of through the whole scene, so an effects object placed
        // elsewhere fails the test.
        SceneObject effects = game.Find(ObjectNames.Duck).Transform.Find(ObjectNames.Effects)!.SceneObject;
        EffectAccessorDuck holder = effects.GetComponent<EffectAccessorDuck>()!;
        Assert.NotNull(holder.dashEffect);
        Assert.NotNull(holder.quackEffect);
        Assert.NotNull(holder.stickAudioManager);
        Assert.NotNull(holder.eatingAudioManager);

        var players = new List<AudioManager>();
        effects.GetComponentsInChildren(players);
        // Counts kinds, not players: a second player of one kind would leave the number at 4.
        Assert.Equal(4, players.Select(p => p.GetType()).Distinct().Count());
        Assert.Contains(players, p => p is DashAudioManager);
        Assert.Contains(players, p => p is QuackAudioManager);
        Assert.Contains(players, p => p is EatingAudioManager);
        foreach (AudioManager player in players)
        {
            AudioSource source = player.GetComponent<AudioSource>()!;
            Assert.Same(game.Engine.Audio.Mixer.Effects, source.Output);
            Assert.NotEmpty(player.soundClips);
            // Only the player itself may match. Two players on one source would both match, and
            // Single would fail.
            Assert.Single(players, p => p.GetComponent<AudioSource>() == source);
        }
    }

    [Fact]
    public void The_start_menu_opens_without_making_the_effects_and_a_level_plays_the_banks_own()
    {
        using var game = new GameHarness();
        game.Step(2);
        SoundBank bank = SoundBank.Of(game.Engine);
        // Read before the level is loaded, because setting up a level is what makes the effects.
        Assert.False(bank.EffectsMade);

        game.Engine.Scenes.LoadScene(1);
        game.Step(2);

        Assert.True(bank.EffectsMade);
        Assert.Equal(bank.Quacks, game.Find(SoundSetup.QuackSoundName).GetComponent<QuackAudioManager>()!.soundClips);
        Assert.Equal([bank.StickSnap], game.Find(SoundSetup.StickSoundName).GetComponent<StickBreakingAudioManager>()!.soundClips);
    }

    [Fact]
    public void A_quack_is_heard_through_the_effects_group_and_silenced_by_the_sound_volume()
    {
        using var game = new GameHarness();
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);
        AudioSource musicSource = game.Find(SoundSetup.MusicName).GetComponent<AudioSource>()!;
        // Music would count towards the peak measured below, and as it runs through a group of its
        // own it would still sound once the effects are turned down.
        musicSource.Stop();
        QuackAudioManager quack = game.Find(SoundSetup.QuackSoundName).GetComponent<QuackAudioManager>()!;

        // 4410 samples are 0.1 s at 44100 Hz.
        var mix = new float[4410];
        quack.PlayRandomSound();
        game.Engine.Audio.Mixer.Render(mix, 44100);
        Assert.True(mix.Max(MathF.Abs) > 0.1f);

        // The quack cut by the next fades out over a few milliseconds; the next is not heard at all.
        game.Engine.Audio.Mixer.SetFloat("sound_volume", -80f);
        quack.PlayRandomSound();
        // These 441 samples, 10 ms, take up the fade of the cut quack and are not checked. The
        // next render fills the whole buffer again, so the assertion sees only what comes after
        // the fade.
        game.Engine.Audio.Mixer.Render(mix.AsSpan(0, 441), 44100);
        game.Engine.Audio.Mixer.Render(mix, 44100);
        // Exactly zero is asked for, so -80 dB has to act as mute: as a plain gain of 0.0001 it
        // would leave small values behind.
        Assert.All(mix, s => Assert.Equal(0f, s));
    }
}
