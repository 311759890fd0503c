using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace Sound;

/// <summary>
/// The sound and music toggles and their volume sliders: each toggle switches its mixer level between its
/// on-level, the level its slider sets, and silence. The mute lives in the mixer, so toggles read it back
/// when they start; the choice and the sliders are also kept in the settings file for the next run. A slider
/// moved while its toggle is off only changes the level the toggle comes back to.
/// </summary>
public sealed class MuteToggle : Behaviour
{
    /// <summary>At or below this a level counts as muted when a toggle starts.</summary>
    public const float MutedAtOrBelow = -70f;

    public Toggle musicToggle = null!;

    /// <summary>Music level in dB while music is on.</summary>
    public float musicVolume;

    public Toggle soundToggle = null!;

    /// <summary>Effects level in dB while sound is on.</summary>
    public float soundVolume;

    public AudioMixer audioMixer = null!;

    /// <summary>The music volume slider; none leaves <see cref="musicVolume"/> as the scene sets it.</summary>
    public Slider? musicSlider;

    /// <summary>The effects volume slider; none leaves <see cref="soundVolume"/> as the scene sets it.</summary>
    public Slider? soundSlider;

    private bool _soundIsOn = true;
    private bool _musicIsOn = true;
    private bool _starting;

    internal bool SoundIsOn => _soundIsOn;

    internal bool MusicIsOn => _musicIsOn;

    public void ToggleSoundOnValueChange() => Apply(GameMixer.SoundVolume, soundToggle, soundVolume);

    /// <summary>The toggle's own state decides; the value passed is ignored.</summary>
    public void ToggleSoundOnValueChange(bool audioIn) => ToggleSoundOnValueChange();

    public void ToggleMusicOnValueChange() => Apply(GameMixer.MusicVolume, musicToggle, musicVolume);

    public void ToggleMusicOnValueChange(bool audioIn) => ToggleMusicOnValueChange();

    /// <summary>The music slider moved: its level becomes the music's on-level, heard at once unless the music is switched off.</summary>
    public void MusicSliderChanged(float level)
    {
        musicVolume = SoundSettings.LevelToDb(level);
        KeepLevels();
        ToggleMusicOnValueChange();
    }

    /// <summary>The effects slider moved, as <see cref="MusicSliderChanged"/>.</summary>
    public void SoundSliderChanged(float level)
    {
        soundVolume = SoundSettings.LevelToDb(level);
        KeepLevels();
        ToggleSoundOnValueChange();
    }

    protected override void Start()
    {
        // The first reader of a run applies the settings file to the mixer before it is read here.
        SoundSettings settings = SoundSettings.For(Engine);
        if (musicSlider is not null)
        {
            musicSlider.SetValueWithoutNotify(settings.MusicLevel);
            musicVolume = settings.MusicDb;
        }

        if (soundSlider is not null)
        {
            soundSlider.SetValueWithoutNotify(settings.EffectsLevel);
            soundVolume = settings.EffectsDb;
        }

        _starting = true;

        // A slider pulled right down is silence too, but the switch the player left on stays on.
        if (audioMixer.GetFloat(GameMixer.SoundVolume, out float sound) && sound <= MutedAtOrBelow && !(soundSlider is not null && settings.SoundOn && soundVolume <= MutedAtOrBelow))
        {
            _soundIsOn = false;
            soundToggle.IsOn = false;
        }

        if (audioMixer.GetFloat(GameMixer.MusicVolume, out float music) && music <= MutedAtOrBelow && !(musicSlider is not null && settings.MusicOn && musicVolume <= MutedAtOrBelow))
        {
            _musicIsOn = false;
            musicToggle.IsOn = false;
        }

        _starting = false;
    }

    private void KeepLevels()
    {
        SoundSettings settings = SoundSettings.For(Engine);
        settings.SetLevels(musicSlider?.Value ?? settings.MusicLevel, soundSlider?.Value ?? settings.EffectsLevel);
    }

    private void Apply(string parameter, Toggle toggle, float onLevel)
    {
        audioMixer.SetFloat(parameter, toggle.IsOn ? onLevel : AudioMixerGroup.SilenceDb);

        // Showing what the mixer already holds is not a choice of the player's.
        if (!_starting)
        {
            SoundSettings.For(Engine).Set(soundToggle.IsOn, musicToggle.IsOn);
        }
    }
}
