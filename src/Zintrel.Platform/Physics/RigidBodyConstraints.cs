namespace ZT.Platform.Physics;

/// <summary>Which motions the physics may give a rigid body.</summary>
public enum RigidBodyConstraints
{
    /// <summary>Moves and turns freely.</summary>
    None,

    /// <summary>Moves but never turns; only the game turns it.</summary>
    FreezeRotation,

    /// <summary>Neither moves nor turns under physics; it still reports contacts.</summary>
    FreezeAll,
}
