// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Game.Procedural.Sounds;

/// <summary>Small building blocks for making sounds from code: noise, oscillators, a filter, envelopes.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    private const int TableSize = 4096;

    private static readonly float[] SineTable = MakeSineTable();

    /// <summary>Sine of a phase given in turns (1 = one full cycle), from a table: quick and smooth enough for music.</summary>
    public static float Sine(double turns)
    {
        double t = (turns - Math.Floor(turns)) * TableSize;
        int i = (int)t;
        float frac = (float)(t - i);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    /// <summary>Sawtooth with its jumps smoothed (polyBLEP), so high notes do not alias into hiss.</summary>
    public static float Saw(double turns, double turnsPerSample)
    {
        double t = turns - Math.Floor(turns);
        float value = (float)(2d * t - 1d);
        return value - Blep(t, turnsPerSample);
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static double NoteHz(double note) => 440d * Math.Pow(2d, (note - 69d) / 12d);

    /// <summary>Attack, then an exponential fall with time constant <paramref name="decay"/> (seconds).</summary>
    public static float Pluck(double t, double attack, double decay) =>
        t < 0d ? 0f : t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>A smooth rise over <paramref name="attack"/>, hold, and a smooth fall over the last <paramref name="release"/> of <paramref name="length"/>.</summary>
    public static float Swell(double t, double length, double attack, double release)
    {
        if (t < 0d || t > length)
        {
            return 0f;
        }

        double rise = attack <= 0d ? 1d : Math.Min(1d, t / attack);
        double fall = release <= 0d ? 1d : Math.Min(1d, (length - t) / release);
        double e = Math.Min(rise, fall);
        return (float)(e * e * (3d - 2d * e));
    }

    /// <summary>Scales <paramref name="samples"/> so their largest magnitude is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>The largest magnitude in <paramref name="samples"/>.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max;
    }

    /// <summary>Rounds every sample off towards <paramref name="ceiling"/> (a tanh curve): quiet ones hardly change, none reaches it.</summary>
    public static float[] SoftClip(float[] samples, float ceiling)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = ceiling * MathF.Tanh(samples[i] / ceiling);
        }

        return samples;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static float[] Edges(float[] samples, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int inCount = Math.Min(samples.Length, (int)(fadeIn * Rate));
        int outCount = Math.Min(samples.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < inCount; i++)
        {
            samples[i] *= i / (float)inCount;
        }

        for (int i = 0; i < outCount; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)outCount;
        }

        return samples;
    }

    private static float Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1d);
        }

        if (t > 1d - dt)
        {
            t = (t - 1d) / dt;
            return (float)(t * t + t + t + 1d);
        }

        return 0f;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            table[i] = (float)Math.Sin(2d * Math.PI * i / TableSize);
        }

        return table;
    }
}

/// <summary>A steady sine by rotation (no table, no trigonometry per sample), starting at phase 0.</summary>
internal struct Oscillator(double hz)
{
    private readonly double _k = 2d * Math.Cos(2d * Math.PI * hz / Synth.Rate);
    private double _previous = -Math.Sin(2d * Math.PI * hz / Synth.Rate);
    private double _current;

    public float Next()
    {
        double value = _current;
        double next = _k * _current - _previous;
        _previous = _current;
        _current = next;
        return (float)value;
    }
}

/// <summary>Repeatable white noise (xorshift), so every run makes the same sounds.</summary>
internal struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [−1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 8388608f - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>A state-variable filter (two-pole, stable at any setting): low-pass, band-pass and high-pass from one update.</summary>
internal struct Filter
{
    private double _ic1;
    private double _ic2;
    private double _hz;
    private double _q;
    private double _g;
    private double _k;

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    /// <summary>Runs one sample through at cutoff <paramref name="hz"/>; <paramref name="q"/> above 0.5, higher rings more.</summary>
    public void Step(float input, double hz, double q)
    {
        if (hz != _hz || q != _q)
        {
            _hz = hz;
            _q = q;
            _g = Math.Tan(Math.PI * Math.Clamp(hz, 10d, Synth.Rate * 0.45) / Synth.Rate);
            _k = 1d / q;
        }

        double g = _g;
        double k = _k;
        double a1 = 1d / (1d + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2d * v1 - _ic1;
        _ic2 = 2d * v2 - _ic2;
        Low = (float)v2;
        Band = (float)v1;
        High = (float)(input - k * v1 - v2);
    }
}
