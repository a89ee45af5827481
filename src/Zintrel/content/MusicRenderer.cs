namespace ZT.Content;

/// <summary>Renders the score into one seamless loop: pad, off-beat chord stabs, bass, melody with echoes, soft drums.</summary>
/// <remarks>
/// Each distinct sound is rendered once (in parallel: they do not depend on each other) and then mixed in,
/// in a fixed order, at every place it plays, so the result is the same on every run. Mixing wraps around
/// the end, so whatever rings past the last bar sounds at the start of the first.
/// </remarks>
internal static class MusicRenderer
{
    private static readonly float[] PadTone = { 1f, 0.3f };
    private static readonly float[] StabTone = { 1f, 0.5f, 0.3f, 0.15f };
    private static readonly float[] BassTone = { 1f, 0.55f, 0.25f };
    private static readonly float[] LeadTone = { 1f, 0.35f, 0.18f, 0.08f };

    // a few takes of each noisy hit, so the groove is not one sample stamped over and over
    private const int DrumTakes = 4;

    public static readonly int StepFrames = SoundsSynth.Frames(MusicScore.StepSeconds);

    public static int TotalFrames => MusicScore.TotalSteps * StepFrames;

    public static float[] Render()
    {
        var sounds = new List<MusicSound>();
        var byKey = new Dictionary<string, MusicSound>();
        MusicSound Sound(string key, Func<float[]> render, bool lead = false)
        {
            if (byKey.TryGetValue(key, out var s)) return s;
            byKey[key] = s = new MusicSound(render, lead);
            sounds.Add(s);
            return s;
        }

        Harmony(Sound);
        Bass(Sound);
        Drums(Sound);
        Melody(Sound);
        Parallel.ForEach(sounds, s => s.Render());

        var mix = new float[TotalFrames];
        int echo1 = 3 * StepFrames, echo2 = 6 * StepFrames;
        foreach (var s in sounds)
        {
            foreach (var (start, gain) in s.Hits)
            {
                SoundsSynth.MixLooped(mix, start, s.Samples, gain);
                if (!s.Lead) continue;
                // the melody's two echoes, three and six eighths behind
                SoundsSynth.MixLooped(mix, start + echo1, s.Samples, gain * 0.28f);
                SoundsSynth.MixLooped(mix, start + echo2, s.Samples, gain * 0.12f);
            }
        }
        SoundsSynth.Normalise(mix, 0.89f);
        return mix;
    }

    private delegate MusicSound SoundOf(string key, Func<float[]> render, bool lead = false);

    private static int StepStart(int bar, double step) => (int)Math.Round((bar * MusicScore.StepsPerBar + step) * StepFrames);

    private static void Harmony(SoundOf sound)
    {
        double barSeconds = MusicScore.StepsPerBar * MusicScore.StepSeconds;
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            string chord = MusicScore.Chords[bar];
            sound("pad " + chord, () => Chord(chord, barSeconds, 0.05f, PadTone, 0.12, 4.0, 0.25)).Hits.Add((StepStart(bar, 0), 1f));
            var stab = sound("stab " + chord, () => Chord(chord, 0.2, 0.07f, StabTone, 0.004, 0.08, 0.05));
            for (int step = 1; step < MusicScore.StepsPerBar; step += 2) stab.Hits.Add((StepStart(bar, step), 1f));
        }
    }

    private static float[] Chord(string chord, double seconds, float level, float[] tone, double attack, double decay, double release)
    {
        var b = new float[SoundsSynth.Frames(seconds)];
        foreach (int midi in MusicScore.ChordTones(chord))
            SoundsSynth.AddTone(b, 0, seconds, SoundsSynth.MidiToHz(midi), level, tone, attack, decay, release);
        return b;
    }

    private static void Bass(SoundOf sound)
    {
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            int root = MusicScore.BassRoot(MusicScore.Chords[bar]);
            for (int step = 0; step < MusicScore.StepsPerBar; step++)
            {
                if (MusicScore.BassPattern[step] is not int offset) continue;
                int midi = root + offset;
                sound("bass " + midi, () => Tone(0.22, midi, 0.3f, BassTone, 0.004, 0.2, 0.04)).Hits.Add((StepStart(bar, step), 1f));
            }
        }
    }

    private static void Drums(SoundOf sound)
    {
        var kick = sound("kick", () =>
        {
            var b = new float[SoundsSynth.Frames(0.18)];
            SoundsSynth.AddSweep(b, 0, 0.18, 140, 45, 0.03, 0.5f, 0.001, 0.07);
            return b;
        });
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            for (int step = 0; step < MusicScore.StepsPerBar; step++)
            {
                int take = (bar * MusicScore.StepsPerBar + step) % DrumTakes;
                if (step % 4 == 0) kick.Hits.Add((StepStart(bar, step), 1f));
                if (step % 4 == 2) Snare(sound, take).Hits.Add((StepStart(bar, step), 0.2f));
                // off-beat hats a touch louder: the lilt of the groove
                Hat(sound, take).Hits.Add((StepStart(bar, step), step % 2 == 1 ? 0.12f : 0.08f));
            }
            // a little snare pick-up into every eighth bar's turnaround
            if (bar % 8 == 7)
                for (int i = 1; i <= 3; i++) Snare(sound, i).Hits.Add((StepStart(bar, 6 + 0.5 * i), 0.1f + 0.03f * i));
        }
    }

    private static MusicSound Snare(SoundOf sound, int take) => sound("snare " + take, () =>
    {
        var b = new float[SoundsSynth.Frames(0.16)];
        SoundsSynth.AddNoise(b, 0, 0.16, 1f, 0.045, 900, 6500, (uint)(take * 7919 + 17));
        SoundsSynth.AddSweep(b, 0, 0.06, 230, 180, 0.02, 0.5f, 0.001, 0.03);
        return b;
    });

    private static MusicSound Hat(SoundOf sound, int take) => sound("hat " + take, () =>
    {
        var b = new float[SoundsSynth.Frames(0.04)];
        SoundsSynth.AddNoise(b, 0, 0.04, 1f, 0.012, 6000, 0, (uint)(take * 104729 + 3));
        return b;
    });

    private static void Melody(SoundOf sound)
    {
        foreach (var note in MusicScore.MelodyNotes())
        {
            double seconds = note.Steps * MusicScore.StepSeconds;
            sound($"lead {note.Midi} {note.Steps}", () => Tone(seconds, note.Midi, 0.3f, LeadTone, 0.01, 0.6, 0.06), lead: true)
                .Hits.Add((note.Step * StepFrames, 1f));
        }
    }

    private static float[] Tone(double seconds, int midi, float level, float[] tone, double attack, double decay, double release)
    {
        var b = new float[SoundsSynth.Frames(seconds)];
        SoundsSynth.AddTone(b, 0, seconds, SoundsSynth.MidiToHz(midi), level, tone, attack, decay, release);
        return b;
    }
}
