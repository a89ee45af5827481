using System.Numerics;

namespace ZT.Platform.Input;

/// <summary>One touch point this frame; screen position in pixels, origin bottom left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    public Vector2 DeltaPosition;
}
