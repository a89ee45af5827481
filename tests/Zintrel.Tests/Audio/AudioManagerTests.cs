/*
 * Checks the audio manager by what a recording device receives from it. Each test builds its own
 * AudioWorld, which resets the settings and runs one frame, so the music loop has already started
 * when the test body begins. The test then plays effects, changes volumes or switches scenes, and
 * reads back the device's events, voices and volumes. A changed settings record leaves the playing
 * music as it is until UpdateVolumes is called.
 */
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Audio;

namespace ZT.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// A null leaves the setting untouched, so the first row pins the defaults, 0.4 for music and
    /// 1.0 for effects. The last row shows that 0 counts as a chosen volume and does not fall back
    /// to the default.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.4f, 1.0f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_music_starts_by_itself_at_the_settings_volumes(float? music, float? sound, float heardMusic, float heardSound)
    {
        var rig = new AudioWorld(s =>
        {
            if (music.HasValue) s.SetMusicVolume(music.Value);
            if (sound.HasValue) s.SetSoundVolume(sound.Value);
        });

        // Being the single event, it also proves that start-up plays no effect.
        var start = Assert.Single(rig.Device.Events);
        Assert.Equal(AudioEventKind.LoopStarted, start.Kind);
        Assert.Equal("background_music", start.Clip);
        Assert.Equal(heardMusic, start.Volume);
        // a volume of 0 silences the music without stopping it
        Assert.True(rig.MusicSource.IsPlaying);

        rig.Manager.PlayTouchSound();
        Assert.Equal(heardSound, rig.LastEffect.Volume);
    }

    public static TheoryData<string, string> Effects => new()
    {
        { nameof(AudioManager.PlayTouchSound), "touch" },
        { nameof(AudioManager.PlayBackSound), "back" },
        { nameof(AudioManager.PlayFoodCollectSound), "food_collect" },
        { nameof(AudioManager.PlaySnakeHitSound), "snake_hit" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_play_operation_plays_its_own_clip_once_at_the_sound_volume(string operation, string clip)
    {
        var rig = new AudioWorld(s => s.SetSoundVolume(0.7f));
        // The theory data carries method names, so the call goes through reflection; nameof keeps
        // those names tied to the real methods.
        typeof(AudioManager).GetMethod(operation)!.Invoke(rig.Manager, null);

        var played = rig.LastEffect;
        Assert.Equal(clip, played.Clip);
        Assert.Equal(0.7f, played.Volume);
        // OneShots lists effects alone, while Sounding includes the running loop, so together they
        // show one effect played over untouched music.
        Assert.Equal(new[] { clip }, rig.Device.OneShots);
        Assert.Equal(new[] { "background_music", clip }, rig.Device.Sounding());
    }

    [Fact]
    public void A_new_effect_cuts_off_the_one_still_sounding()
    {
        var rig = new AudioWorld();
        rig.Manager.PlaySnakeHitSound();
        // The voice is kept now because LastEffect looks up the newest effect and will mean the
        // next one after the play below.
        int hit = rig.LastEffect.Voice;
        rig.World.Frame();

        rig.Manager.PlayFoodCollectSound();

        Assert.Contains(rig.Device.Events, e => e.Kind == AudioEventKind.Stopped && e.Voice == hit);
        Assert.Equal(new[] { "background_music", "food_collect" }, rig.Device.Sounding());
    }

    [Fact]
    public void Moving_the_music_slider_changes_the_playing_music_at_once()
    {
        var rig = new AudioWorld();
        var record = Settings.GetInstance().GetSettings();
        int music = rig.MusicVoice;

        record.SetMusicVolume(0.9f);
        // the record alone does not reach the sources: the settings panel asks for it
        Assert.Equal(0.4f, rig.Device.VolumeOf(music));

        rig.Manager.UpdateVolumes();
        Assert.Equal(0.9f, rig.Device.VolumeOf(music));
        // Still one loop start: the new volume went to the voice already playing, with no restart.
        Assert.Single(rig.Device.LoopsStarted);
        Assert.True(rig.Device.IsPlaying(music));

        record.SetSoundVolume(0.3f);
        rig.Manager.UpdateVolumes();
        rig.Manager.PlayBackSound();
        Assert.Equal(0.3f, rig.LastEffect.Volume);
    }

    [Fact]
    public void The_music_plays_on_across_scene_changes()
    {
        var rig = new AudioWorld();
        int music = rig.MusicVoice;
        // Music and sound sources are children of this root, so it is marked to survive before the
        // load begins.
        rig.World.Runtime.Scenes.KeepAlive(rig.Root);
        rig.World.Runtime.Scenes.Register("Next", _ => { });

        rig.World.Runtime.Scenes.LoadSceneAsync("Next").AllowSceneActivation = true;
        rig.World.Frames(3);

        // Confirms that the change took place within the three frames; otherwise the music asserts
        // would pass without testing anything.
        Assert.Equal("Next", rig.World.Runtime.Scenes.ActiveScene.Name);
        Assert.True(rig.Device.IsPlaying(music));
        Assert.Single(rig.Device.LoopsStarted);
        Assert.DoesNotContain(rig.Device.Events, e => e.Kind == AudioEventKind.Stopped);
    }

    [Fact]
    public void Without_its_sources_the_manager_skips_every_step()
    {
        // The sources are removed after the first frame, so the calls below meet null fields in a
        // running manager and must return without throwing.
        var rig = new AudioWorld();
        rig.Manager._musicSource = null;
        rig.Manager._soundSource = null;
        rig.Manager.UpdateVolumes();
        rig.Manager.PlayTouchSound();
        rig.Manager.PlaySnakeHitSound();
        Assert.Empty(rig.Device.OneShots);
    }
}
