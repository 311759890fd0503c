namespace Reedwater.Desktop.Audio;

/// <summary>
/// Samples on their way from the game's thread to the audio thread: one writer, one reader, no locks. The
/// reader holds back until a little is queued (so the frame rate's jitter does not break the sound up)
/// and skips ahead when too much has piled up (so the sound never lags far behind the game).
/// </summary>
internal sealed class SampleQueue
{
    private readonly float[] _ring;
    private readonly int _mask;
    private readonly int _prime;
    private readonly int _maxQueued;
    private long _written;
    private long _read;
    private bool _primed;
    private int _underruns;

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
            output.Clear();
            return;
        }

        if (queued > _maxQueued)
        {
            read += queued - _prime;
            queued = _prime;
        }

        int count = Math.Min(queued, output.Length);
        for (int i = 0; i < count; i++)
        {
            output[i] = _ring[(int)((read + i) & _mask)];
        }

        output[count..].Clear();
        if (count < output.Length)
        {
            _primed = false;
            Interlocked.Increment(ref _underruns);
        }

        Volatile.Write(ref _read, read + count);
    }
}
