using Reedwater.Engine.Audio;

namespace Sound;

/// <summary>
/// Plays its tracks in order, round and round, with a pause before each. The source must not loop by
/// itself: the next track starts only once the source has stopped.
/// </summary>
public sealed class MusicManager : AudioManager
{
    /// <summary>Pause in seconds before each following track, and the longest random pause before the first.</summary>
    public float waitForSeconds;

    /// <summary>The first tune of a scene rises from silence over this many seconds instead of starting at full level.</summary>
    public const float FirstTuneFadeInSeconds = 1.5f;

    private int _sourceIndex;

    /// <summary>Index in the list of the current track.</summary>
    internal int SourceIndex => _sourceIndex;

    protected override void Start()
    {
        Audio = GetComponent<AudioSource>()!;
        _sourceIndex = 0;
        PlaySoundAfterDelay(soundClips[0], Engine.Random.Range(0f, waitForSeconds));
        Audio.FadeIn(FirstTuneFadeInSeconds);
    }

    protected override void Update()
    {
        if (Audio.IsPlaying)
        {
            return;
        }

        _sourceIndex++;
        if (_sourceIndex == soundClips.Count)
        {
            _sourceIndex = 0;
        }

        PlaySoundAfterDelay(soundClips[_sourceIndex], waitForSeconds);
    }
}
