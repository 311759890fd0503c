using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace Sound;

/// <summary>
/// The sound and music toggles: each switches its mixer level between its on-level and silence. The
/// mute lives in the mixer, so toggles read it back when they start; the choice is also kept in the
/// settings file for the next run.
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

    protected override void Start()
    {
        // The first reader of a run applies the settings file to the mixer before it is read here.
        SoundSettings.For(Engine);
        _starting = true;
        if (audioMixer.GetFloat(GameMixer.SoundVolume, out float sound) && sound <= MutedAtOrBelow)
        {
            _soundIsOn = false;
            soundToggle.IsOn = false;
        }

        if (audioMixer.GetFloat(GameMixer.MusicVolume, out float music) && music <= MutedAtOrBelow)
        {
            _musicIsOn = false;
            musicToggle.IsOn = false;
        }

        _starting = false;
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
