using ZT.Platform.Audio;

namespace ZT.Content;

/// <summary>The background music: a 32 s light arcade loop, synthesised once on first use and shared.</summary>
public static class Music
{
    private static readonly Lazy<AudioClip> _background = new(CreateBackground);

    public static AudioClip Background => _background.Value;

    public static AudioClip CreateBackground() => new("background_music", MusicRenderer.Render());
}
