/*
 * Checks how the game's sound levels are driven: a routine that fades a mixer group, the toggles
 * in the pause menu, and the settings file that keeps the player's choices. The fade tests step a
 * bare headless host at a fixed frame time, so progress can be counted in frames. The toggle tests
 * run a game harness into a level and its pause menu. The settings tests build engines on a
 * temporary folder, and a second engine on that folder plays the part of the next run. A group's
 * own level (VolumeDb) and its fade (FadeDb) are separate figures, and the tests check that
 * neither overwrites the other.
 */
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.UI;
using Sound;
using UI;

namespace Reedwater.Game.Tests.Sound;

public class FadeMusicTests
{
    private sealed class Owner : Behaviour;

    /// <summary>
    /// The owner is assigned inside the scene's build callback, so it is null until Open has led to
    /// that callback. At 1/30 s a frame, a fade of 3 s takes 90 steps, which the expected values
    /// below are worked from.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner, AudioMixer Mixer) Rig()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 2, RethrowExceptions = true, DataDirectory = Path.GetTempPath() }) { FrameTime = 1f / 30f };
        Owner owner = null!;
        host.Engine.Scenes.Open("Fade", e => owner = new SceneObject(e, "Owner").AddComponent<Owner>());
        host.StepOne();
        return (host, owner, GameMixer.Of(host.Engine));
    }

    [Fact]
    public void Music_fades_out_along_a_straight_line_in_linear_volume_and_is_silent_after_about_ninety_frames_at_thirty_per_second()
    {
        (HeadlessHost host, Owner owner, AudioMixer mixer) = Rig();
        // A level other than 0 dB, so the last check can tell a level the fade left alone from one
        // it reset.
        mixer.SetFloat(GameMixer.MusicVolume, -6f);
        owner.StartRoutine(FadeMusic.StartFade(host.Engine.Time, mixer, GameMixer.MusicVolume, 3f, 0f));

        // The first step runs as the fade starts; frame k leaves 1 − (k + 1) / 90 of the volume.
        for (int k = 0; k < 88; k++)
        {
            // At k = 0 no frame has passed since the start, yet 89/90 of the volume is expected.
            // The loop ends at k = 87, where 2/90 is left.
            Assert.Equal(1f - (k + 1) / 90f, AudioMixer.DbToGain(mixer.Music.FadeDb), 2e-3f);
            host.StepOne();
        }

        // The loop has stepped 88 frames, so the fade ends on the next one and the other two are
        // slack.
        host.Step(3);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Music.FadeDb, 1e-3f);
        // The gain must be exactly zero, not just too small to hear.
        Assert.Equal(0f, mixer.Music.EffectiveGain);

        // The player's level is not the fade's.
        Assert.True(mixer.GetFloat(GameMixer.MusicVolume, out float level));
        Assert.Equal(-6f, level);
    }

    [Fact]
    public void A_fade_of_no_length_changes_nothing_and_a_paused_game_fades_as_one_in_play()
    {
        (HeadlessHost host, Owner owner, AudioMixer mixer) = Rig();
        // The target is 0, so a fade that jumped to its end value when given no time would show up
        // as silence here.
        owner.StartRoutine(FadeMusic.StartFade(host.Engine.Time, mixer, GameMixer.MusicVolume, 0f, 0f));
        host.Step(5);
        Assert.Equal(0f, mixer.Music.FadeDb);

        // A level left from the pause menu fades on real time: half way after half the time, silent at the end.
        host.Engine.Time.TimeScale = 0f;
        host.StepOne();
        owner.StartRoutine(FadeMusic.StartFade(host.Engine.Time, mixer, GameMixer.MusicVolume, 1f, 0f));
        // A fade of 1 s is 30 steps: one at the start and 14 here make 15 of 30, which is half.
        // The 15 that follow complete it.
        host.Step(14);
        Assert.Equal(0.5f, AudioMixer.DbToGain(mixer.Music.FadeDb), 0.01f);
        host.Step(15);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Music.FadeDb);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class MuteToggleTests
{
    /// <summary>
    /// Starts a level, pauses it and opens the settings tab, with a frame after each stage before
    /// the next looks for its objects. The toggles take their state from the mixer when they start,
    /// so a test that wants a given starting level must set it before calling this.
    /// </summary>
    private static MuteToggle OpenSettings(GameHarness game)
    {
        game.PlayLevel(1);
        game.Engine.FindObjectOfType<MainMenu>()!.Pause();
        game.Step();
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step();
        return game.Engine.FindObjectOfType<MuteToggle>()!;
    }

    // mixer level of both groups when the toggles start → whether they start on
    [Theory]
    [InlineData(-80f, false)]
    [InlineData(-70f, false)]
    [InlineData(-69.9f, true)]
    [InlineData(0f, true)]
    public void A_toggle_starts_off_only_when_its_level_reads_as_muted(float level, bool on)
    {
        using var game = new GameHarness();
        game.Step(2);
        AudioMixer mixer = game.Engine.Audio.Mixer;
        mixer.SetFloat(GameMixer.SoundVolume, level);
        mixer.SetFloat(GameMixer.MusicVolume, level);

        MuteToggle mute = OpenSettings(game);

        Assert.Equal(on, mute.soundToggle.IsOn);
        Assert.Equal(on, mute.musicToggle.IsOn);
        // Starting the toggles can write to the mixer as well as read it: −70 counts as muted and
        // is pushed down to full silence, while −69.9 is kept as it is.
        Assert.Equal(on ? level : AudioMixerGroup.SilenceDb, mixer.Effects.VolumeDb);
    }

    [Fact]
    public void Switching_a_toggle_off_mutes_its_group_and_on_again_sets_its_level_whatever_it_was_before()
    {
        using var game = new GameHarness();
        game.Step(2);
        AudioMixer mixer = game.Engine.Audio.Mixer;
        mixer.SetFloat(GameMixer.SoundVolume, -30f);
        MuteToggle mute = OpenSettings(game);
        // Set after the toggles have started, and different from the −30 the group had, so the
        // level after switching on again shows which of the two is used.
        mute.soundVolume = -3f;

        game.Host.Click(PauseMenuUi.SoundToggleName);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Effects.VolumeDb);
        // Muting the effects must leave the music group alone.
        Assert.Equal(0f, mixer.Music.VolumeDb);
        game.Host.Click(PauseMenuUi.SoundToggleName);
        Assert.Equal(-3f, mixer.Effects.VolumeDb);
    }

    [Fact]
    public void The_toggles_are_on_the_keyboard_path_too()
    {
        using var game = new GameHarness();
        game.Step(2);
        MuteToggle mute = OpenSettings(game);

        // From Resume, one step back lands on the report button, two on the last toggle.
        game.Host.Press(Reedwater.Engine.Input.Key.Up);
        // Checked half way, so a change in the menu's order fails here rather than as a wrong
        // toggle below.
        Assert.Equal(UI.PauseMenuUi.ReportProblemName, game.Engine.FindObjectOfType<UI.KeyboardMenu>()?.Focused?.SceneObject.Name);
        game.Host.Press(Reedwater.Engine.Input.Key.Up);
        game.Host.Press(Reedwater.Engine.Input.Key.Enter);

        Assert.False(mute.musicToggle.IsOn);
        Assert.True(mute.soundToggle.IsOn);
        Assert.Equal(AudioMixerGroup.SilenceDb, game.Engine.Audio.Mixer.Music.VolumeDb);
    }

    // Leaving a level fades the music out; the next scene plays at the player's level again, and a mute
    // the player chose is still a mute there, while a fade is never taken for one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_load_the_music_plays_at_the_players_level_and_a_chosen_mute_holds(bool muteMusic)
    {
        using var game = new GameHarness();
        game.Step(2);
        MuteToggle mute = OpenSettings(game);
        if (muteMusic)
        {
            game.Host.Click(PauseMenuUi.MusicToggleName);
        }

        AudioMixer mixer = game.Engine.Audio.Mixer;
        game.Host.Click(PauseMenuUi.TasksTabName);

        // Leaving starts the fade at once (on real time, so paused or not).
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        game.Engine.FindObjectOfType<MainMenu>()!.ReturnToStartMenuScene();
        game.Step();
        // One frame in, the fade need only have begun; how far it has got is not checked.
        Assert.True(mixer.Music.FadeDb < 0f);
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 0, 30));
        game.Step();

        Assert.Equal(0f, mixer.Music.FadeDb);
        Assert.Equal(muteMusic ? AudioMixerGroup.SilenceDb : 0f, mixer.Music.VolumeDb);
        // The effective gain takes in both level and fade: with both at 0 dB it is 1, and a mute
        // alone brings it to 0.
        Assert.Equal(muteMusic ? 0f : 1f, mixer.Music.EffectiveGain);

        // The toggles are looked up afresh in the newly started level, so their state has to come
        // from what outlived the load.
        mute = OpenSettings(game);
        Assert.Equal(!muteMusic, mute.musicToggle.IsOn);
        Assert.True(mute.soundToggle.IsOn);
    }
}

public class SoundSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case gets a folder of its own, which
    /// Dispose deletes with all it holds.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reedwater-settings-tests", Guid.NewGuid().ToString("N"));

    public SoundSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Calls without an argument share the test's folder, so what one engine's settings write, the
    /// next engine's settings read.
    /// </summary>
    private GameEngine Engine(string? folder = null) => new(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = folder ?? _folder });

    [Fact]
    public void A_settings_file_far_bigger_than_two_switches_is_not_read_into_memory()
    {
        // Valid as it stands, so only the size keeps it out.
        File.WriteAllText(Path.Combine(_folder, SoundSettings.FileName), "{\"sound\":false,\"music\":false}" + new string(' ', 4 * SoundSettings.MaxBytes));

        GameEngine engine = Engine();
        SoundSettings settings = SoundSettings.For(engine);

        // The file says both are off, so both on can only be the defaults.
        Assert.True(settings.SoundOn && settings.MusicOn);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Sound settings not read", StringComparison.Ordinal) && l.Contains("far more than it should be", StringComparison.Ordinal));
    }

    // what the file holds (null: no file) → sound on, music on, whether a line says the file was not read
    [Theory]
    [InlineData(null, true, true, true)]
    [InlineData("{\"sound\":false,\"music\":true}", false, true, false)]
    [InlineData("{\"sound\":true,\"music\":false}", true, false, false)]
    [InlineData("{\"sound\":false}", false, true, false)]
    [InlineData("not json at all", true, true, true)]
    [InlineData("", true, true, true)]
    public void The_file_read_at_start_mutes_what_the_player_switched_off_and_anything_unreadable_means_both_on(string? content, bool sound, bool music, bool logged)
    {
        string path = Path.Combine(_folder, SoundSettings.FileName);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        GameEngine engine = Engine();
        SoundSettings settings = SoundSettings.For(engine);
        // Asking again for the same engine must not report the file a second time; the count at
        // the end would then be 2. A missing file is reported like an unreadable one, but a
        // missing field is not.
        SoundSettings.For(engine);

        Assert.Equal((sound, music), (settings.SoundOn, settings.MusicOn));
        Assert.Equal(sound ? 0f : AudioMixerGroup.SilenceDb, engine.Audio.Mixer.Effects.VolumeDb);
        Assert.Equal(music ? 0f : AudioMixerGroup.SilenceDb, engine.Audio.Mixer.Music.VolumeDb);
        Assert.Equal(logged ? 1 : 0, engine.Log.Lines.Count(l => l.StartsWith("Sound settings not read", StringComparison.Ordinal)));
    }

    // slider level → mixer level: 0 is silence, full is 0 dB, and between them the square of the slider
    // (half way −12 dB), so each step of the slider is a change a player hears
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.05f, -52.04f)]
    [InlineData(0.1f, -40f)]
    [InlineData(0.5f, -12.04f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_slider_level_maps_to_decibels_on_a_curve_that_sounds_even(float level, float dB)
    {
        // Squaring the slider makes the level 40 · log10(level): 0.5 gives −12.04 and 0.05 gives
        // −52.04. NaN and negatives count as 0, and anything above 1 as 1. The last argument is
        // the number of decimal places compared.
        Assert.Equal(dB, SoundSettings.LevelToDb(level), 2);
    }

    [Fact]
    public void Every_step_of_the_slider_is_louder_than_the_one_below_by_a_step_a_player_hears()
    {
        // Starts at 0.05 because 0 is plain silence. The steps shrink towards the top, so the last
        // is the tightest: from 0.95 to 1 is about 0.89 dB, just over the 0.8 asked for.
        for (int step = 1; step < 20; step++)
        {
            float lower = SoundSettings.LevelToDb(step * 0.05f), upper = SoundSettings.LevelToDb((step + 1) * 0.05f);
            Assert.True(upper - lower >= 0.8f, $"step {step}: {lower:0.00} dB to {upper:0.00} dB");
        }
    }

    // what the file holds → the music and effects sliders, the sound and music switches, whether a line
    // says the file was not read: an older file's missing fields take their defaults, a value out of range
    // is brought inside it, a cut or a swollen file gives the defaults
    public static TheoryData<string, float, float, bool, bool, bool> Files => new()
    {
        { "{\"version\":1,\"sound\":true,\"music\":false,\"musicVolume\":0.5,\"effectsVolume\":0.25}", 0.5f, 0.25f, true, false, false },
        { "{\"sound\":false,\"music\":true}", 1f, 1f, false, true, false },
        { "{\"musicVolume\":7,\"effectsVolume\":\"loud\",\"sound\":\"yes\"}", 1f, 1f, true, true, false },
        { "{\"musicVolume\":-0.5,\"effectsVolume\":null}", 0f, 1f, true, true, false },
        { "{\"version\":1,\"sound\":false,\"musicVol", 1f, 1f, true, true, true },
        { "[0.5, 0.25]", 1f, 1f, true, true, true },
        { "{\"sound\":false" + new string(' ', 70_000) + "}", 1f, 1f, true, true, true },
    };

    /// <summary>
    /// A bad field falls back alone and without a log line: in the third row 7 becomes 1, while
    /// "loud" and "yes" give their defaults. A file that fails as a whole loses everything, so the
    /// cut one yields sound on although "sound":false stands before the cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void The_sliders_and_switches_read_from_old_cut_and_odd_files(string content, float music, float effects, bool sound, bool musicOn, bool logged)
    {
        File.WriteAllText(Path.Combine(_folder, SoundSettings.FileName), content);
        GameEngine engine = Engine();
        SoundSettings settings = SoundSettings.For(engine);

        Assert.Equal((music, effects, sound, musicOn), (settings.MusicLevel, settings.EffectsLevel, settings.SoundOn, settings.MusicOn));
        // The switch wins over the slider: with music off the group is silent whatever level the
        // file gives.
        Assert.Equal(musicOn ? SoundSettings.LevelToDb(music) : AudioMixerGroup.SilenceDb, engine.Audio.Mixer.Music.VolumeDb);
        Assert.Equal(logged ? 1 : 0, engine.Log.Lines.Count(l => l.StartsWith("Sound settings not read", StringComparison.Ordinal)));
    }

    // what the file says of the window → full screen, vertical sync, frame-rate cap: a cap no player can pick
    // is taken as 60, anything missing or of the wrong kind as its default
    [Theory]
    [InlineData("{\"fullScreen\":true,\"vsync\":false,\"frameCap\":120}", true, false, 120)]
    [InlineData("{\"frameCap\":0}", false, true, 0)]
    [InlineData("{\"frameCap\":77,\"fullScreen\":\"yes\",\"vsync\":3}", false, true, 60)]
    [InlineData("{}", false, true, 60)]
    public void The_window_modes_come_from_the_file_before_the_first_frame(string content, bool full, bool vsync, int cap)
    {
        File.WriteAllText(Path.Combine(_folder, SoundSettings.FileName), content);
        GameEngine engine = Engine();
        SoundSettings.For(engine);

        // No frame has been stepped, so asking for the settings must itself have set the display.
        Assert.Equal((full, vsync, cap), (engine.Display.FullScreen, engine.Display.VSync, engine.Display.FrameCap));
        // Reading must not write the file back, even where a value such as the cap of 77 was
        // replaced.
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, SoundSettings.FileName)));
    }

    [Fact]
    public void A_newer_games_file_keeps_what_it_holds_beyond_our_fields_when_written_again()
    {
        string path = Path.Combine(_folder, SoundSettings.FileName);
        File.WriteAllText(path, "{\"version\":9,\"sound\":false,\"musicVolume\":0.3,\"bindings\":{\"quack\":\"Q\"},\"captions\":true}");

        SoundSettings settings = SoundSettings.For(Engine());
        Assert.Equal((0.3f, false, true), (settings.MusicLevel, settings.SoundOn, settings.Captions));
        // Changes only the two levels, yet writes the whole file before returning, as the read
        // just below relies on.
        settings.SetLevels(0.7f, 0.2f);

        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The higher version number is kept, not lowered to this game's own.
        Assert.Equal(9, (int)written["version"]!);
        Assert.Equal("Q", (string)written["bindings"]!["quack"]!);
        Assert.True((bool)written["captions"]!);
        // Compared as doubles, so the file must hold the short form 0.7; the float widened to a
        // double would be 0.69999998….
        Assert.Equal((0.7, 0.2, false), ((double)written["musicVolume"]!, (double)written["effectsVolume"]!, (bool)written["sound"]!));
        SoundSettings next = SoundSettings.For(Engine());
        Assert.Equal((0.7f, 0.2f, false, true), (next.MusicLevel, next.EffectsLevel, next.SoundOn, next.MusicOn));
    }

    [Fact]
    public void A_choice_is_written_whole_and_read_back_by_the_next_run()
    {
        SoundSettings.For(Engine()).Set(soundOn: true, musicOn: false);

        // The one file in the folder shows that writing leaves no temporary file behind. The name
        // is spelled out, so renaming the file breaks this test.
        Assert.Equal(["settings.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        SoundSettings next = SoundSettings.For(Engine());
        Assert.Equal((true, false), (next.SoundOn, next.MusicOn));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_choice_still_holds()
    {
        // A folder cannot be made beneath a plain file, so the write fails whatever rights the
        // test runs with.
        string blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "");
        GameEngine engine = Engine(Path.Combine(blocked, "data"));
        SoundSettings settings = SoundSettings.For(engine);

        settings.Set(false, true);
        // A second, different choice makes another write due, and its failure must not add a
        // second line to the log.
        settings.Set(false, false);

        Assert.Equal((false, false), (settings.SoundOn, settings.MusicOn));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Cannot write the sound settings file", StringComparison.Ordinal));
    }
}
