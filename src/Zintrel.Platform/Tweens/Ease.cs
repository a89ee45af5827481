namespace ZT.Platform.Tweens;

/// <summary>Easing curves of the tween engine.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    OutExpo,
    InOutQuad,
}
