// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Game.Procedural.Sounds;

/// <summary>Plays a <see cref="MusicTrack"/> into samples: pad, bass, lead with an echo, an optional shaker.</summary>
internal static class MusicRenderer
{
    /// <summary>The whole tune, scaled to measure <paramref name="lufs"/>.</summary>
    public static float[] Render(MusicTrack track, double lufs)
    {
        var mix = new float[track.SampleCount];
        var lead = new float[track.SampleCount];
        double beat = track.SecondsPerBeat;
        double bar = beat * track.BeatsPerBar;
        string[] chords = track.ChordList;

        for (int b = 0; b < chords.Length; b++)
        {
            (int root, int[] intervals) = MusicTrack.Chord(chords[b]);
            bool last = b == chords.Length - 1;
            double start = b * bar;
            double length = bar + (last ? MusicTrack.Tail * 0.8d : 0.35d);
            foreach (int interval in intervals)
            {
                Pad(mix, PadNote(root + interval), start, length);
            }

            Bass(mix, track, root, start, bar, last);
        }

        foreach ((int? note, double at, double beats) in track.MelodyNotes())
        {
            if (note is { } n)
            {
                Lead(lead, track.Lead, Synth.NoteHz(n), at * beat, beats * beat);
            }
        }

        Echo(lead, (int)(beat * 0.75d * Synth.Rate), 0.32f);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] += lead[i];
        }

        if (track.Shaker)
        {
            Shaker(mix, track, chords.Length);
        }

        return Loudness.NormalizeTo(Synth.Edges(mix, fadeIn: 0.3, fadeOut: 1.5), Synth.Rate, lufs);
    }

    // Chord tones sit between G3 and F#4, close together, so the pad stays soft under the tune.
    private static int PadNote(int pitchClass)
    {
        int note = 55 + ((pitchClass % 12) - 7 + 12) % 12;
        return note;
    }

    private static void Pad(float[] mix, int note, double start, double length)
    {
        double hz = Synth.NoteHz(note);
        int first = (int)(start * Synth.Rate);
        int count = Math.Min(mix.Length - first, (int)(length * Synth.Rate));
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.Rate;
            float env = Synth.Swell(t, length, 0.4d, 0.6d);

            // Two voices a few cents apart beat slowly against each other.
            float a = Synth.Sine(hz * 0.9977d * t) + 0.2f * Synth.Sine(hz * 2d * 0.9977d * t);
            float b = Synth.Sine(hz * 1.0023d * t) + 0.12f * Synth.Sine(hz * 3d * t);
            mix[first + i] += 0.045f * env * (a + b);
        }
    }

    private static void Bass(float[] mix, MusicTrack track, int root, double barStart, double bar, bool last)
    {
        double beat = track.SecondsPerBeat;
        int note = 36 + root;
        if (note > 43)
        {
            note -= 12;
        }

        // Waltzes take the root on one and the fifth on three; four-beat tunes the root on one and three, with a lift on the "and" of four.
        (int Offset, double At, double Length)[] pattern = track.BeatsPerBar == 3
            ? [(0, 0d, 1.8d), (7, 2d, 0.9d)]
            : [(0, 0d, 1.8d), (0, 2d, 1.3d), (7, 3.5d, 0.45d)];
        if (last)
        {
            pattern = [(0, 0d, track.BeatsPerBar + 1.5d)];
        }

        foreach ((int offset, double at, double length) in pattern)
        {
            double hz = Synth.NoteHz(note + offset);
            int first = (int)((barStart + at * beat) * Synth.Rate);
            double seconds = length * beat;
            int count = Math.Min(mix.Length - first, (int)(seconds * Synth.Rate));
            for (int i = 0; i < count; i++)
            {
                double t = i / (double)Synth.Rate;
                float env = Synth.Pluck(t, 0.006d, 0.5d) * Synth.Swell(t, seconds, 0d, 0.06d);
                float tone = Synth.Sine(hz * t) + 0.3f * Synth.Sine(hz * 2d * t) + 0.08f * Synth.Sine(hz * 3d * t);
                mix[first + i] += 0.26f * env * tone;
            }
        }
    }

    internal static void Lead(float[] lead, LeadVoice voice, double hz, double start, double length)
    {
        double ring = voice switch
        {
            LeadVoice.Marimba => 0.6d,
            LeadVoice.Harp => 1.2d,
            _ => 0.12d,
        };
        int first = (int)(start * Synth.Rate);
        int count = Math.Min(lead.Length - first, (int)((length + ring) * Synth.Rate));
        double phase = 0d;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.Rate;
            float value;
            switch (voice)
            {
                case LeadVoice.Marimba:
                    // The bar is damped over the last of its ring, so the note never stops on a sample that is not silent.
                    value = Synth.Pluck(t, 0.002d, 0.28d) * (Synth.Sine(hz * t) + 0.35f * (float)Math.Exp(-t / 0.04) * Synth.Sine(hz * 4d * t));
                    value *= 0.3f * Synth.Swell(t, length + ring, 0d, 0.15d);
                    break;
                case LeadVoice.Harp:
                    value = 0f;
                    for (int k = 1; k <= 5; k++)
                    {
                        value += (float)Math.Exp(-t * k / 0.45d) / k * Synth.Sine(hz * k * t);
                    }

                    value *= 0.24f * Synth.Pluck(t, 0.003d, 10d) * Synth.Swell(t, length + ring, 0d, 0.3d);
                    break;
                default:
                    // Vibrato creeps in after the note has started.
                    double depth = 0.004d * Math.Min(1d, t / 0.25d);
                    phase += hz * (1d + depth * Synth.Sine(5.2d * t)) / Synth.Rate;
                    value = 0.22f * Synth.Swell(t, length + ring * 0.5d, 0.06d, 0.1d) * (Synth.Sine(phase) + 0.14f * Synth.Sine(phase * 2d));
                    break;
            }

            lead[first + i] += value;
        }
    }

    private static void Echo(float[] samples, int delay, float feedback)
    {
        for (int i = delay; i < samples.Length; i++)
        {
            samples[i] += samples[i - delay] * feedback;
        }
    }

    private static void Shaker(float[] mix, MusicTrack track, int bars)
    {
        var rng = new NoiseSource(5003);
        double eighth = track.SecondsPerBeat / 2d;
        int hits = bars * track.BeatsPerBar * 2;
        for (int h = 0; h < hits; h++)
        {
            float level = h % 2 == 1 ? 0.05f : 0.03f;
            int first = (int)(h * eighth * Synth.Rate);
            int count = Math.Min(mix.Length - first, (int)(0.06d * Synth.Rate));
            float previous = 0f;
            for (int i = 0; i < count; i++)
            {
                double t = i / (double)Synth.Rate;
                float noise = rng.Next();

                // A first difference of noise keeps only its hiss.
                float hiss = noise - previous;
                previous = noise;
                mix[first + i] += level * hiss * Synth.Pluck(t, 0.004d, 0.018d);
            }
        }
    }
}
