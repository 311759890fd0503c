namespace Reedwater.Engine.Audio;

/// <summary>Where the mix goes on a machine with sound: the platform's device takes each frame's samples.</summary>
public interface IAudioOutput
{
    /// <summary>Sample frames per second the device wants.</summary>
    int SampleRate { get; }

    /// <summary>Takes the next mono samples of the mix (the span is only valid during the call).</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// Every audio source of the world and the one mixer they play through. Each frame the sources move on by
/// the frame's real time: with an <see cref="Output"/> the mix of that time is rendered and handed to it,
/// without one the playheads and delays move on just the same, unheard.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The rate time is counted in when nothing renders.</summary>
    public const int LogicalSampleRate = 44100;

    private readonly List<AudioSource> _sources = new(32);
    private float[] _buffer = new float[8192];
    private readonly MasterLimiter _limiter = new();
    private Tail[] _tails = new Tail[16];
    private int _tailCount;
    private double _carry;
    private int _carryRate;

    internal AudioSystem(Core.GameEngine engine)
    {
        Engine = engine;
        Mixer = new AudioMixer(this);
    }

    public AudioMixer Mixer { get; }

    /// <summary>The device the mix is written to every frame; null when there is none (headless, no sound card).</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Every source attached in this world.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal Core.GameEngine Engine { get; }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    /// <summary>Moves playback along by one frame of real time.</summary>
    internal void Update()
    {
        IAudioOutput? output = Output;
        int rate = output?.SampleRate ?? LogicalSampleRate;
        if (rate != _carryRate)
        {
            _carryRate = rate;
            _carry = 0d;
        }

        _carry += Engine.Time.UnscaledDeltaTime * (double)rate;
        int frames = (int)_carry;
        _carry -= frames;
        if (frames <= 0)
        {
            return;
        }

        if (output is null)
        {
            Process(Span<float>.Empty, frames, rate, mix: false);
            return;
        }

        if (_buffer.Length < frames)
        {
            _buffer = new float[Math.Max(frames, _buffer.Length * 2)];
        }

        Span<float> span = _buffer.AsSpan(0, frames);
        Process(span, frames, rate, mix: true);
        output.Write(span);
    }

    /// <summary>
    /// Moves every source on by <paramref name="frames"/> sample frames at <paramref name="rate"/>, adding
    /// their samples into <paramref name="output"/> when mixing. Both ways step the sources alike, so a world
    /// with a device and one without keep the same playing state, with one exception: where sound is heard, a
    /// lazy clip whose start comes before it is made holds at its first sample until it is (no frame ever waits
    /// for music to be made, and no tune starts in the middle of a note).
    /// </summary>
    internal void Process(Span<float> output, int frames, int rate, bool mix)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        if (mix)
        {
            output.Clear();
            MixTails(output, rate);
        }
        else
        {
            // Sounds fading out after their sources went are only ever heard.
            _tailCount = 0;
        }

        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource source = _sources[i];
            if (source.FadingClip is not null)
            {
                Fade(source, output, frames, rate, mix);
            }

            if (source.State != AudioSource.PlayState.Stopped)
            {
                Step(source, output, frames, rate, mix);
            }
        }

        if (mix)
        {
            _limiter.Process(output, rate);
        }
    }

    /// <summary>
    /// A source is going (its object destroyed or switched off): what it still sounds fades out over its
    /// group's release time instead of stopping on a sample that is not silent.
    /// </summary>
    internal void Release(AudioSource source)
    {
        if (Output is null)
        {
            return;
        }

        if (source.FadingClip is { IsLoaded: true } fading && source.FadingLevel > 0f && source.FadingGain > 0f)
        {
            AddTail(fading, source.FadingPosition, source.FadingPitch, source.FadingGain, source.FadingLevel, AudioSource.ReplaceFadeSeconds);
        }

        AudioClip? clip = source.Clip;
        float heard = source.HeardGain * source.RiseLevel;
        if (source.State == AudioSource.PlayState.Playing && clip is { IsLoaded: true } && heard > 0f && source.Position < clip.SampleCount)
        {
            AddTail(clip, source.Position, source.Pitch, heard, 1f, (source.Output ?? Mixer.Master).ReleaseSeconds);
        }
    }

    private void AddTail(AudioClip clip, double position, float pitch, float gain, float level, float seconds)
    {
        if (_tailCount == _tails.Length)
        {
            Array.Resize(ref _tails, _tails.Length * 2);
        }

        _tails[_tailCount++] = new Tail(clip, position, pitch, gain, level, level / seconds);
    }

    private void MixTails(Span<float> output, int rate)
    {
        int kept = 0;
        for (int t = 0; t < _tailCount; t++)
        {
            Tail tail = _tails[t];
            float[] samples = tail.Clip.Samples;
            int last = samples.Length - 1;
            double step = tail.Clip.SampleRate / (double)rate * tail.Pitch;
            float fall = tail.FallPerSecond / rate;
            int count = Math.Min(output.Length, (int)Math.Ceiling(tail.Level / fall));
            count = Math.Max(0, Math.Min(count, (int)Math.Ceiling((samples.Length - tail.Position) / step)));
            for (int i = 0; i < count; i++)
            {
                double p = tail.Position + step * i;
                int index = (int)p;
                float frac = (float)(p - index);
                float a = samples[index];
                float b = index < last ? samples[index + 1] : 0f;
                output[i] += (a + (b - a) * frac) * tail.Gain * Math.Max(0f, tail.Level - fall * i);
            }

            tail.Position += step * count;
            tail.Level -= fall * count;
            if (tail.Level > 0f && tail.Position < samples.Length)
            {
                _tails[kept++] = tail;
            }
        }

        Array.Clear(_tails, kept, _tailCount - kept);
        _tailCount = kept;
    }

    private void Step(AudioSource source, Span<float> output, int frames, int rate, bool mix)
    {
        AudioClip? clip = source.Clip;
        if (clip is null)
        {
            source.Halt();
            return;
        }

        int at = 0;
        if (source.State == AudioSource.PlayState.Waiting)
        {
            double waitFrames = source.DelayLeft * rate;
            if (mix)
            {
                // A lazy clip is made while its start is still waiting.
                clip.LoadInBackground();
            }

            if (waitFrames >= frames)
            {
                source.DelayLeft -= frames / (double)rate;
                return;
            }

            // Delays come in float seconds: a hair of slack keeps a whole number of samples whole.
            at = (int)Math.Ceiling(waitFrames - 1e-6);
            source.BeginPlaying();
            if (at >= frames)
            {
                return;
            }
        }

        int length = clip.SampleCount;
        double step = clip.SampleRate / (double)rate * source.Pitch;
        float target = source.Volume * (source.Output ?? Mixer.Master).EffectiveGain;
        float[]? samples = null;
        if (mix)
        {
            if (float.IsNaN(source.HeardGain))
            {
                source.HeardGain = target;
                source.GlideTarget = target;
            }
            else if (target != source.GlideTarget)
            {
                // A new level is reached over a few milliseconds, from wherever the last glide had got to.
                source.GlideTarget = target;
                source.GlideStep = Math.Abs(target - source.HeardGain) / (AudioSource.GainGlideSeconds * rate);
            }

            if (target > 0f || source.HeardGain > 0f)
            {
                if (!clip.IsLoaded && !clip.HasFailed)
                {
                    // Not made yet (its start came sooner than its making): hold on the first sample and let
                    // the maker finish on its worker, rather than stall the frame or start mid-note.
                    clip.LoadInBackground();
                    if (source.Position == 0d)
                    {
                        return;
                    }
                }

                samples = clip.IsLoaded ? clip.MakeNow() : null;
            }
        }

        while (at < frames)
        {
            double position = source.Position;
            int toEnd = length <= position ? 0 : (int)Math.Ceiling((length - position) / step);
            int count = Math.Min(frames - at, toEnd);
            if (samples is not null)
            {
                MixInto(output.Slice(at, count), samples, position, step, source, rate);
            }

            at += count;
            if (count < toEnd)
            {
                source.Position = position + step * count;
                return;
            }

            // The clip has run out inside this buffer.
            if (!source.Loop || length == 0)
            {
                source.Halt();
                return;
            }

            source.Position = Math.Max(0d, position + step * count - length);
        }
    }

    /// <summary>Moves a replaced clip on under its fade, adding it into <paramref name="output"/> when mixing.</summary>
    private void Fade(AudioSource source, Span<float> output, int frames, int rate, bool mix)
    {
        AudioClip clip = source.FadingClip!;
        float fall = 1f / (AudioSource.ReplaceFadeSeconds * rate);
        double step = clip.SampleRate / (double)rate * source.FadingPitch;
        double position = source.FadingPosition;
        float level = source.FadingLevel;
        int count = Math.Min(frames, (int)Math.Ceiling(level / fall));
        count = Math.Max(0, Math.Min(count, (int)Math.Ceiling((clip.SampleCount - position) / step)));
        if (mix && count > 0)
        {
            // The gain it was heard at when replaced: a mute in the same frame is already gliding the new clip down.
            float gain = source.FadingGain;
            float[] samples = clip.Samples;
            int last = samples.Length - 1;
            for (int i = 0; i < count; i++)
            {
                double p = position + step * i;
                int index = (int)p;
                float frac = (float)(p - index);
                float a = samples[index];
                float b = index < last ? samples[index + 1] : 0f;
                output[i] += (a + (b - a) * frac) * gain * Math.Max(0f, level - fall * i);
            }
        }

        source.FadingPosition = position + step * count;
        source.FadingLevel = level - fall * count;
        if (source.FadingLevel <= 0f || source.FadingPosition >= clip.SampleCount)
        {
            source.FadingClip = null;
            source.FadingLevel = 0f;
        }
    }

    private static void MixInto(Span<float> output, float[] samples, double position, double step, AudioSource source, int rate)
    {
        int last = samples.Length - 1;
        float gain = source.HeardGain;
        float target = source.GlideTarget;
        float glide = source.GlideStep;
        float rise = source.RiseLevel;
        float riseStep = rise < 1f ? 1f / (source.RiseSeconds * rate) : 0f;
        int i = 0;

        // While the level glides or the start rises, every sample has its own gain.
        for (; i < output.Length && (gain != target || rise < 1f); i++)
        {
            gain = gain < target ? Math.Min(target, gain + glide) : Math.Max(target, gain - glide);
            rise = Math.Min(1f, rise + riseStep);
            double p = position + step * i;
            int index = (int)p;
            float frac = (float)(p - index);
            float a = samples[index];
            float b = index < last ? samples[index + 1] : 0f;
            output[i] += (a + (b - a) * frac) * gain * rise;
        }

        source.HeardGain = gain;
        source.RiseLevel = rise;
        for (; i < output.Length; i++)
        {
            double p = position + step * i;
            int index = (int)p;
            float frac = (float)(p - index);
            float a = samples[index];
            float b = index < last ? samples[index + 1] : 0f;
            output[i] += (a + (b - a) * frac) * gain;
        }
    }

    /// <summary>A sound whose source has gone, fading out at its own pace: where it is, its gain, and how much of it is left.</summary>
    private record struct Tail(AudioClip Clip, double Position, float Pitch, float Gain, float Level, float FallPerSecond);
}
