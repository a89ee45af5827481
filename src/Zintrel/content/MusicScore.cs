namespace ZT.Content;

/// <summary>The background tune written down: 16 bars of 4/4 at 120 BPM, chords and a melody in eighth notes.</summary>
internal static class MusicScore
{
    public const int Bars = 16;
    public const int StepsPerBar = 8;
    public const double BeatsPerMinute = 120;

    /// <summary>An eighth note: 0.25 s, exactly 11,025 frames, so every step lands on a whole frame.</summary>
    public const double StepSeconds = 60.0 / BeatsPerMinute / 2;

    public const int TotalSteps = Bars * StepsPerBar;

    /// <summary>One chord per bar; the last bar's G leads back into the first bar's C.</summary>
    public static readonly string[] Chords =
    {
        "C", "G", "Am", "F",
        "C", "G", "F", "G",
        "Am", "F", "C", "G",
        "F", "G", "C", "G",
    };

    // Eight steps a bar: a note name starts a note, "-" holds the one before, "." is a rest.
    private static readonly string[] Melody =
    {
        "E5 - G5 - C6 - G5 E5",
        "D5 - G5 - B5 - A5 G5",
        "A5 - E5 - A5 G5 A5 C6",
        "C6 - A5 - F5 - . .",
        "E5 G5 C6 G5 E5 - D5 C5",
        "D5 - B4 - D5 G5 - .",
        "A5 - C6 - A5 G5 F5 A5",
        "G5 - - - D5 - . .",
        "C6 - B5 A5 - E5 - .",
        "A5 - G5 F5 - C5 - .",
        "E5 - G5 - E5 D5 C5 -",
        "D5 - G5 - B5 - D6 -",
        "C6 - A5 - F5 A5 C6 -",
        "B5 - G5 - D5 G5 B5 -",
        "C6 - G5 - E5 - G5 -",
        "D5 - - - B4 - . .",
    };

    /// <summary>Bass steps of every bar as semitones above the chord's root; null is a rest.</summary>
    public static readonly int?[] BassPattern = { 0, null, 0, 12, 0, null, 7, 12 };

    public static List<MusicNote> MelodyNotes()
    {
        var notes = new List<MusicNote>(96);
        for (int bar = 0; bar < Bars; bar++)
        {
            var tokens = Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != StepsPerBar)
                throw new InvalidOperationException($"melody bar {bar + 1} has {tokens.Length} steps");
            for (int i = 0; i < tokens.Length; i++)
            {
                string t = tokens[i];
                if (t == "-" || t == ".") continue;
                int length = 1;
                while (i + length < tokens.Length && tokens[i + length] == "-") length++;
                notes.Add(new MusicNote(bar * StepsPerBar + i, length, NoteToMidi(t)));
            }
        }
        return notes;
    }

    /// <summary>The chord's three tones, each folded into G3..F#4 so the harmony moves by small steps.</summary>
    public static int[] ChordTones(string chord)
    {
        int root = NoteToMidi(RootName(chord) + "4");
        bool minor = chord.EndsWith('m');
        int[] tones = { root, root + (minor ? 3 : 4), root + 7 };
        for (int i = 0; i < tones.Length; i++) tones[i] = Fold(tones[i], 55);
        return tones;
    }

    /// <summary>The chord's root in the bass octave, C2..B2.</summary>
    public static int BassRoot(string chord) => NoteToMidi(RootName(chord) + "2");

    public static int NoteToMidi(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note: {name}"),
        };
        int at = 1;
        if (name.Length > at && name[at] == '#') { semitone++; at++; }
        int octave = int.Parse(name.AsSpan(at));
        return 12 * (octave + 1) + semitone;
    }

    private static string RootName(string chord) => chord.Length > 1 && chord[1] == '#' ? chord[..2] : chord[..1];

    private static int Fold(int midi, int low)
    {
        while (midi < low) midi += 12;
        while (midi >= low + 12) midi -= 12;
        return midi;
    }
}
