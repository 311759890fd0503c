using Reedwater.Engine.Core;

namespace Reedwater.Engine.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group. Playback runs in real time (it goes on while the game
/// is paused); a delayed start counts as playing while it waits. Switching the object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;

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
                Stop();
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

    /// <summary>Plays the clip from the start; nothing without a clip or on an inactive object.</summary>
    public void Play() => Start(0d);

    /// <summary>Plays the clip from the start after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Start(seconds > 0f ? seconds : 0d);

    public void Stop()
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

    protected internal override void OnAttached() => Engine.Audio.Add(this);

    protected internal override void OnRemoved()
    {
        Stop();
        Engine.Audio.Remove(this);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            Stop();
        }
    }

    private void Start(double delay)
    {
        if (_clip is null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Position = 0d;
        DelayLeft = delay;
        State = delay > 0d ? PlayState.Waiting : PlayState.Playing;
    }
}
