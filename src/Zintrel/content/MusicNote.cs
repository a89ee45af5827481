namespace ZT.Content;

/// <summary>One note of the tune: where it starts and how long it lasts, in eighth-note steps, and its MIDI pitch.</summary>
internal readonly record struct MusicNote(int Step, int Steps, int Midi);
