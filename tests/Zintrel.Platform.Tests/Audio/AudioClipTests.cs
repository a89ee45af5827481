/*
 * Tests clips that are given a frame count and a function for their samples. The first plays one
 * on a recording device with a hand-moved clock and shows the function is not called; the second
 * reads the samples from several threads and then tries a function returning the wrong length.
 */
using ZT.Platform.Audio;

namespace ZT.Platform.Tests.Audio;

/// <summary>A clip made on demand: the headless host's recorder plays it by name and length, never making its samples.</summary>
public class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_demand_is_played_and_ends_by_its_length_without_being_made()
    {
        double now = 0;
        int made = 0;
        // Two seconds of frames, so the clock readings of 1.9 and 2.1 fall just before and just
        // after the end.
        var clip = new AudioClip("tune", 2 * AudioClip.SampleRate, () => { made++; return new float[2 * AudioClip.SampleRate]; });
        var device = new RecordingAudioDevice(() => now);
        int voice = device.PlayOnce(clip, 1f);
        now = 1.9;
        Assert.True(device.IsPlaying(voice));
        now = 2.1;
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(2f, clip.Length);
        Assert.False(clip.IsRendered);
        Assert.Equal(0, made);
    }

    [Fact]
    public void Its_samples_are_made_once_however_many_threads_ask_and_a_wrong_length_is_refused()
    {
        int made = 0;
        var clip = new AudioClip("tune", 100, () => { Interlocked.Increment(ref made); return new float[100]; });
        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);
        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.True(clip.IsRendered);

        var wrong = new AudioClip("short", 100, () => new float[99]);
        // The declared length is reported without making the samples, so the mismatch comes out
        // only when they are read.
        Assert.Equal(100, wrong.Frames);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }
}
