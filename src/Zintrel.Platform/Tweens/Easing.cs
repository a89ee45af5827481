/*
 * Shapes tween progress statelessly, clamping the input before choosing a curve.
 */
namespace ZT.Platform.Tweens;

/// <summary>Maps linear progress 0..1 through an <see cref="Ease"/> curve.</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return t * (2f - t);
            // At 1 the formula alone gives 1 - 2^-10, about 0.999, so the end is returned exactly.
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            default: return t;
        }
    }
}
