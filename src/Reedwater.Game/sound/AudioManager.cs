using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Sound;

/// <summary>A sound player: one audio source on its object and the clips it picks from.</summary>
public class AudioManager : Behaviour
{
    protected AudioSource Audio = null!;

    public List<AudioClip> soundClips = new();

    /// <summary>Plays the source's current clip from the start.</summary>
    public void PlaySound() => Audio.Play();

    public void PlaySound(AudioClip clip)
    {
        Audio.Clip = clip;
        Audio.Play();
    }

    public void PlaySoundAfterDelay(AudioClip clip, float delay)
    {
        Audio.Clip = clip;
        Audio.PlayDelayed(delay);
    }

    /// <summary>Plays a clip picked at random from the list; with an empty list, whatever clip the source has.</summary>
    public void PlayRandomSound()
    {
        ApplyRandomAudioClip();
        Audio.Play();
    }

    public void ApplyAudioClip(AudioClip clip) => Audio.Clip = clip;

    public void ApplyRandomAudioClip()
    {
        AudioClip? clip = GetAudioClip();
        if (clip is not null)
        {
            Audio.Clip = clip;
        }
    }

    protected override void Start() => Audio = GetComponent<AudioSource>()!;

    private AudioClip? GetAudioClip() => soundClips.Count == 0 ? null : soundClips[Engine.Random.Range(0, soundClips.Count)];
}
