/*
 * Tests how an audio source drives its device: looping, one-shots, volume, pausing, and starting
 * with the scene. Make builds a scene with one source and a recording device that reads its time
 * from a field of the test, so a test moves time by adding to that field instead of waiting. The
 * tests then look at the events the device recorded and at what it says is still sounding. World
 * frames are run only where the source has to start by itself.
 */
using ZT.Platform.Audio;
using ZT.Platform.Objects;

namespace ZT.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Two seconds of silence; the tests depend on the clip's name and length, not on its sound.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", new float[AudioClip.SampleRate * 2]);
    /// <summary>
    /// A tenth of a second, short enough to run out within a test that moves the clock by fractions
    /// of it.
    /// </summary>
    private static readonly AudioClip Blip = new("blip", new float[AudioClip.SampleRate / 10]);

    /// <summary>
    /// The device's clock in seconds. xUnit makes a new instance for each test, so it starts at 0
    /// every time.
    /// </summary>
    private double _now;

    /// <summary>A scene with one source; the device is plugged in before the scene is built, as the host does.</summary>
    private (TestWorld world, AudioSource source, RecordingAudioDevice device) Make(Action<AudioSource> setUp = null)
    {
        // The lambda reads the field on each call, so later changes to it reach the device.
        var device = new RecordingAudioDevice(() => _now);
        AudioSource source = null;
        var world = new TestWorld(scene =>
        {
            ZT.Platform.Loop.GameRuntime.Current.Services.Set<IAudioDevice>(device);
            source = new SceneObject("speaker").AddComponent<AudioSource>();
            // Runs while the scene is still being built, so play-on-awake settings are in place
            // before the first frame.
            setUp?.Invoke(source);
        });
        return (world, source, device);
    }

    [Fact]
    public void A_looping_source_streams_its_clip_until_stopped()
    {
        var (world, source, device) = Make();
        source.Clip = Tune;
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        _now += 60; // far past the clip's length: a loop never ends by itself
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "tune" }, device.LoopsStarted);
        Assert.Equal(0.5f, device.Events[^1].Volume);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stopped, device.Events[^1].Kind);
        Assert.Empty(device.Sounding());
    }

    /// <summary>
    /// The volume heard is the product, as in 0.8 times 0.5 giving 0.4. Volumes outside 0 to 1 are
    /// brought to the nearer end, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 0.3f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1.5f, 1f, 1f)]
    [InlineData(-2f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void A_one_shot_plays_at_the_source_volume_times_its_scale(float volume, float scale, float heard)
    {
        var (_, source, device) = Make();
        source.Volume = volume;
        source.PlayOneShot(Blip, scale);
        var played = Assert.Single(device.Events);
        Assert.Equal(AudioEventKind.PlayedOnce, played.Kind);
        Assert.Equal("blip", played.Clip);
        Assert.Equal(heard, played.Volume, 5);
    }

    [Fact]
    public void A_volume_change_reaches_what_is_already_sounding()
    {
        var (_, source, device) = Make();
        source.Clip = Tune;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Blip, 0.5f);
        // Voices are taken by event order, so the loop has to be started before the one-shot.
        var loop = device.Events[0].Voice;
        var shot = device.Events[1].Voice;

        // The one-shot keeps its own scale of 0.5 under the new volume, so it goes to 0.3 while
        // the loop goes to 0.6.
        source.Volume = 0.6f;

        Assert.Equal(0.6f, device.VolumeOf(loop), 5);
        Assert.Equal(0.3f, device.VolumeOf(shot), 5);
        Assert.Single(device.LoopsStarted); // not restarted
    }

    [Fact]
    public void Stop_cuts_off_one_shots_too()
    {
        var (_, source, device) = Make();
        source.PlayOneShot(Blip);
        source.PlayOneShot(Blip);
        Assert.Equal(2, device.Sounding().Count);
        source.Stop();
        Assert.Empty(device.Sounding());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_length()
    {
        var (_, source, device) = Make();
        source.PlayOneShot(Blip);
        // First 0.9 and then 1.1 clip lengths after the start, on either side of the end.
        _now += Blip.Length * 0.9;
        Assert.True(source.IsPlaying);
        _now += Blip.Length * 0.2;
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Sounding());
    }

    [Fact]
    public void Pause_holds_everything_and_keeps_the_place()
    {
        var (_, source, device) = Make();
        source.PlayOneShot(Blip);
        // Half the clip is played before the pause. The ten seconds in between must not count;
        // another 0.6 of the length then passes the end at 1.1.
        _now += Blip.Length * 0.5;
        source.Pause();
        Assert.False(source.IsPlaying);
        _now += 10;
        source.UnPause();
        Assert.True(source.IsPlaying); // half the clip was still to come
        _now += Blip.Length * 0.6;
        Assert.False(source.IsPlaying);
        Assert.Contains(device.Events, e => e.Kind == AudioEventKind.Paused);
        Assert.Contains(device.Events, e => e.Kind == AudioEventKind.Resumed);
    }

    [Fact]
    public void Play_on_awake_waits_for_first_frame_set_up_so_the_first_sample_has_the_right_volume()
    {
        // The owner assigns clip and volume in its own first-frame step, after the source was activated.
        var (world, source, device) = Make(s => s.Object.AddComponent<FirstFrameSetUp>().Source = s);
        world.Frame();
        // A single event also rules out a start at the default volume followed by a correction.
        var start = Assert.Single(device.Events);
        Assert.Equal(AudioEventKind.LoopStarted, start.Kind);
        Assert.Equal("tune", start.Clip);
        Assert.Equal(0.25f, start.Volume);
        // Later frames must not trigger the automatic start again.
        world.Frames(3);
        Assert.Single(device.LoopsStarted);
    }

    [Fact]
    public void Deactivating_stops_the_source_and_reactivating_starts_it_again()
    {
        var (world, source, device) = Make(s =>
        {
            s.Clip = Tune;
            s.Loop = true;
            s.PlayOnAwake = true;
        });
        world.Frame();
        Assert.True(source.IsPlaying);

        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Sounding());

        source.Object.SetActive(true);
        // The restart is expected by the end of the next frame, so one is run before looking.
        world.Frame();
        Assert.True(source.IsPlaying);
        // One start for each activation: the loop begins anew instead of being resumed.
        Assert.Equal(2, device.LoopsStarted.Count);
    }

    [Fact]
    public void Without_a_device_everything_is_silently_skipped()
    {
        AudioSource source = null;
        // Unlike Make, this scene registers no device. The calls below pass by not throwing, and
        // the source must not claim to be playing.
        var world = new TestWorld(_ =>
        {
            source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.Clip = Tune;
            source.PlayOnAwake = true;
        });
        world.Frame();
        source.PlayOneShot(Blip);
        source.Volume = 0.2f;
        source.Pause();
        source.UnPause();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Stands for an owner that sets up its source late: play-on-awake itself is switched on only
    /// in the first-frame step, so a source that looked at it on activation would never start.
    /// </summary>
    private sealed class FirstFrameSetUp : Component
    {
        public AudioSource Source;

        protected override void OnFirstFrame()
        {
            Source.Clip = Tune;
            Source.Loop = true;
            Source.PlayOnAwake = true;
            Source.Volume = 0.25f;
        }
    }
}
