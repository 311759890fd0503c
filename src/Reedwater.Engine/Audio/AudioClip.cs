namespace Reedwater.Engine.Audio;

/// <summary>
/// A sound as mono float samples from −1 to 1. A clip can also be made lazily: its length is known at
/// once and its samples are made the first time they are needed, so a world that never renders sound
/// (headless runs, tests) never pays for making long music.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private int _loading;
    private volatile bool _failed;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> fills when they are first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            float[] made = make();
            if (made.Length != sampleCount)
            {
                throw new InvalidOperationException($"Clip '{name}' was made with {made.Length} samples instead of {sampleCount}");
            }

            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The samples (made now if the clip is lazy and this is the first read).</summary>
    public float[] Samples => _samples.Value;

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True once a making has failed: the clip stays silent.</summary>
    public bool HasFailed => _failed;

    /// <summary>True once the samples exist.</summary>
    public bool IsLoaded => _samples.IsValueCreated;

    /// <summary>Starts making the samples on a worker thread (once); the clip is silent to the mixer until they exist.</summary>
    public void LoadInBackground()
    {
        if (_samples.IsValueCreated || Interlocked.Exchange(ref _loading, 1) != 0)
        {
            return;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static clip => clip.MakeQuietly(), this, preferLocal: false);
    }

    public override string ToString() => Name;

    /// <summary>The samples, made now if need be (waiting for a making already under way); null for a clip that cannot be made.</summary>
    internal float[]? MakeNow()
    {
        if (_failed)
        {
            return null;
        }

        // A clip that cannot be made stays silent; a failure, on a worker thread or not, must not end the game.
        try
        {
            return _samples.Value;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            return null;
        }
    }

    private void MakeQuietly() => _ = MakeNow();
}
