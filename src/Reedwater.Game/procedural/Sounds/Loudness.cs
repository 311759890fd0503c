// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Game.Procedural.Sounds;

/// <summary>
/// How loud a mono sound seems, in LUFS: K-weighted (a high shelf, then a high-pass), mean square over
/// 400 ms blocks, gated at −70 LUFS and then 10 LU below the mean of the blocks left. A sound shorter than one block is
/// measured as one block of its own length, so short effects and long tunes compare on one scale.
/// </summary>
internal static class Loudness
{
    /// <summary>What silence measures.</summary>
    public const double Silent = -120d;

    private const double StepSeconds = 0.1d;

    /// <summary>Integrated loudness of <paramref name="samples"/> at <paramref name="rate"/>.</summary>
    public static double Of(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.IsEmpty)
        {
            return Silent;
        }

        // Squares summed per 100 ms step; a block is four steps, so blocks overlap by three quarters.
        int step = Math.Max(1, (int)(StepSeconds * rate));
        int block = 4 * step;
        KWeighting weighting = KWeighting.At(rate);
        var steps = new List<double>(samples.Length / step + 1);
        double total = 0d;
        double sum = 0d;
        int inStep = 0;
        foreach (float x in samples)
        {
            double w = weighting.Next(x);
            sum += w * w;
            if (++inStep == step)
            {
                steps.Add(sum);
                total += sum;
                sum = 0d;
                inStep = 0;
            }
        }

        if (samples.Length <= block)
        {
            return FromMeanSquare((total + sum) / samples.Length);
        }

        var powers = new List<double>(steps.Count);
        for (int k = 0; k + 4 <= steps.Count; k++)
        {
            powers.Add((steps[k] + steps[k + 1] + steps[k + 2] + steps[k + 3]) / block);
        }

        double absolute = ToMeanSquare(-70d);
        double ungated = Mean(powers, absolute);
        if (ungated <= 0d)
        {
            return Silent;
        }

        return FromMeanSquare(Mean(powers, Math.Max(absolute, ungated * 0.1d)));
    }

    /// <summary>
    /// The loudest moment of <paramref name="samples"/> at <paramref name="rate"/>: K-weighted mean square over a
    /// 400 ms window slid along in 10 ms hops, the sound followed by silence (a sound shorter than the window is
    /// heard in one window with the quiet after it, as an ear takes it in). Silence measures <see cref="Silent"/>.
    /// </summary>
    public static double Momentary(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.IsEmpty)
        {
            return Silent;
        }

        int window = (int)(0.4d * rate);
        int hop = Math.Max(1, rate / 100);
        KWeighting weighting = KWeighting.At(rate);
        var squares = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double w = weighting.Next(samples[i]);
            squares[i] = w * w;
        }

        // A running sum over the window; positions past the end are silence.
        double sum = 0d;
        for (int i = 0; i < Math.Min(window, squares.Length); i++)
        {
            sum += squares[i];
        }

        double loudest = sum;
        for (int start = 0; start + window < squares.Length; start += hop)
        {
            for (int i = start; i < start + hop && i + window < squares.Length; i++)
            {
                sum += squares[i + window] - squares[i];
            }

            loudest = Math.Max(loudest, sum);
        }

        return FromMeanSquare(loudest / window);
    }

    /// <summary>Scales <paramref name="samples"/> so that they measure <paramref name="lufs"/>; silence stays silent.</summary>
    public static float[] NormalizeTo(float[] samples, int rate, double lufs)
    {
        double now = Of(samples, rate);
        if (now <= Silent)
        {
            return samples;
        }

        float k = (float)Math.Pow(10d, (lufs - now) / 20d);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }

        return samples;
    }

    private static double Mean(List<double> powers, double gate)
    {
        double sum = 0d;
        int n = 0;
        foreach (double p in powers)
        {
            if (p > gate)
            {
                sum += p;
                n++;
            }
        }

        return n == 0 ? 0d : sum / n;
    }

    private static double FromMeanSquare(double meanSquare) => meanSquare <= 0d ? Silent : Math.Max(Silent, -0.691d + 10d * Math.Log10(meanSquare));

    private static double ToMeanSquare(double lufs) => Math.Pow(10d, (lufs + 0.691d) / 10d);

    /// <summary>The ear's weighting: a high shelf (+4 dB above about 1.7 kHz), then a high-pass below about 38 Hz.</summary>
    private struct KWeighting
    {
        private Biquad _shelf;
        private Biquad _highPass;

        public static KWeighting At(int rate)
        {
            double k = Math.Tan(Math.PI * 1681.974450955533d / rate);
            double q = 0.7071752369554196d;
            double vh = Math.Pow(10d, 3.999843853973347d / 20d);
            double vb = Math.Pow(vh, 0.4996667741545416d);
            double a0 = 1d + k / q + k * k;
            var shelf = new Biquad(
                (vh + vb * k / q + k * k) / a0, 2d * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2d * (k * k - 1d) / a0, (1d - k / q + k * k) / a0);

            k = Math.Tan(Math.PI * 38.13547087602444d / rate);
            q = 0.5003270373238773d;
            a0 = 1d + k / q + k * k;
            var highPass = new Biquad(1d, -2d, 1d, 2d * (k * k - 1d) / a0, (1d - k / q + k * k) / a0);
            return new KWeighting { _shelf = shelf, _highPass = highPass };
        }

        public double Next(double x) => _highPass.Next(_shelf.Next(x));
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
