using ZT.Platform.Audio;

namespace ZT.Content;

/// <summary>The four sound effects, synthesised once on first use and shared.</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _touch = new(CreateTouch);
    private static readonly Lazy<AudioClip> _back = new(CreateBack);
    private static readonly Lazy<AudioClip> _foodCollect = new(CreateFoodCollect);
    private static readonly Lazy<AudioClip> _snakeHit = new(CreateSnakeHit);

    /// <summary>Button presses and setting changes: a short, bright tick.</summary>
    public static AudioClip Touch => _touch.Value;

    /// <summary>Back buttons: the touch tick's lower, softer sibling.</summary>
    public static AudioClip Back => _back.Value;

    /// <summary>Food eaten: a quick rising three-note chime.</summary>
    public static AudioClip FoodCollect => _foodCollect.Value;

    /// <summary>A rock, poison or fatal hit: a short low thud.</summary>
    public static AudioClip SnakeHit => _snakeHit.Value;

    // bell-ish: the octave and twelfth ring on after the fundamental
    private static readonly float[] Tick = { 1f, 0.25f, 0.12f };
    private static readonly float[] Bell = { 1f, 0.45f, 0.22f, 0.1f };

    public static AudioClip CreateTouch()
    {
        var b = new float[SoundsSynth.Frames(0.07)];
        SoundsSynth.AddTone(b, 0, 0.07, 1480, 1f, Tick, 0.001, 0.016, 0.01);
        SoundsSynth.AddNoise(b, 0, 0.012, 0.35f, 0.003, 2500, 0, 0x51u);
        return Finish("touch", b, 0.7f);
    }

    public static AudioClip CreateBack()
    {
        var b = new float[SoundsSynth.Frames(0.09)];
        // two falling blips read as "going back"
        SoundsSynth.AddTone(b, 0, 0.045, 880, 1f, Tick, 0.001, 0.015, 0.008);
        SoundsSynth.AddTone(b, SoundsSynth.Frames(0.035), 0.055, 660, 0.85f, Tick, 0.002, 0.018, 0.01);
        return Finish("back", b, 0.5f);
    }

    public static AudioClip CreateFoodCollect()
    {
        var b = new float[SoundsSynth.Frames(0.42)];
        int[] notes = { 84, 88, 91, 96 }; // C6 E6 G6 C7
        for (int i = 0; i < notes.Length; i++)
        {
            int start = SoundsSynth.Frames(0.045 * i);
            double ring = 0.42 - 0.045 * i;
            float level = i == notes.Length - 1 ? 1f : 0.7f;
            SoundsSynth.AddTone(b, start, ring, SoundsSynth.MidiToHz(notes[i]), level, Bell, 0.002, 0.09 + 0.03 * i, 0.04);
        }
        return Finish("food_collect", b, 0.8f);
    }

    public static AudioClip CreateSnakeHit()
    {
        var b = new float[SoundsSynth.Frames(0.28)];
        SoundsSynth.AddSweep(b, 0, 0.28, 170, 48, 0.035, 1f, 0.002, 0.085);
        SoundsSynth.AddNoise(b, 0, 0.06, 0.5f, 0.015, 0, 900, 0xB17u);
        return Finish("snake_hit", b, 0.95f);
    }

    private static AudioClip Finish(string name, float[] buffer, float peak)
    {
        SoundsSynth.Normalise(buffer, peak);
        SoundsSynth.FadeEnds(buffer, 0.001, 0.008);
        return new AudioClip(name, buffer);
    }
}
