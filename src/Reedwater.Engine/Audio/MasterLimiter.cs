// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Engine.Audio;

/// <summary>
/// The last stage of the master: keeps every mix of sounds under full scale without clipping. Below the
/// knee samples pass untouched, so the levels of the groups and sources keep their meaning; above it the
/// gain follows the loudest recent sample down at once and comes back over a fraction of a second, bending
/// the peak towards a ceiling it never reaches.
/// </summary>
internal sealed class MasterLimiter
{
    /// <summary>Where the limiter starts to act: about −1.9 dBFS.</summary>
    public const float Knee = 0.8f;

    /// <summary>What no output sample reaches: about −0.26 dBFS.</summary>
    public const float Ceiling = 0.97f;

    private const double ReleaseSeconds = 0.12d;

    private float _envelope;
    private int _rate;
    private float _fall;

    public void Process(Span<float> samples, int rate)
    {
        if (rate != _rate)
        {
            _rate = rate;
            _fall = (float)Math.Exp(-1d / (ReleaseSeconds * rate));
        }

        float envelope = _envelope;
        float fall = _fall;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float magnitude = Math.Abs(x);
            envelope = magnitude > envelope ? magnitude : envelope * fall;

            // The envelope is never below the sample, so the sample never exceeds Level(envelope) < Ceiling.
            if (envelope > Knee)
            {
                samples[i] = x * (Level(envelope) / envelope);
            }
        }

        _envelope = envelope;
    }

    private static float Level(float envelope) => Knee + (Ceiling - Knee) * MathF.Tanh((envelope - Knee) / (Ceiling - Knee));
}
