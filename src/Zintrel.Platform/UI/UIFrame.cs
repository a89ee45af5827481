using System.Numerics;

namespace ZT.Platform.UI;

/// <summary>A laid-out rectangle in its parent's units plus the mapping of those units to canvas units.</summary>
/// <remarks>Children anchor to <see cref="Min"/>..<see cref="Max"/>; the mapping carries the scales of the poses above.</remarks>
internal readonly struct UIFrame
{
    public readonly Vector2 Min, Max;
    public readonly Vector2 Offset, Scale;

    public UIFrame(Vector2 min, Vector2 max, Vector2 offset, Vector2 scale) { Min = min; Max = max; Offset = offset; Scale = scale; }

    public static UIFrame Root(Vector2 canvasSize) => new(Vector2.Zero, canvasSize, Vector2.Zero, Vector2.One);

    public Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    public Rect CanvasRect
    {
        get
        {
            var a = ToCanvas(Min);
            var b = ToCanvas(Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}
