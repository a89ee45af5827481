using ZT.Platform.Audio;

namespace ZT.Content;

/// <summary>The background music: a 32 s light arcade loop, synthesised on first use of its samples and shared.</summary>
public static class Music
{
    private static readonly AudioClip _background = new("background_music", MusicRenderer.TotalFrames, MusicRenderer.Render);

    /// <summary>The clip; its name and length are known at once, its samples are made when a device first reads them.</summary>
    public static AudioClip Background => _background;

    /// <summary>Starts making the music on a worker, so it is ready by the time a sound card asks for it.</summary>
    /// <remarks>A reader that asks earlier simply waits for the worker to finish.</remarks>
    public static void Preload() => Task.Run(() => _background.Samples);

    public static AudioClip CreateBackground() => new("background_music", MusicRenderer.Render());
}
