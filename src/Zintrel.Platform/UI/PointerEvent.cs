using System.Numerics;

namespace ZT.Platform.UI;

/// <summary>A press, drag or release delivered to a widget; positions and deltas in canvas units.</summary>
public readonly struct PointerEvent
{
    public readonly Vector2 Position;
    public readonly Vector2 Delta;
    public readonly Vector2 PressPosition;

    public PointerEvent(Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }
}
