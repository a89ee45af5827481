namespace ZT.Platform.UI;

/// <summary>The outline an image fills: its (maybe rounded) rectangle, or a triangle pointing one way inside it.</summary>
public enum ImageShape
{
    Rect,
    TriangleUp,
    TriangleDown,
    TriangleLeft,
    TriangleRight,
}
