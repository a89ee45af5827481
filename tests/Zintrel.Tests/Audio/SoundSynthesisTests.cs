/*
 * Measures the synthesised clips sample by sample instead of listening to them: length, peak,
 * fades, loop seam, loudness and rough pitch. The tests fetch clips from Sounds and Music and
 * judge them with the three helpers at the end, Peak, Rms and Pitch. Limits are ranges or
 * comparisons between clips, so a sound can be retuned within them without breaking a test.
 */
using ZT.Content;
using ZT.Platform.Audio;

namespace ZT.Tests.Audio;

public class SoundSynthesisTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a name and turn it into a clip
    /// here.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "touch" => Sounds.Touch,
        "back" => Sounds.Back,
        "food_collect" => Sounds.FoodCollect,
        "snake_hit" => Sounds.SnakeHit,
        "background_music" => Music.Background,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The two numbers are the shortest and longest length allowed, in seconds.
    /// </summary>
    [Theory]
    [InlineData("touch", 0.03f, 0.15f)]
    [InlineData("back", 0.03f, 0.15f)]
    [InlineData("food_collect", 0.15f, 0.6f)]
    [InlineData("snake_hit", 0.1f, 0.4f)]
    [InlineData("background_music", 30f, 40f)]
    public void Every_clip_has_its_length_and_is_loud_but_never_clipped(string name, float shortest, float longest)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(Peak(clip.Samples), 0.3f, 1f);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("back")]
    [InlineData("food_collect")]
    [InlineData("snake_hit")]
    public void Effects_fade_in_and_out_so_they_never_click(string name)
    {
        var s = Clip(name).Samples;
        float peak = Peak(s);
        // Samples in one millisecond, rounded down. A rate of 44100, for example, would give 44,
        // and so 11 samples for the quarter millisecond below.
        int ms = AudioClip.SampleRate / 1000;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
        Assert.True(Peak(s.AsSpan(0, ms / 4)) < 0.25f * peak, "the first quarter millisecond jumps");
        Assert.True(Peak(s.AsSpan(s.Length - ms / 2)) < 0.1f * peak, "the last half millisecond is still loud");
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var s = Music.Background.Samples;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The loop jumps from the last sample to the first. That jump is held against the 99th
        // percentile of the sorted steps, not the largest, so one rare steep step elsewhere cannot
        // excuse a click.
        float seam = MathF.Abs(s[0] - s[^1]);
        // across the seam the wave moves no more than it does between ordinary neighbours
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam step {seam}");
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_the_loop_carries_on_at_its_start()
    {
        var loop = new float[10];
        // The note starts at index 7 with gain 0.5: 1, 2, 3 land on 7 to 9 as 0.5, 1, 1.5, and 4,
        // 5 wrap to 0 and 1 as 2, 2.5.
        SoundsSynth.MixLooped(loop, 7, new[] { 1f, 2f, 3f, 4f, 5f }, 0.5f);
        Assert.Equal(new[] { 2f, 2.5f, 0, 0, 0, 0, 0, 0.5f, 1f, 1.5f }, loop);
    }

    [Fact]
    public void The_music_is_heard_all_the_way_through()
    {
        var s = Music.Background.Samples;
        int window = AudioClip.SampleRate / 4;
        // Windows of a quarter second lie end to end; a shorter remainder at the end is not
        // measured.
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Rms(s.AsSpan(at, window)) > 0.03f, $"quiet stretch at {at / (float)AudioClip.SampleRate:0.00} s");
    }

    [Fact]
    public void Synthesis_is_deterministic_and_the_clips_are_made_once()
    {
        Assert.Equal(Music.Background.Samples, Music.CreateBackground().Samples);
        Assert.Equal(Sounds.FoodCollect.Samples, Sounds.CreateFoodCollect().Samples);
        Assert.Equal(Sounds.SnakeHit.Samples, Sounds.CreateSnakeHit().Samples);
        Assert.Same(Music.Background, Music.Background);
        Assert.Same(Sounds.Touch, Sounds.Touch);
    }

    [Fact]
    public void The_back_click_is_lower_and_softer_than_the_touch_click()
    {
        Assert.True(Rms(Sounds.Back.Samples) < Rms(Sounds.Touch.Samples));
        Assert.True(Pitch(Sounds.Back.Samples) < Pitch(Sounds.Touch.Samples));
    }

    [Fact]
    public void The_hit_is_a_low_thud_and_the_chime_rises()
    {
        Assert.InRange(Pitch(Sounds.SnakeHit.Samples), 20f, 250f);
        var chime = Sounds.FoodCollect.Samples;
        // Whole-number division may leave one or two samples over, which fall into the last slice.
        int third = chime.Length / 3;
        Assert.True(Pitch(chime.AsSpan(2 * third)) > Pitch(chime.AsSpan(0, third)));
        Assert.True(Pitch(chime) > 800f);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>
    /// The sum is a double so that small squares are not lost over a long clip. An empty span gives
    /// NaN, which fails either comparison made here.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Rough pitch from the rate of upward zero crossings, counted only where the sound is loud.</summary>
    private static float Pitch(ReadOnlySpan<float> s)
    {
        float gate = 0.1f * Peak(s), follower = 0;
        int crossings = 0, loud = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // an envelope follower, so the quiet samples around each crossing still count as loud
            follower = MathF.Max(MathF.Abs(s[i]), follower * 0.999f);
            // The follower drops by a thousandth per sample, so after a full peak about 2300
            // silent samples pass before it sinks below the gate. Quiet tails are left out of both
            // counts.
            if (follower < gate) continue;
            loud++;
            if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        }
        // One upward crossing is one period: 50 crossings within half a second of loud samples
        // give 100 Hz. With nothing loud the answer is 0 instead of a division by zero.
        return loud == 0 ? 0 : crossings * (float)AudioClip.SampleRate / loud;
    }
}
