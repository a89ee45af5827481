/*
 * Blends two neighbouring keys linearly; the base track finds them and computes t.
 */
namespace ZT.Platform.Rendering;

/// <summary>A keyframed number.</summary>
public sealed class FloatTrack : KeyframeTrack<float>
{
    public FloatTrack(string name = "float") : base(name) { }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}
