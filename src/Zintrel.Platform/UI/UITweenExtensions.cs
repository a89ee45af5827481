using System.Numerics;
using ZT.Platform.Tweens;

namespace ZT.Platform.UI;

/// <summary>Tweens of widget properties: a rectangle's anchored position and a panel group's alpha.</summary>
/// <remarks>Like every tween they start moving on the next update; a duration of 0 lands on that update.</remarks>
public static class UITweenExtensions
{
    /// <summary>Slides <paramref name="rect"/> to <paramref name="to"/>, from <paramref name="from"/> if given, else from where it is when the tween begins.</summary>
    public static Tween AnchoredPosition(this TweenEngine tweens, UIRect rect, Vector2 to, float duration, Vector2? from = null) =>
        tweens.Vector2(() => rect.AnchoredPosition, v => { if (!rect.IsDestroyed) rect.AnchoredPosition = v; }, to, duration, from);

    public static Tween Alpha(this TweenEngine tweens, PanelGroup group, float to, float duration) =>
        tweens.Float(() => group.Alpha, a => { if (!group.IsDestroyed) group.Alpha = a; }, to, duration);
}
