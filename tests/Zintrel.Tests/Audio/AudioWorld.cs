/*
 * Builds a small scene with an audio manager, a looping music source and an effect source, and
 * runs its first frame. The order matters: settings are reset, the device is registered, the scene
 * is wired, the caller's settings are applied, and then the frame starts the music.
 */
using ZT.Audio;
using ZT.Common;
using ZT.Content;
using ZT.Platform.Audio;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Tests.Audio;

/// <summary>An audio manager set up as the start-up scene has it, playing into a recording device.</summary>
internal sealed class AudioWorld
{
    public readonly RecordingAudioDevice Device = new();
    public readonly TestWorld World;
    public SceneObject Root;
    public AudioManager Manager;
    public AudioSource MusicSource;
    public AudioSource SoundSource;

    /// <param name="settings">Applied to the settings record before the manager's first frame.</param>
    public AudioWorld(Action<SettingsData> settings = null)
    {
        // Settings are shared between tests, so volumes left by an earlier one must go first.
        Settings.ResetForNewGame();
        World = new TestWorld(_ =>
        {
            GameRuntime.Current.Services.Set<IAudioDevice>(Device);
            Root = new SceneObject("Audio");
            Manager = Root.AddComponent<AudioManager>();
            MusicSource = new SceneObject("Music").SetParent(Root).AddComponent<AudioSource>();
            MusicSource.Loop = true;
            SoundSource = new SceneObject("Sound").SetParent(Root).AddComponent<AudioSource>();
            Manager._backgroundMusic = Music.Background;
            Manager._touchSound = Sounds.Touch;
            Manager._backSound = Sounds.Back;
            Manager._foodCollectSound = Sounds.FoodCollect;
            Manager._snakeHitSound = Sounds.SnakeHit;
            Manager._musicSource = MusicSource;
            Manager._soundSource = SoundSource;
        });
        // Must stay ahead of the frame, which starts the music at the volume found in the record.
        settings?.Invoke(Settings.GetInstance().GetSettings());
        World.Frame();
    }

    public int MusicVoice => Device.Events.First(e => e.Kind == AudioEventKind.LoopStarted).Voice;

    /// <summary>
    /// Searches the events anew at each read and throws if no effect has been played.
    /// </summary>
    public AudioEvent LastEffect => Device.Events.Last(e => e.Kind == AudioEventKind.PlayedOnce);
}
