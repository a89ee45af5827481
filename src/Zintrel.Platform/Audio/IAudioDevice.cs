namespace ZT.Platform.Audio;

/// <summary>What plays sound: the desktop's sound card, or the headless host's recorder.</summary>
/// <remarks>
/// Every playback is a voice with an id (never 0). Ids of voices that ended or were stopped are
/// simply unknown: calls with them, or with 0, do nothing and <see cref="IsPlaying"/> says false.
/// Frame thread only.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>Starts a clip looping until stopped (music); streamed, so its length does not matter.</summary>
    int StartLoop(AudioClip clip, float volume);

    /// <summary>Plays a clip once (an effect).</summary>
    int PlayOnce(AudioClip clip, float volume);

    /// <summary>Changes the volume of a voice while it sounds.</summary>
    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>True while the voice sounds: started, not paused, not stopped, not at its end.</summary>
    bool IsPlaying(int voice);
}
