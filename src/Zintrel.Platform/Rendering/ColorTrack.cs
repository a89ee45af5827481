namespace ZT.Platform.Rendering;

/// <summary>A keyframed colour, blended channel by channel.</summary>
public sealed class ColorTrack : KeyframeTrack<Color>
{
    public ColorTrack(string name = "color") : base(name) { }

    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
