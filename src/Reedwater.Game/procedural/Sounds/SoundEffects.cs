// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Game.Procedural.Sounds;

/// <summary>The short sounds of the duck's world, made from oscillators, noise and filters. Each variant is repeatable.</summary>
internal static class SoundEffects
{
    /// <summary>A duck's quack: a buzzy, falling tone pushed through two nasal resonances. Variant 2 quacks twice.</summary>
    public static float[] Quack(int variant)
    {
        var rng = new NoiseSource((uint)(1001 + variant * 7919));
        double f0 = 330d + rng.Unit() * 90d;
        double f1 = 950d + rng.Unit() * 300d;
        double f2 = 2300d + rng.Unit() * 500d;
        double length = 0.17d + rng.Unit() * 0.08d;
        bool twice = variant % 3 == 2;
        double gap = length * 0.85d;
        var samples = new float[(int)((twice ? gap + length * 0.8d : length) * Synth.Rate)];

        QuackInto(samples, 0d, length, f0, f1, f2, ref rng);
        if (twice)
        {
            // The second call is shorter and a little higher, as a duck's "quack-ack".
            QuackInto(samples, gap, length * 0.8d, f0 * 1.06d, f1 * 1.05d, f2, ref rng);
        }

        return Synth.Edges(Synth.Normalize(samples, 0.8f));
    }

    /// <summary>A rush of air: noise through a resonance that sweeps up and back down while the sound swells.</summary>
    public static float[] Whoosh(int variant)
    {
        var rng = new NoiseSource((uint)(2003 + variant * 104729));
        double length = 0.36d + rng.Unit() * 0.14d;
        double low = 300d + rng.Unit() * 150d;
        double high = 2000d + rng.Unit() * 1400d;
        double peakAt = 0.45d + rng.Unit() * 0.15d;
        var samples = new float[(int)(length * Synth.Rate)];
        var band = new Filter();
        var body = new Filter();
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double x = t / length;
            double sweep = x < peakAt ? Math.Sin(0.5 * Math.PI * x / peakAt) : Math.Cos(0.5 * Math.PI * (x - peakAt) / (1d - peakAt));
            float noise = rng.Next();
            band.Step(noise, Stepped(low + (high - low) * sweep * sweep), 1.4d);
            body.Step(noise, 500d, 0.7d);
            float env = Synth.Swell(t, length, length * peakAt, length * (1d - peakAt));
            samples[i] = (band.Band * 0.9f + body.Low * 0.35f) * env;
        }

        return Synth.Edges(Synth.Normalize(samples, 0.7f));
    }

    /// <summary>A swallow: a wet click, then one or two rising "bloops", pitched and voiced high enough to come through a laptop's speaker.</summary>
    public static float[] Gulp(int variant)
    {
        var rng = new NoiseSource((uint)(3001 + variant * 15485863));
        double lowHz = 210d + rng.Unit() * 50d;
        double highHz = 430d + rng.Unit() * 90d;
        bool second = variant % 2 == 0;
        double length = second ? 0.3d : 0.2d;
        var samples = new float[(int)(length * Synth.Rate)];
        var wet = new Filter();
        double phase = 0d;
        double phase2 = 0d;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            wet.Step(rng.Next(), 1100d, 1.5d);
            float click = wet.Band * (float)Math.Exp(-t / 0.006);

            double u = Math.Clamp((t - 0.015) / 0.11, 0d, 1d);
            double hz = lowHz + (highHz - lowHz) * u * u;
            phase += hz / Synth.Rate;
            float bloop = Voiced(phase) * Synth.Pluck(t - 0.015, 0.012, 0.05);

            float bloop2 = 0f;
            if (second && t > 0.15)
            {
                double v = Math.Clamp((t - 0.15) / 0.08, 0d, 1d);
                phase2 += (highHz * 0.8d + highHz * 0.6d * v) / Synth.Rate;
                bloop2 = 0.55f * Voiced(phase2) * Synth.Pluck(t - 0.15, 0.01, 0.035);
            }

            samples[i] = click * 0.8f + bloop + bloop2;
        }

        return Synth.Edges(Synth.Normalize(samples, 0.75f));
    }

    /// <summary>A dry stick breaking: a sharp crack with a short woody ring, a second crack and a few splinters.</summary>
    public static float[] StickSnap()
    {
        var rng = new NoiseSource(4001);
        const double length = 0.2d;
        var samples = new float[(int)(length * Synth.Rate)];
        var crack = new Filter();
        var wood = new Filter();
        var fibres = new Filter();
        double[] splinters = [0.05, 0.062, 0.071, 0.084, 0.1, 0.118, 0.14];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            float noise = rng.Next();
            float hits = (float)(Math.Exp(-t / 0.005) + 0.8 * Pulse(t, 0.032, 0.008));
            foreach (double at in splinters)
            {
                hits += 0.45f * Pulse(t, at, 0.003);
            }

            float excite = noise * hits;
            crack.Step(excite, 1800d, 0.8d);
            wood.Step(excite, 1150d, 9d);
            float ring = 0.5f * Synth.Sine(t * 760d) * (float)Math.Exp(-t / 0.045);

            // Dry fibres tearing between the cracks: a thin hiss that carries the snap after its first peak.
            fibres.Step(noise, 2600d, 1.2d);
            float tear = 0.5f * fibres.Band * Synth.Pluck(t - 0.004, 0.01, 0.05);
            samples[i] = crack.High * 0.8f + wood.Band * 0.9f + ring * (float)Math.Min(1d, t / 0.001) + tear;
        }

        return Synth.Edges(Synth.Normalize(samples, 0.85f), fadeIn: 0.0005);
    }

    /// <summary>A bright rising arpeggio of soft bells, for a finished nest.</summary>
    public static float[] NestChime()
    {
        // C6 E6 G6 C7, then E7 lightly on top.
        (double Note, double At, float Level)[] notes = [(84, 0.0, 1f), (88, 0.1, 0.9f), (91, 0.2, 0.85f), (96, 0.32, 1f), (100, 0.5, 0.45f)];
        const double length = 2.2d;
        var samples = new float[(int)(length * Synth.Rate)];
        foreach ((double note, double at, float level) in notes)
        {
            Bell(samples, Synth.NoteHz(note), at, level);
        }

        return Synth.Edges(Synth.Normalize(samples, 0.75f), fadeOut: 0.2);
    }

    private static void QuackInto(float[] samples, double start, double length, double f0, double f1, double f2, ref NoiseSource rng)
    {
        var formant1 = new Filter();
        var formant2 = new Filter();
        var formant3 = new Filter();
        double phase = 0d;
        int first = (int)(start * Synth.Rate);
        int count = Math.Min(samples.Length - first, (int)(length * Synth.Rate));
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.Rate;
            double x = t / length;

            // A quick upward flick, then the pitch sags; a fast wobble gives the rasp.
            double hz = f0 * (1d + 0.12d * Math.Exp(-t / 0.02)) * (1d - 0.22d * x) * (1d + 0.025d * Synth.Sine(t * 38d));
            double step = hz / Synth.Rate;
            phase += step;
            float source = Synth.Saw(phase, step) + 0.15f * rng.Next();
            formant1.Step(source, Stepped(f1 * (1d - 0.15d * x)), 5d);
            formant2.Step(source, f2, 7d);
            formant3.Step(source, 3600d, 6d);
            float env = Synth.Swell(t, length, 0.012d, length * 0.55d);
            samples[first + i] += (formant1.Band + formant2.Band * 0.75f + formant3.Band * 0.3f + source * 0.06f) * env;
        }
    }

    // A bloop with overtones: a bare low sine is lost on small speakers.
    private static float Voiced(double phase) => Synth.Sine(phase) + 0.45f * Synth.Sine(phase * 2d) + 0.2f * Synth.Sine(phase * 3d);

    private static void Bell(float[] samples, double hz, double at, float level)
    {
        (double Ratio, float Amp, double Decay)[] partials = [(1d, 1f, 0.9d), (2d, 0.32f, 0.45d), (3d, 0.14f, 0.28d), (4.16d, 0.08f, 0.14d)];
        int first = (int)(at * Synth.Rate);
        int attack = (int)(0.003 * Synth.Rate);
        foreach ((double ratio, float amp, double decay) in partials)
        {
            var tone = new Oscillator(hz * ratio);
            double fall = Math.Exp(-1d / (decay * Synth.Rate));
            double env = amp * level;
            for (int i = 0; first + i < samples.Length && env > 1e-5; i++)
            {
                float rise = i < attack ? i / (float)attack : 1f;
                samples[first + i] += (float)env * rise * tone.Next();
                env *= fall;
            }
        }
    }

    // Swept filters move in 4 Hz steps: the filter is retuned only when a step is crossed, which costs far less and sounds the same.
    private static double Stepped(double hz) => Math.Round(hz / 4d) * 4d;

    private static float Pulse(double t, double at, double decay) => t < at ? 0f : (float)Math.Exp(-(t - at) / decay);
}
