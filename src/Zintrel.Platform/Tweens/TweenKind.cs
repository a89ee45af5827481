namespace ZT.Platform.Tweens;

/// <summary>How a tween record writes its progress: through delegates, or straight into a pose's scale.</summary>
internal enum TweenKind
{
    Delegates,
    Scale,
}
