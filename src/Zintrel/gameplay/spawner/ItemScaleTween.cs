using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Tweens;

namespace ZT.Gameplay.Spawner;

/// <summary>The grow and shrink of placed hazards: a scale tween with an explicit start and the engine's default ease.</summary>
internal static class ItemScaleTween
{
    public static Tween Run(Pose pose, Vector3 from, Vector3 to, float seconds) =>
        pose.Object.Runtime.Tweens.Vector3(() => pose.LocalScale,
            v => { if (!pose.Object.IsDestroyed) pose.LocalScale = v; }, to, seconds, from);
}
