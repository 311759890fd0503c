using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Sound;

/// <summary>
/// The game's mixer: sound effects and music each through their own group into the master, their levels
/// exposed as "sound_volume" and "music_volume" in decibels.
/// </summary>
public static class GameMixer
{
    public const string EffectsGroup = "Effects";
    public const string MusicGroup = "Music";
    public const string SoundVolume = "sound_volume";
    public const string MusicVolume = "music_volume";

    /// <summary>
    /// How long the music still playing when its scene ends takes to fade away: long enough to be heard as an
    /// ending, short enough to be gone before the next scene's tune comes in. Effects go in a few milliseconds.
    /// </summary>
    public const float MusicReleaseSeconds = 0.6f;

    /// <summary>Declares the groups and the exposed levels; declaring them again changes nothing.</summary>
    public static void Declare(AudioMixer mixer)
    {
        mixer.Expose(SoundVolume, mixer.AddGroup(EffectsGroup));
        AudioMixerGroup music = mixer.AddGroup(MusicGroup);
        music.ReleaseSeconds = MusicReleaseSeconds;
        mixer.Expose(MusicVolume, music);
    }

    public static void Declare(GameEngine engine) => Declare(engine.Audio.Mixer);

    /// <summary>The engine's mixer with the game's groups and levels declared: what the game's sound code works on.</summary>
    public static AudioMixer Of(GameEngine engine)
    {
        AudioMixer mixer = engine.Audio.Mixer;
        if (mixer.FindGroup(EffectsGroup) is null)
        {
            Declare(mixer);
        }

        return mixer;
    }

    extension(AudioMixer mixer)
    {
        /// <summary>The group every sound effect plays through.</summary>
        public AudioMixerGroup Effects => Group(mixer, EffectsGroup);

        /// <summary>The group the music plays through.</summary>
        public AudioMixerGroup Music => Group(mixer, MusicGroup);
    }

    // A scene built without the whole game installed still plays through the game's groups.
    private static AudioMixerGroup Group(AudioMixer mixer, string name)
    {
        if (mixer.FindGroup(name) is { } group)
        {
            return group;
        }

        Declare(mixer);
        return mixer.FindGroup(name)!;
    }
}
