using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using Sound;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class SettingsPanelTests
{
    private static float Db(float level) => SoundSettings.LevelToDb(level);

    private static Slider SliderOf(GameHarness game, string name) => game.Find(name).GetComponent<Slider>()!;

    private static void OpenPauseSettings(GameHarness game)
    {
        game.PlayLevel(1);
        game.Engine.FindObjectOfType<MainMenu>()!.Pause();
        game.Step();
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step();
    }

    private static void OpenTitleSettings(GameHarness game)
    {
        game.Step(2);
        game.Host.Click(StartMenuUi.SettingsButtonName);
        game.Step();
    }

    // The script of a player who turns the music down and the effects further before the first pond, then
    // plays: the levels hold through the pond's load (its fade works beneath them), and a second run on the
    // same data folder has them in the mixer before its first frame and on the pause menu's sliders.
    [Fact]
    public void Levels_set_on_the_title_hold_into_the_pond_and_the_next_run()
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                OpenTitleSettings(game);
                MenuHandler menu = game.Engine.FindObjectOfType<MenuHandler>()!;
                Assert.True(menu.SettingsShown);
                game.Host.Slide(SettingsPanelUi.MusicSliderName, 0.5f);
                game.Host.Slide(SettingsPanelUi.EffectsSliderName, 0.25f);
                AudioMixer mixer = game.Engine.Audio.Mixer;
                Assert.Equal((Db(0.5f), Db(0.25f)), (mixer.Music.VolumeDb, mixer.Effects.VolumeDb));

                game.Host.Press(Key.Escape);
                Assert.False(menu.SettingsShown);
                game.Host.Click(StartMenuUi.PlayButtonName);
                game.Host.Click(StartMenuUi.LevelButtonName(1));
                game.Step();
                Assert.True(mixer.Music.FadeDb < 0f);
                Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 1, 60));
                game.Step(2);
                Assert.Equal((0f, Db(0.5f), Db(0.25f)), (mixer.Music.FadeDb, mixer.Music.VolumeDb, mixer.Effects.VolumeDb));
            }

            using (var again = new GameHarness(install: false, dataDirectory: folder))
            {
                ReedwaterGame.Install(again.Engine);
                AudioMixer mixer = again.Engine.Audio.Mixer;
                Assert.Equal(0, again.Engine.Time.FrameCount);
                Assert.Equal((Db(0.5f), Db(0.25f)), (mixer.Music.VolumeDb, mixer.Effects.VolumeDb));

                OpenPauseSettings(again);
                Assert.Equal((0.5f, 0.25f), (SliderOf(again, SettingsPanelUi.MusicSliderName).Value, SliderOf(again, SettingsPanelUi.EffectsSliderName).Value));
                Assert.True(again.Engine.FindObjectOfType<MuteToggle>()!.musicToggle.IsOn);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A mute sits on top of the slider: a level picked while muted is the one the music comes back at, and a
    // slider pulled right down is silence without the switch turning itself off in the next scene.
    [Fact]
    public void The_switches_mute_over_the_sliders_level_and_give_it_back()
    {
        using var game = new GameHarness();
        OpenTitleSettings(game);
        AudioMixer mixer = game.Engine.Audio.Mixer;
        game.Host.Slide(SettingsPanelUi.MusicSliderName, 0.6f);
        game.Host.Click(SettingsPanelUi.MusicToggleName);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Music.VolumeDb);

        game.Host.Slide(SettingsPanelUi.MusicSliderName, 0.3f);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Music.VolumeDb);
        game.Host.Click(SettingsPanelUi.MusicToggleName);
        Assert.Equal(Db(0.3f), mixer.Music.VolumeDb);

        game.Host.Slide(SettingsPanelUi.EffectsSliderName, 0f);
        Assert.Equal(AudioMixerGroup.SilenceDb, mixer.Effects.VolumeDb);
        OpenPauseSettings(game);
        MuteToggle mute = game.Engine.FindObjectOfType<MuteToggle>()!;
        Assert.True(mute.soundToggle.IsOn);
        Assert.Equal(0f, SliderOf(game, SettingsPanelUi.EffectsSliderName).Value);
        Assert.Equal(Db(0.3f), mixer.Music.VolumeDb);
    }

    [Fact]
    public void On_the_keyboard_left_and_right_move_a_focused_slider_and_up_and_down_move_on()
    {
        using var game = new GameHarness();
        OpenTitleSettings(game);
        KeyboardMenu keys = game.Engine.FindObjectOfType<KeyboardMenu>()!;
        Assert.Equal(StartMenuUi.SettingsBackName, keys.Focused!.SceneObject.Name);

        // After Back only Start over, then round to the page's first items: the four parts' tabs, the effects slider.
        game.Host.Press(Key.Down);
        Assert.Equal(StartMenuUi.StartOverName, keys.Focused!.SceneObject.Name);
        game.Host.Press(Key.Down);
        Assert.Equal(SettingsPanelUi.SoundSectionName, keys.Focused!.SceneObject.Name);
        game.Host.Press(Key.Down);
        game.Host.Press(Key.Down);
        game.Host.Press(Key.Down);
        game.Host.Press(Key.Down);
        Assert.Equal(SettingsPanelUi.EffectsSliderName, keys.Focused!.SceneObject.Name);
        game.Host.Press(Key.Left);
        game.Host.Press(Key.Left);
        Assert.Equal(SettingsPanelUi.EffectsSliderName, keys.Focused!.SceneObject.Name);
        Assert.Equal(0.9f, SliderOf(game, SettingsPanelUi.EffectsSliderName).Value, 4);
        Assert.Equal(Db(0.9f), game.Engine.Audio.Mixer.Effects.VolumeDb, 3);

        game.Host.Press(Key.Down);
        Assert.Equal(SettingsPanelUi.SoundToggleName, keys.Focused!.SceneObject.Name);
        game.Host.Press(Key.Escape);
        Assert.False(game.Engine.FindObjectOfType<MenuHandler>()!.SettingsShown);
    }

    // The display half writes the engine's display modes, which the window applies, and the file keeps them
    // for the next run; F11 (the window's own key) turning full screen on is kept the same way.
    [Fact]
    public void Display_choices_reach_the_window_and_the_next_run()
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                OpenTitleSettings(game);
                game.Host.Click(SettingsPanelUi.DisplaySectionName);
                game.Host.Click(SettingsPanelUi.VSyncToggleName);
                foreach (int cap in new[] { 120, 0, 30 })
                {
                    game.Host.Click(SettingsPanelUi.FrameCapName);
                    Assert.Equal(cap, game.Engine.Display.FrameCap);
                }

                Assert.Equal("30 a second", game.Find(SettingsPanelUi.FrameCapName).GetComponentInChildren<TextLabel>()!.Text);
                game.Engine.Display.FullScreen = true;
                game.Step();
                Assert.True(game.Find(SettingsPanelUi.FullScreenToggleName).GetComponent<Toggle>()!.IsOn);
                Assert.False(game.Engine.Display.VSync);
            }

            using var again = new GameHarness(dataDirectory: folder);
            Assert.Equal((true, false, 30), (again.Engine.Display.FullScreen, again.Engine.Display.VSync, again.Engine.Display.FrameCap));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Captions show only with the switch on: the alligator close to the duck, and a nest just finished.
    [Fact]
    public void Captions_name_the_sounds_that_matter_only_while_switched_on()
    {
        using var game = new GameHarness();
        OpenTitleSettings(game);
        game.Host.Click(SettingsPanelUi.AccessSectionName);
        game.Host.Click(SettingsPanelUi.CaptionsToggleName);
        Assert.True(SoundSettings.For(game.Engine).Captions);

        OpenPauseSettings(game);
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        // At Willow Pond's start its alligator rests across the water: no warning yet.
        SceneObject alligator = game.Engine.FindWithTag(AI.CreatureNames.AlligatorTag)!;
        game.Step();
        SceneObject box = game.Find(UI.Captions.ObjectName).Transform.Find("CaptionBox")!.SceneObject;
        TextLabel text = box.Transform.Find("CaptionText")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.False(box.ActiveSelf);

        Nest.NestBuilding nest = game.Engine.FindObjectOfType<Nest.NestBuilding>()!;
        nest.nestDataToSave.nestIsFinished = true;
        game.Step();
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(UI.Captions.NestFinished, text.Text);
        Assert.True(game.RunUntil(() => !box.ActiveSelf, 60 * 4));

        alligator.Transform.Position = game.Find(ObjectNames.Duck).Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f);
        game.Step();
        Assert.True(box.ActiveSelf);
        Assert.Equal(UI.Captions.AlligatorNear, text.Text);

        SoundSettings.For(game.Engine).SetCaptions(false);
        game.Step();
        Assert.False(box.ActiveSelf);
    }

    // Reduced motion is only drawing: one script, played once with the switch on and once off as the settings
    // file left it, ends on the same state (the switch's own picture included); and a flip is kept for the next run.
    [Fact]
    public void Reduced_motion_leaves_play_alone_and_is_kept_for_the_next_run()
    {
        string calm = GameHarness.NewDataDirectory(), lively = GameHarness.NewDataDirectory();
        try
        {
            string Run(string folder, bool reduced)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, SoundSettings.FileName), $"{{\"version\":1,\"reducedMotion\":{(reduced ? "true" : "false")}}}");
                using var game = new GameHarness(dataDirectory: folder);
                Assert.Equal(reduced, game.Engine.Display.ReducedMotion);
                OpenTitleSettings(game);
                game.Host.Click(SettingsPanelUi.AccessSectionName);
                Assert.Equal(reduced, game.Find(SettingsPanelUi.ReducedMotionToggleName).GetComponent<Toggle>()!.IsOn);
                game.Host.Press(Key.Escape);
                game.Host.Click(StartMenuUi.PlayButtonName);
                game.Host.Click(StartMenuUi.LevelButtonName(1));
                Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 1, 60));
                game.Step(2);
                game.Engine.FindObjectOfType<MainMenu>()!.Resume();
                game.Input.Set(Key.W, true);
                game.Step(40);
                game.Input.Set(Key.W, false);
                game.Host.Tap(Key.Space);
                game.Host.Tap(Key.LeftShift);
                game.Step(90);
                return Reedwater.Engine.Determinism.StateHash.Of(game.Engine);
            }

            Assert.Equal(Run(lively, reduced: false), Run(calm, reduced: true));

            using (var game = new GameHarness(dataDirectory: lively))
            {
                OpenTitleSettings(game);
                game.Host.Click(SettingsPanelUi.AccessSectionName);
                game.Host.Click(SettingsPanelUi.ReducedMotionToggleName);
                Assert.True(game.Engine.Display.ReducedMotion);
            }

            using var again = new GameHarness(dataDirectory: lively);
            Assert.True(again.Engine.Display.ReducedMotion);
        }
        finally
        {
            Directory.Delete(calm, recursive: true);
            Directory.Delete(lively, recursive: true);
        }
    }

    // The size slider takes effect when let go, is kept for the next run, and at its largest every widget of
    // the title's settings and of the pause menu stays inside a 1280 × 720 window.
    [Fact]
    public void The_interface_size_is_kept_and_keeps_the_menus_on_screen()
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                OpenTitleSettings(game);
                game.Host.Click(SettingsPanelUi.DisplaySectionName);
                game.Host.Slide(SettingsPanelUi.InterfaceScaleSliderName, 1f);
                game.Step();
                Assert.Equal(DisplayModes.LargestInterface, game.Engine.Display.InterfaceScale);
                Assert.Equal("Size 150 %", game.Find("SizeCaption").GetComponent<TextLabel>()!.Text);
                AssertInsideWindow(game);
            }

            using var again = new GameHarness(dataDirectory: folder);
            Assert.Equal(DisplayModes.LargestInterface, again.Engine.Display.InterfaceScale);
            OpenPauseSettings(again);
            AssertInsideWindow(again);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static void AssertInsideWindow(GameHarness game)
        {
            Rect window = game.Engine.UI.Window;
            foreach (Widget w in game.Engine.UI.Drawn)
            {
                // A long page scrolls: only the part in sight counts.
                Rect r = w.VisibleRect;
                if (r.Width <= 0f || r.Height <= 0f)
                {
                    continue;
                }

                bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= window.Width + 0.5f && r.Y + r.Height <= window.Height + 0.5f;
                Assert.True(inside, $"{w.Name} leaves the window: {r}");
            }
        }
    }
}
