namespace ZT.Platform.Audio;

/// <summary>What a recorded audio request was.</summary>
public enum AudioEventKind
{
    LoopStarted,
    PlayedOnce,
    VolumeChanged,
    Paused,
    Resumed,
    Stopped,
}
