using ZT.Platform.Audio;

namespace ZT.Content;

/// <summary>The background music: a 32 s light arcade loop, synthesised once on first use and shared.</summary>
public static class Music
{
    private static readonly Lazy<AudioClip> _background = new(CreateBackground);

    public static AudioClip Background => _background.Value;

    /// <summary>Starts making the music on a worker, so it is ready by the time the first scene asks for it.</summary>
    /// <remarks>A caller that asks earlier simply waits for the worker to finish.</remarks>
    public static void Preload() => Task.Run(() => _background.Value);

    public static AudioClip CreateBackground() => new("background_music", MusicRenderer.Render());
}
