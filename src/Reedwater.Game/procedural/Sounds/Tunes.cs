namespace Reedwater.Game.Procedural.Sounds;

/// <summary>The pond's music: three gentle tunes in different keys, tempos and voices.</summary>
internal static class Tunes
{
    /// <summary>C major, 90 beats a minute, marimba: a bright morning on the water.</summary>
    public static readonly MusicTrack MorningReeds = new(
        "Morning Reeds",
        Bpm: 90,
        BeatsPerBar: 4,
        Chords: "C Am F G C Am Dm G F G C C",
        Melody: """
            E5:1 G5:1 A5:0.5 G5:0.5 E5:1
            C5:1 E5:1 D5:2
            C5:1 A4:1 C5:0.5 D5:0.5 F5:1
            E5:1.5 D5:0.5 B4:2
            E5:1 G5:1 C6:1 B5:0.5 A5:0.5
            G5:1 E5:1 A5:2
            F5:1 E5:0.5 D5:0.5 A4:1 D5:1
            B4:1 D5:1 G5:2
            A5:1 G5:0.5 F5:0.5 C5:1 F5:1
            G5:1 F5:0.5 E5:0.5 D5:2
            E5:1 D5:0.5 C5:0.5 G4:1 E5:1
            C5:3 -:1
            """,
        Lead: LeadVoice.Marimba);

    /// <summary>G major waltz, 84 beats a minute, flute: drifting among the lily pads.</summary>
    public static readonly MusicTrack LilyWaltz = new(
        "Lily Waltz",
        Bpm: 84,
        BeatsPerBar: 3,
        Chords: "G Em C D G Em Am D C D Bm Em C D G G",
        Melody: """
            D5:1 G5:1 B5:1
            A5:2 G5:1
            E5:1 G5:1 E5:1
            F#5:3
            D5:1 G5:1 B5:1
            D6:2 B5:1
            C6:1 B5:1 A5:1
            A5:3
            G5:1 E5:1 G5:1
            F#5:1 A5:1 D6:1
            D6:1 B5:1 F#5:1
            G5:2 E5:1
            E5:1 G5:1 C6:1
            B5:1 A5:1 F#5:1
            G5:3
            -:3
            """,
        Lead: LeadVoice.Flute);

    /// <summary>D minor, 100 beats a minute, harp over a soft shaker: dragonflies in the afternoon.</summary>
    public static readonly MusicTrack DragonflyAfternoon = new(
        "Dragonfly Afternoon",
        Bpm: 100,
        BeatsPerBar: 4,
        Chords: "Dm C Bb C Dm C Bb A Dm F Bb C Dm Dm",
        Melody: """
            A4:1 D5:1 F5:1 E5:1
            G5:1.5 F5:0.5 E5:1 C5:1
            D5:1 F5:1 D5:1 Bb4:1
            C5:2 E5:1 G5:1
            A5:1 F5:1 D5:1 F5:1
            G5:1 E5:1 C5:1 E5:1
            F5:1 D5:1 Bb4:1 D5:1
            C#5:2 E5:2
            D5:0.5 F5:0.5 A5:1 D6:1 A5:1
            C6:1 A5:1 F5:1 A5:1
            Bb5:1 A5:0.5 G5:0.5 F5:1 D5:1
            E5:1 G5:1 C6:1 E5:1
            D5:4
            -:4
            """,
        Lead: LeadVoice.Harp,
        Shaker: true);

    public static IReadOnlyList<MusicTrack> All { get; } = [MorningReeds, LilyWaltz, DragonflyAfternoon];
}
