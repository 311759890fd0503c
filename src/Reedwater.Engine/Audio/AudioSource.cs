using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;

namespace Reedwater.Engine.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group. Playback runs in real time (it goes on while the game
/// is paused); a delayed start counts as playing while it waits. Switching the object off stops it.
/// A clip that is replaced while it sounds (a new start, another clip) fades out over a few milliseconds
/// under the new one instead of being cut, which would click. Every change of level that reaches a sounding
/// clip (its own volume, its group's, a mute, a fade) is glided over <see cref="GainGlideSeconds"/> for the
/// same reason, and a source that goes away with its object hands its sound to the mixer to fade out.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>How long a replaced clip takes to fade out.</summary>
    public const float ReplaceFadeSeconds = 0.005f;

    /// <summary>How long a change of level takes to reach a sounding clip: short enough to feel at once, long enough not to click.</summary>
    public const float GainGlideSeconds = 0.01f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    internal enum PlayState
    {
        Stopped,
        Waiting,
        Playing,
    }

    /// <summary>The current clip. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                FadeOutCurrent();
                Halt();
                _clip = value;
            }
        }
    }

    /// <summary>Linear level from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, and so pitch: 1 is the clip as made, 2 an octave up and twice as quick. Kept between 0.25 and 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 4f);
    }

    /// <summary>Start again from the beginning at the clip's end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>The group it plays through; null is the mixer's master.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>True from a start (delayed or not) until the clip ends or the source is stopped.</summary>
    public bool IsPlaying => State != PlayState.Stopped;

    /// <summary>The playhead in seconds: 0 while stopped or waiting out a delay.</summary>
    public float Time
    {
        get => _clip is null || State != PlayState.Playing ? 0f : (float)(Position / _clip.SampleRate);
        set
        {
            if (_clip is not null && State == PlayState.Playing)
            {
                Position = Math.Clamp((double)value * _clip.SampleRate, 0d, _clip.SampleCount);
            }
        }
    }

    internal PlayState State { get; private set; }

    /// <summary>Playhead in samples of the clip.</summary>
    internal double Position { get; set; }

    /// <summary>Real seconds left before a delayed start.</summary>
    internal double DelayLeft { get; set; }

    /// <summary>The replaced clip still fading out, or null.</summary>
    internal AudioClip? FadingClip { get; set; }

    /// <summary>The fading clip's playhead in its samples, its speed and volume as they were, and how much of the fade is left (1 to 0).</summary>
    internal double FadingPosition { get; set; }

    internal float FadingPitch { get; private set; }

    internal float FadingVolume { get; private set; }

    internal float FadingLevel { get; set; }

    // What is heard (levels on their way, a rise under way) is left out of the fingerprint: a world without a
    // device never moves it, and play never reads it.

    /// <summary>The fading clip's gain as it was heard when it was replaced.</summary>
    [field: NotState]
    internal float FadingGain { get; private set; }

    /// <summary>The gain the clip is heard at now, gliding towards what its volume and group ask; NaN until its first sample.</summary>
    [field: NotState]
    internal float HeardGain { get; set; } = float.NaN;

    /// <summary>Where the glide of <see cref="HeardGain"/> is going and how far it moves a sample.</summary>
    [field: NotState]
    internal float GlideTarget { get; set; }

    [field: NotState]
    internal float GlideStep { get; set; }

    /// <summary>The rise of a start that fades in: 1 once risen, and how long the whole rise takes.</summary>
    [field: NotState]
    internal float RiseLevel { get; set; } = 1f;

    [field: NotState]
    internal float RiseSeconds { get; private set; }

    /// <summary>
    /// The next start (or the one under way, if it has not sounded yet) rises from silence over
    /// <paramref name="seconds"/> instead of coming in at full level.
    /// </summary>
    public void FadeIn(float seconds)
    {
        if (seconds > 0f && (State != PlayState.Playing || Position == 0d))
        {
            RiseSeconds = seconds;
            RiseLevel = 0f;
        }
    }

    /// <summary>Plays the clip from the start; nothing without a clip or on an inactive object.</summary>
    public void Play() => Start(0d);

    /// <summary>Plays the clip from the start after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Start(seconds > 0f ? seconds : 0d);

    /// <summary>Silences the source at once, a fading clip included.</summary>
    public void Stop()
    {
        FadingClip = null;
        FadingLevel = 0f;
        Halt();
    }

    /// <summary>Stops the clip itself; a fade already running goes on.</summary>
    internal void Halt()
    {
        State = PlayState.Stopped;
        Position = 0d;
        DelayLeft = 0d;
    }

    internal void BeginPlaying()
    {
        State = PlayState.Playing;
        Position = 0d;
        DelayLeft = 0d;
    }

    // A sounding clip hands its playhead to the fade; a fade still running is dropped for the newer one.
    private void FadeOutCurrent()
    {
        if (State != PlayState.Playing || _clip is null || !_clip.IsLoaded || Position >= _clip.SampleCount)
        {
            return;
        }

        FadingClip = _clip;
        FadingPosition = Position;
        FadingPitch = _pitch;
        FadingVolume = _volume;
        FadingGain = float.IsNaN(HeardGain) ? 0f : HeardGain;
        FadingLevel = 1f;
    }

    protected internal override void OnAttached() => Engine.Audio.Add(this);

    protected internal override void OnRemoved()
    {
        Engine.Audio.Release(this);
        Stop();
        Engine.Audio.Remove(this);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            Engine.Audio.Release(this);
            Stop();
        }
    }

    private void Start(double delay)
    {
        if (_clip is null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        FadeOutCurrent();
        if (Engine.Audio.Output is not null)
        {
            // Where sound is heard, a lazy clip is made from now on, so that it is ready when its start comes.
            _clip.LoadInBackground();
        }

        Position = 0d;
        DelayLeft = delay;
        State = delay > 0d ? PlayState.Waiting : PlayState.Playing;

        // A fresh start is heard at its level from its first sample: the clip's own edges keep it from clicking.
        HeardGain = float.NaN;
        RiseLevel = 1f;
    }
}
