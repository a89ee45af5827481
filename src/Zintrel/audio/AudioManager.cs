using ZT.Common;
using ZT.Platform.Audio;
using ZT.Platform.Objects;

namespace ZT.Audio;

/// <summary>Plays the background music and the four effects at the volumes of the player's settings.</summary>
public sealed class AudioManager : Component
{
    internal AudioClip _backgroundMusic;
    internal AudioClip _touchSound;
    internal AudioClip _backSound;
    internal AudioClip _foodCollectSound;
    internal AudioClip _snakeHitSound;
    internal AudioSource _musicSource;
    internal AudioSource _soundSource;

    protected override void OnFirstFrame()
    {
        // The game never starts the music itself: the source plays by itself once it has its clip.
        if (_musicSource != null)
        {
            _musicSource.Clip = _backgroundMusic;
            _musicSource.PlayOnAwake = true;
        }
        UpdateVolumes();
    }

    /// <summary>Applies the settings record's volumes; the settings panel calls it after every slider change.</summary>
    public void UpdateVolumes()
    {
        var settings = Settings.GetInstance().GetSettings();
        if (_musicSource != null) _musicSource.Volume = settings.GetMusicVolume();
        if (_soundSource != null) _soundSource.Volume = settings.GetSoundVolume();
    }

    public void PlayTouchSound() => PlayEffect(_touchSound);

    public void PlayBackSound() => PlayEffect(_backSound);

    public void PlayFoodCollectSound() => PlayEffect(_foodCollectSound);

    public void PlaySnakeHitSound() => PlayEffect(_snakeHitSound);

    // One effect at a time: a new one cuts off whatever the sound source was playing.
    private void PlayEffect(AudioClip clip)
    {
        if (_soundSource == null) return;
        _soundSource.Stop();
        _soundSource.PlayOneShot(clip);
    }
}
