namespace Reedwater.Desktop.Audio;

/// <summary>
/// Samples on their way from the game's thread to the audio thread: one writer, one reader, no locks. The
/// reader holds back until a little is queued (so the frame rate's jitter does not break the sound up)
/// and skips ahead when too much has piled up (so the sound never lags far behind the game). Where it runs
/// dry (a long frame, such as the one that builds a level) or skips, the sound is eased out and back in over
/// a millisecond or two instead of breaking off on a sample that is not silent, which would click.
/// </summary>
internal sealed class SampleQueue
{
    private readonly float[] _ring;
    private readonly int _mask;
    private readonly int _prime;
    private readonly int _maxQueued;
    private long _written;
    private long _read;
    /// <summary>Samples over which a break in the sound is eased out and back in.</summary>
    public const int EaseSamples = 64;

    private bool _primed;
    private int _underruns;
    private float _last;
    private int _easingIn;

    /// <param name="capacity">Ring size, a power of two.</param>
    /// <param name="prime">Samples queued before reading starts (again after running dry).</param>
    /// <param name="maxQueued">Above this many queued samples the oldest are dropped down to <paramref name="prime"/>.</param>
    public SampleQueue(int capacity, int prime, int maxQueued)
    {
        if (capacity <= 0 || (capacity & (capacity - 1)) != 0)
        {
            throw new ArgumentException("The capacity must be a power of two", nameof(capacity));
        }

        _ring = new float[capacity];
        _mask = capacity - 1;
        _prime = prime;
        _maxQueued = Math.Min(maxQueued, capacity);
    }

    /// <summary>Times the reader ran dry while playing (each is a short gap in the sound).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    /// <summary>Samples queued and not yet read.</summary>
    public int Queued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Game thread: queues what fits; returns how many samples were taken.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long written = _written;
        int free = _ring.Length - (int)(written - Volatile.Read(ref _read));
        int count = Math.Min(free, samples.Length);
        for (int i = 0; i < count; i++)
        {
            _ring[(int)((written + i) & _mask)] = samples[i];
        }

        Volatile.Write(ref _written, written + count);
        return count;
    }

    /// <summary>Audio thread: fills <paramref name="output"/>, with silence where nothing is queued.</summary>
    public void Read(Span<float> output)
    {
        long read = _read;
        int queued = (int)(Volatile.Read(ref _written) - read);
        if (!_primed && queued >= _prime)
        {
            _primed = true;
        }

        if (!_primed)
        {
            EaseOut(output);
            return;
        }

        if (queued > _maxQueued)
        {
            read += queued - _prime;
            queued = _prime;
            _easingIn = EaseSamples;
        }

        int count = Math.Min(queued, output.Length);
        for (int i = 0; i < count; i++)
        {
            output[i] = _ring[(int)((read + i) & _mask)];
        }

        // After a break the sound comes back in over a few samples, from where the break left it.
        for (int i = 0; i < count && _easingIn > 0; i++, _easingIn--)
        {
            float t = 1f - _easingIn / (float)EaseSamples;
            output[i] = _last + (output[i] - _last) * t;
        }

        if (count > 0)
        {
            _last = output[count - 1];
        }

        if (count < output.Length)
        {
            _primed = false;
            Interlocked.Increment(ref _underruns);
            EaseOut(output[count..]);
        }

        Volatile.Write(ref _read, read + count);
    }

    // Nothing to play: the last sample heard falls to silence over a few samples, then silence.
    private void EaseOut(Span<float> output)
    {
        int i = 0;
        for (; i < output.Length && _last != 0f; i++)
        {
            float next = _last - Math.Sign(_last) * Math.Min(Math.Abs(_last), 1f / EaseSamples);
            output[i] = next;
            _last = next;
        }

        output[i..].Clear();
        _easingIn = EaseSamples;
    }
}
