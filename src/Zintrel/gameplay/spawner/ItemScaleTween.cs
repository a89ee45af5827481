using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Tweens;

namespace ZT.Gameplay.Spawner;

/// <summary>The grow and shrink of placed hazards: a scale tween with an explicit start and the engine's default ease.</summary>
internal static class ItemScaleTween
{
    // the engine's own scale tween: a whole spawner shrinking at once starts many, none of them allocates
    public static Tween Run(Pose pose, Vector3 from, Vector3 to, float seconds) =>
        pose.Object.Runtime.Tweens.Scale(pose, to, seconds, from);
}
