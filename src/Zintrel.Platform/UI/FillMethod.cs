namespace ZT.Platform.UI;

/// <summary>How an image shows a fill amount below 1: not at all, from the left edge, or as a clock sweep from the top.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Radial360,
}
