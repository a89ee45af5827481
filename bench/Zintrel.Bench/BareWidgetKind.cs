namespace ZT.Bench;

/// <summary>Which plain raylib call a recorded widget is replayed with.</summary>
internal enum BareWidgetKind
{
    /// <summary>DrawRectangleRounded (a plain rectangle at roundness 0).</summary>
    Rounded,

    /// <summary>DrawRectangleRoundedLinesEx, the focus ring.</summary>
    Outline,

    /// <summary>DrawCircleV, a full radial fill.</summary>
    Circle,

    /// <summary>DrawCircleSector, a partial radial fill.</summary>
    Sector,

    /// <summary>DrawTextEx, one laid-out piece of a label.</summary>
    Text,
}
