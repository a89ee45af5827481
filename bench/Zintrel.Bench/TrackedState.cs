using System.Numerics;

namespace ZT.Bench;

/// <summary>What physics sees of one collider's object at the end of a frame: where it is, its size and whether it is solid.</summary>
public struct TrackedState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 LocalScale;
    public Vector3 LossyScale;
    public bool Live;
    public bool Trigger;

    /// <summary>Whether the game moved or resized the object between the two frames.</summary>
    public readonly bool MovedFrom(in TrackedState before) =>
        Position != before.Position || Rotation != before.Rotation || LocalScale != before.LocalScale;
}
