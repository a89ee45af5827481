namespace ZT.Content;

/// <summary>One distinct sound of the tune (a chord's pad, a bass note, a drum take) and every place it is heard.</summary>
internal sealed class MusicSound
{
    private readonly Func<float[]> _render;

    public MusicSound(Func<float[]> render, bool lead)
    {
        _render = render;
        Lead = lead;
    }

    /// <summary>Part of the melody, which is echoed.</summary>
    public bool Lead { get; }

    public float[] Samples { get; private set; }

    public List<(int Start, float Gain)> Hits { get; } = new();

    public void Render() => Samples = _render();
}
