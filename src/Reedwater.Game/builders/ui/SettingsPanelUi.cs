/*
 * Lays out the settings page at fixed offsets on a 780 by 384 panel, which both the title's
 * settings card and the pause menu's settings tab hand in. AddTo makes four tabs and four overlaid
 * sections, leaves the sound section showing and hides the rest, and SettingsSections receives the
 * tabs and sections it switches between. The sound rows' switches and sliders go to a MuteToggle,
 * which is tied to the engine's mixer and returned to the caller. Display controls report to a
 * DisplaySwitches on their own section, while the access switches write straight to the sound
 * settings and the engine's display.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Sound;

namespace UI;

/// <summary>
/// The settings page, the same on the title and in a level's pause menu: a row each for the effects and the
/// music, with a volume slider and an on/off switch, and the keys for what the screen shows.
/// </summary>
public static class SettingsPanelUi
{
    /// <summary>
    /// PauseMenuUi republishes this name under its own constant, and AddRow also builds the row's
    /// name from it, so "SoundToggle" gives a row called "SoundToggleRow". A new value changes
    /// both.
    /// </summary>
    public const string SoundToggleName = "SoundToggle";
    public const string MusicToggleName = "MusicToggle";
    public const string MusicSliderName = "MusicVolumeSlider";
    public const string EffectsSliderName = "EffectsVolumeSlider";
    public const string ReportProblemName = "ReportProblemButton";
    public const string SoundSectionName = "SoundSectionButton";
    public const string DisplaySectionName = "DisplaySectionButton";
    public const string AccessSectionName = "AccessSectionButton";
    public const string ControlsSectionName = "ControlsSectionButton";
    public const string CaptionsToggleName = "CaptionsToggle";
    public const string ReducedMotionToggleName = "ReducedMotionToggle";
    public const string InterfaceScaleSliderName = "InterfaceScaleSlider";
    public const string FullScreenToggleName = "FullScreenToggle";
    public const string VSyncToggleName = "VSyncToggle";
    public const string FrameCapName = "FrameCapButton";

    /// <summary>The keys for what the screen shows, listed under the sound switches.</summary>
    public const string ScreenKeys = "F3  frame rate   ·   F4  navigation view   ·   F11  full screen";

    public const string KeptNote = "Your choice is kept for the next time you play.";

    /// <summary>The size of the page the rows are laid out for.</summary>
    public static readonly Vector2 PageSize = new(780f, 384f);

    private static readonly Color On = Color.FromBytes(120, 200, 120);
    private static readonly Color Track = Color.FromBytes(150, 160, 164);

    /// <summary>Fills <paramref name="page"/> (a panel of <see cref="PageSize"/>) and wires its switches and sliders to the mixer.</summary>
    public static MuteToggle AddTo(SceneObject page, GameEngine engine)
    {
        // Made before the tabs, because its Show methods are their click handlers. Its fields are
        // filled in as the tabs and sections below come into being.
        SettingsSections sections = page.AddComponent<SettingsSections>();
        // The tabs are 170 wide with centres 180 apart, which leaves a gap of 10. This one keeps
        // the button's default look while the other three pass warm: false, matching the section
        // that is left showing at the end.
        sections.soundTab = MenuKit.AddButton(page, SoundSectionName, "Sound", Anchors.Top, new Vector2(-270f, 12f), new Vector2(170f, 44f), sections.ShowSound, fontSize: 22f);
        sections.displayTab = MenuKit.AddButton(page, DisplaySectionName, "Display", Anchors.Top, new Vector2(-90f, 12f), new Vector2(170f, 44f), sections.ShowDisplay, warm: false, fontSize: 22f);
        sections.accessTab = MenuKit.AddButton(page, AccessSectionName, "Access", Anchors.Top, new Vector2(90f, 12f), new Vector2(170f, 44f), sections.ShowAccess, warm: false, fontSize: 22f);
        sections.controlsTab = MenuKit.AddButton(page, ControlsSectionName, "Controls", Anchors.Top, new Vector2(270f, 12f), new Vector2(170f, 44f), sections.ShowControls, warm: false, fontSize: 22f);
        // The section stays active after building, unlike the three that follow, so the page opens
        // on sound. A change of opening section must move both this and the tab that keeps the
        // default look.
        SceneObject soundSection = sections.sound = AddSection(page, "SoundSection");
        (Toggle sound, Slider effects) = AddRow(soundSection, SoundToggleName, EffectsSliderName, "Sound effects", 0);
        (Toggle music, Slider musicLevel) = AddRow(soundSection, MusicToggleName, MusicSliderName, "Music", 1);
        sections.display = AddDisplay(AddSection(page, "DisplaySection"));
        // Hidden once its contents are built. The sections fill the same page, so two active ones
        // would lie on top of each other.
        sections.display.SetActive(false);
        sections.access = AddAccess(AddSection(page, "AccessSection"), engine);
        sections.access.SetActive(false);
        sections.controls = AddSection(page, ControlsSettingsUi.SectionName);
        ControlsSettingsUi.AddTo(sections.controls);
        sections.controls.SetActive(false);
        // Placed at 232, just under the second row, which ends at 70 + 84 + 68 = 222. It is a
        // child of the page, so switching sections off does not take it away.
        TextLabel screenKeys = MenuKit.AddText(page, "ScreenKeys", ScreenKeys, Anchors.Top, new Vector2(0f, 232f), new Vector2(700f, 32f), 20f, MenuKit.SoftInk);

        // The report (the game so far, the log, the save) is kept by the host that runs the game; F8 does the same.
        Button report = MenuKit.AddButton(page, ReportProblemName, "Report a problem  (F8)", Anchors.Top, new Vector2(0f, 274f), new Vector2(300f, 44f), () => engine.ProblemReports().Request(), warm: false, fontSize: 20f);
        // These two rows belong to no section. The list gives SettingsSections its own hold on
        // them; the note at the foot is left out of it.
        sections.pageRows = [screenKeys.SceneObject, report.SceneObject];
        MenuKit.AddText(page, "Note", KeptNote, Anchors.Bottom, new Vector2(0f, -20f), new Vector2(700f, 32f), 20f, MenuKit.SoftInk);

        // One component on the page serves both sound rows. Its controls and mixer are set before
        // the listeners are added below, so a change reported by a switch or slider finds the
        // fields filled.
        MuteToggle mute = page.AddComponent<MuteToggle>();
        mute.soundToggle = sound;
        mute.musicToggle = music;
        mute.soundSlider = effects;
        mute.musicSlider = musicLevel;
        mute.soundVolume = 0f;
        mute.musicVolume = 0f;
        mute.audioMixer = GameMixer.Of(engine);
        sound.OnValueChanged.AddListener(mute.ToggleSoundOnValueChange);
        music.OnValueChanged.AddListener(mute.ToggleMusicOnValueChange);
        effects.OnValueChanged.AddListener(mute.SoundSliderChanged);
        musicLevel.OnValueChanged.AddListener(mute.MusicSliderChanged);
        return mute;
    }

    /// <summary>
    /// The clear panel covers the whole page, so offsets inside a section are measured from the
    /// page's top. Contents start at 70 to stay clear of the tabs, which end at 12 + 44 = 56.
    /// </summary>
    private static SceneObject AddSection(SceneObject page, string name)
    {
        SceneObject section = page.AddChild(name);
        section.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        return section;
    }

    // Full screen and vertical sync side by side in one row, the frame-rate cap under them.
    private static SceneObject AddDisplay(SceneObject section)
    {
        SceneObject row = MenuKit.AddPanel(section, "SwitchesRow", Anchors.Top, new Vector2(0f, 70f), new Vector2(720f, 68f), Color.FromBytes(255, 255, 255, 26), 22f);
        MenuKit.AddText(row, "FullScreenCaption", "Full screen", Anchors.Left, new Vector2(26f, 0f), new Vector2(200f, 40f), 28f, align: TextAlign.Left);
        // The offset runs back from the row's right edge: 720 - 386 puts the switch's right side
        // at 334 and its left at 238, just past the caption that ends at 226.
        Toggle full = row.AddChild(FullScreenToggleName).AddComponent(NewToggle(new Vector2(-386f, 0f)));
        MenuKit.AddText(row, "VSyncCaption", "Vertical sync", Anchors.Left, new Vector2(384f, 0f), new Vector2(200f, 40f), 28f, align: TextAlign.Left);
        Toggle vsync = row.AddChild(VSyncToggleName).AddComponent(NewToggle(new Vector2(-22f, 0f)));

        // The frame-rate cap on the left of the row under them, the interface's size on its right.
        SceneObject capRow = MenuKit.AddPanel(section, "FrameCapRow", Anchors.Top, new Vector2(0f, 154f), new Vector2(720f, 68f), Color.FromBytes(255, 255, 255, 26), 22f);
        MenuKit.AddText(capRow, "Caption", "Frame rate", Anchors.Left, new Vector2(26f, 0f), new Vector2(150f, 40f), 28f, align: TextAlign.Left);
        // Needed before the cap button, whose click handler is one of its methods. It sits on the
        // section, so it is hidden and shown together with the controls it serves.
        DisplaySwitches switches = section.AddComponent<DisplaySwitches>();
        Button cap = MenuKit.AddButton(capRow, FrameCapName, "60 a second", Anchors.Left, new Vector2(178f, 0f), new Vector2(170f, 48f), switches.NextFrameCap, warm: false, fontSize: 22f);
        switches.scaleLabel = MenuKit.AddText(capRow, "SizeCaption", "Size 100 %", Anchors.Left, new Vector2(384f, 0f), new Vector2(150f, 40f), 26f, align: TextAlign.Left);
        // The step comes from DisplaySwitches, the class that also handles the slider's changes,
        // so both work with the same step size.
        switches.scale = capRow.AddChild(InterfaceScaleSliderName).AddComponent(new Slider
        {
            Anchor = Anchors.Right,
            Pivot = Anchors.Right,
            Offset = new Vector2(-22f, 0f),
            Size = new Vector2(170f, 34f),
            Step = DisplaySwitches.ScaleStep,
            FillColor = On,
            Color = Track,
            KnobColor = MenuKit.Ink,
        });
        switches.scale.OnValueChanged.AddListener(switches.ScaleChanged);
        switches.fullScreen = full;
        switches.vsync = vsync;
        // The button's own caption, kept so that DisplaySwitches can reach the text that starts as
        // "60 a second". The lookup relies on AddButton placing a TextLabel on the button or below
        // it.
        switches.frameCapLabel = cap.SceneObject.GetComponentInChildren<TextLabel>()!;
        full.OnValueChanged.AddListener(switches.FullScreenChanged);
        vsync.OnValueChanged.AddListener(switches.VSyncChanged);
        return section;
    }

    // Captions and reduced motion side by side in one row, a line under it on what each does.
    private static SceneObject AddAccess(SceneObject section, GameEngine engine)
    {
        SceneObject row = MenuKit.AddPanel(section, "AccessRow", Anchors.Top, new Vector2(0f, 70f), new Vector2(720f, 68f), Color.FromBytes(255, 255, 255, 26), 22f);
        MenuKit.AddText(row, "CaptionsCaption", "Captions", Anchors.Left, new Vector2(26f, 0f), new Vector2(200f, 40f), 28f, align: TextAlign.Left);
        Toggle captions = row.AddChild(CaptionsToggleName).AddComponent(NewToggle(new Vector2(-386f, 0f)));
        // Puts the switch at the stored choice without raising its change event, so opening the
        // page does not write the setting back. The listener is added only afterwards.
        captions.SetIsOnWithoutNotify(SoundSettings.For(engine).Captions);
        captions.OnValueChanged.AddListener(on => SoundSettings.For(engine).SetCaptions(on));

        // The switch shows the window's modes, which only the drawing reads: play is the same either way.
        MenuKit.AddText(row, "ReducedMotionCaption", "Reduced motion", Anchors.Left, new Vector2(384f, 0f), new Vector2(220f, 40f), 28f, align: TextAlign.Left);
        Toggle reduced = row.AddChild(ReducedMotionToggleName).AddComponent(NewToggle(new Vector2(-22f, 0f)));
        // The state is read through a function instead of being copied once, so the switch can
        // follow a change made to the display elsewhere. That is why no starting value is set
        // here, unlike for captions.
        reduced.Shows = () => engine.Display.ReducedMotion;
        reduced.OnValueChanged.AddListener(on => engine.Display.ReducedMotion = on);

        // The two notes lie at 150 and 180, below the row's end at 138. The second ends at 208,
        // which keeps it above the keys line at 232.
        MenuKit.AddText(section, "CaptionsNote", "Captions: a short line when the alligator is close or a nest is finished.", Anchors.Top, new Vector2(0f, 150f), new Vector2(720f, 28f), 20f, MenuKit.SoftInk);
        MenuKit.AddText(section, "ReducedMotionNote", "Reduced motion: fewer, softer splashes that do not spin.", Anchors.Top, new Vector2(0f, 180f), new Vector2(720f, 28f), 20f, MenuKit.SoftInk);
        return section;
    }

    /// <summary>
    /// Gives a new switch on every call, as each becomes a component of a different object. The
    /// offset is measured from the row's right edge to the switch's right side, so it is zero or
    /// negative.
    /// </summary>
    private static Toggle NewToggle(Vector2 offset) => new()
    {
        Anchor = Anchors.Right,
        Pivot = Anchors.Right,
        Offset = offset,
        Size = new Vector2(96f, 46f),
        OnColor = On,
        Color = Track,
    };

    /// <summary>
    /// Builds the controls but connects nothing: AddTo attaches the listeners once MuteToggle has
    /// its fields. The names go on the objects that hold the switch and the slider, which is how
    /// they can be found later.
    /// </summary>
    private static (Toggle Toggle, Slider Slider) AddRow(SceneObject page, string toggleName, string sliderName, string caption, int index)
    {
        // Rows are 84 apart and 68 high, so index 0 covers 70 to 138 and index 1 covers 154 to
        // 222. Index 2 would start at 238 and run into the keys line at 232 to 264.
        SceneObject row = MenuKit.AddPanel(page, toggleName + "Row", Anchors.Top, new Vector2(0f, 70f + index * 84f), new Vector2(720f, 68f), Color.FromBytes(255, 255, 255, 26), 22f);
        MenuKit.AddText(row, "Caption", caption, Anchors.Left, new Vector2(26f, 0f), new Vector2(220f, 40f), 28f, align: TextAlign.Left);
        // Across the row's 720 units the caption ends at 246, the slider spans 262 to 562 and the
        // switch 602 to 698. Widening one of them eats into these gaps.
        Slider slider = row.AddChild(sliderName).AddComponent(new Slider
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            Offset = new Vector2(262f, 0f),
            Size = new Vector2(300f, 34f),
            FillColor = On,
            Color = Track,
            KnobColor = MenuKit.Ink,

            // The level as a number at the track's end, read as well as seen.
            ValueRoom = 78f,
            ValueTextSize = 22f,
            ValueColor = MenuKit.Ink,
        });
        Toggle toggle = row.AddChild(toggleName).AddComponent(new Toggle
        {
            Anchor = Anchors.Right,
            Pivot = Anchors.Right,
            Offset = new Vector2(-22f, 0f),
            Size = new Vector2(96f, 46f),
            OnColor = On,
            Color = Track,
        });
        return (toggle, slider);
    }
}
