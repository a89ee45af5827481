namespace ZT.Platform.Audio;

/// <summary>A named sound: mono float samples at 44.1 kHz, shared by every source that plays it.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    /// <param name="samples">Taken as is, not copied: nothing may change them once the clip is played.</param>
    public AudioClip(string name, float[] samples)
    {
        Name = name ?? "";
        Samples = samples ?? Array.Empty<float>();
    }

    public string Name { get; }

    /// <summary>Mono samples in -1..1, one per frame.</summary>
    public float[] Samples { get; }

    public int Frames => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
