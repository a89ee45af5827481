namespace ZT.Platform.Audio;

/// <summary>One request the recording device received: what, which voice and clip, at what volume.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume)
{
    public override string ToString() => $"{Kind} {Clip} #{Voice} {Volume:0.###}";
}
