namespace ZT.Platform.Audio;

/// <summary>A named sound: mono float samples at 44.1 kHz, shared by every source that plays it.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private float[] _samples;
    private readonly Lazy<float[]> _render;

    /// <param name="samples">Taken as is, not copied: nothing may change them once the clip is played.</param>
    public AudioClip(string name, float[] samples)
    {
        Name = name ?? "";
        _samples = samples ?? Array.Empty<float>();
        Frames = _samples.Length;
    }

    /// <summary>A clip of a known length whose samples are made by <paramref name="render"/> when first read, once.</summary>
    /// <remarks>A device that never plays sound (the headless host's) needs only the name and the length.</remarks>
    public AudioClip(string name, int frames, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name ?? "";
        Frames = frames;
        _render = new Lazy<float[]>(() =>
        {
            var samples = render() ?? Array.Empty<float>();
            if (samples.Length != frames) throw new InvalidOperationException($"{Name}: rendered {samples.Length} frames, not {frames}");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Mono samples in -1..1, one per frame (made now if the clip renders on demand and has not yet).</summary>
    public float[] Samples => _samples ??= _render.Value;

    /// <summary>False while a clip that renders on demand has not been asked for its samples.</summary>
    public bool IsRendered => _samples != null || _render.IsValueCreated;

    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public override string ToString() => Name;
}
