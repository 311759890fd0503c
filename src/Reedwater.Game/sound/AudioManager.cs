using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Sound;

/// <summary>A sound player: one audio source on its object and the clips it picks from.</summary>
public class AudioManager : Behaviour
{
    protected AudioSource Audio = null!;

    public List<AudioClip> soundClips = new();

    /// <summary>Each random play takes a pitch up to this far either side of 1 (0.05 is about a semitone); 0 plays every clip as made.</summary>
    public float pitchVariation;

    /// <summary>Each random play is up to this many decibels quieter than the source's own level; 0 keeps the level.</summary>
    public float levelVariation;

    /// <summary>A random pick never takes the clip picked last time (with two clips or more).</summary>
    public bool neverRepeat;

    private float _ownVolume;
    private float _variedVolume = float.NaN;
    private int _lastPick = -1;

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
        Vary();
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

    private AudioClip? GetAudioClip()
    {
        int count = soundClips.Count;
        if (count == 0)
        {
            return null;
        }

        int pick;
        if (neverRepeat && count > 1 && _lastPick >= 0 && _lastPick < count)
        {
            // One of the others, each as likely.
            pick = Engine.Random.Range(0, count - 1);
            pick += pick >= _lastPick ? 1 : 0;
        }
        else
        {
            pick = Engine.Random.Range(0, count);
        }

        _lastPick = pick;
        return soundClips[pick];
    }

    // The same few clips sound less canned when no two plays are quite alike; players without variation draw nothing.
    private void Vary()
    {
        if (pitchVariation > 0f)
        {
            Audio.Pitch = 1f + Engine.Random.Range(-pitchVariation, pitchVariation);
        }

        if (levelVariation > 0f)
        {
            // A level the player did not set itself is the source's own level from now on.
            if (Audio.Volume != _variedVolume)
            {
                _ownVolume = Audio.Volume;
            }

            Audio.Volume = _ownVolume * DetMath.Pow(10f, -Engine.Random.Range(0f, levelVariation) / 20f);
            _variedVolume = Audio.Volume;
        }
    }
}
