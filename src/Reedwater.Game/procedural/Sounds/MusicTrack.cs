using System.Globalization;

namespace Reedwater.Game.Procedural.Sounds;

/// <summary>The lead voice of a tune.</summary>
internal enum LeadVoice
{
    /// <summary>Wooden bars: a struck tone that dies away quickly.</summary>
    Marimba,

    /// <summary>A breathy, held tone with a slow vibrato.</summary>
    Flute,

    /// <summary>A plucked string: bright at the start, mellowing as it fades.</summary>
    Harp,
}

/// <summary>
/// A short tune written as note lists: one chord per bar ("C", "Am", "F#m", "Bb", "G7") and the melody as
/// "note:beats" tokens ("E5:1", "F#5:0.5", "-:2" for a rest). It is played by a soft pad on the chords, a
/// bass on their roots and the lead voice on the melody.
/// </summary>
internal sealed record MusicTrack(string Name, double Bpm, int BeatsPerBar, string Chords, string Melody, LeadVoice Lead, bool Shaker = false)
{
    /// <summary>Seconds after the last bar for the last notes and echoes to ring out.</summary>
    public const double Tail = 2.5d;

    public double SecondsPerBeat => 60d / Bpm;

    public string[] ChordList => Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public double Seconds => ChordList.Length * BeatsPerBar * SecondsPerBeat + Tail;

    public int SampleCount => (int)(Seconds * Synth.Rate);

    /// <summary>The melody as (MIDI note or null for a rest, start beat, length in beats).</summary>
    public List<(int? Note, double Beat, double Beats)> MelodyNotes()
    {
        var notes = new List<(int?, double, double)>();
        double beat = 0d;
        foreach (string token in Melody.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            if (parts.Length != 2)
            {
                throw new FormatException($"'{token}' in the tune {Name} is not note:beats");
            }

            double beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
            notes.Add((parts[0] == "-" ? null : NoteNumber(parts[0]), beat, beats));
            beat += beats;
        }

        return notes;
    }

    /// <summary>MIDI number of a note name such as "C4", "F#5" or "Bb3" (C4 is 60).</summary>
    public static int NoteNumber(string name)
    {
        int pitch = PitchClass(name, out int used);
        int octave = int.Parse(name.AsSpan(used), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pitch;
    }

    /// <summary>The chord's root pitch class (0 = C) and its tones as semitones above the root.</summary>
    public static (int Root, int[] Intervals) Chord(string chord)
    {
        int root = PitchClass(chord, out int used);
        string quality = chord[used..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            _ => throw new FormatException($"Unknown chord '{chord}'"),
        };
        return (root, intervals);
    }

    private static int PitchClass(string name, out int used)
    {
        int pitch = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' does not start with a note letter"),
        };
        used = 1;
        if (name.Length > 1 && (name[1] == '#' || name[1] == 'b'))
        {
            pitch += name[1] == '#' ? 1 : -1;
            used = 2;
        }

        return (pitch + 12) % 12;
    }
}
