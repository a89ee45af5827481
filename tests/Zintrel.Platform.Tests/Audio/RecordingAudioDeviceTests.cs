/*
 * Checks that a RecordingAudioDevice, run on a clock the test holds instead of real time, ignores
 * calls for voices that are unknown or over, and that HeadlessHost provides such a device as its
 * IAudioDevice.
 */
using ZT.Platform.Audio;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;

namespace ZT.Platform.Tests.Audio;

public class RecordingAudioDeviceTests
{
    [Fact]
    public void Unknown_stopped_and_ended_voices_are_ignored()
    {
        double now = 0;
        var device = new RecordingAudioDevice(() => now);
        var clip = new AudioClip("blip", new float[441]);
        int ended = device.PlayOnce(clip, 1f);
        int stopped = device.StartLoop(clip, 1f);
        device.Stop(stopped);
        // The jump past the short clip's end finishes the one-shot, and Clear empties the event
        // list, so the check after the loop sees only what the loop's calls add.
        now = 1;
        device.Clear();

        foreach (int voice in new[] { 0, -3, 999, ended, stopped })
        {
            device.SetVolume(voice, 0.5f);
            device.Pause(voice);
            device.Resume(voice);
            device.Stop(voice);
            Assert.False(device.IsPlaying(voice));
        }
        Assert.Empty(device.Events);
        // With no clip to play, the caller gets 0, one of the ids ignored above.
        Assert.Equal(0, device.PlayOnce(null, 1f));
    }

    [Fact]
    public void The_headless_host_plugs_in_a_recorder()
    {
        using var host = HeadlessHost.Start(new EmptyGame());
        Assert.IsType<RecordingAudioDevice>(host.Runtime.Services.Get<IAudioDevice>());
    }

    private sealed class EmptyGame : IGame
    {
        public string FirstScene => "Empty";

        public void Configure(GameRuntime runtime, HostOptions options) => runtime.Scenes.Register("Empty", _ => { });
    }
}
