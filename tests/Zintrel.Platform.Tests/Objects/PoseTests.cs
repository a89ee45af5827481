/*
 * Pins down the conventions for rotation and hierarchy that other code relies on: +Y is up, +Z is
 * forward, and reparenting leaves an object where it was in the world. Vectors are compared
 * through Near, because the results carry floating-point error. The last test covers how an
 * inactive ancestor affects its descendants.
 */
using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Tests.Objects;

public class PoseTests
{
    /// <summary>
    /// Allows a distance of 0.0001, enough for float rounding, and reports both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Plus_ninety_about_x_takes_up_onto_forward_and_forward_onto_down()
    {
        // A quarter turn about X takes (0, 1, 0) to (0, cos 90°, sin 90°) = (0, 0, 1), which fixes
        // the sign of a positive angle.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The third row looks straight up, so it passes -Z as up; +Y would be parallel to the
    /// direction and leave the roll undefined. The last row has an up that is not perpendicular to
    /// the direction.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f, 0, 1, 0)]
    public void LookRotation_points_forward_along_the_direction_with_up_as_close_as_possible(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var f = Vector3.Normalize(new Vector3(fx, fy, fz));
        var up = new Vector3(ux, uy, uz);
        var q = Pose.LookRotation(f, up);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var upOut = Vector3.Transform(Vector3.UnitY, q);
        // The resulting up may lean away from the requested one but must not point against it, and
        // the next check keeps it at right angles to forward.
        Assert.True(Vector3.Dot(upOut, up) >= -1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(upOut, f)) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_appends_as_last_child()
    {
        var t = new TestWorld();
        // The parent is moved, turned and scaled, so merely keeping the local values would fail
        // the checks. To keep a world scale of 1 under a scale of 2, the local scale must become
        // 0.5.
        var parent = new SceneObject("p").At(new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), new Vector3(2, 2, 2));
        var first = new SceneObject("first").SetParent(parent);
        var obj = new SceneObject("o").At(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        var worldRot = obj.Pose.Rotation;
        obj.SetParent(parent);
        Near(new Vector3(1, 2, 3), obj.Pose.Position);
        // The absolute value is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(worldRot, obj.Pose.Rotation)) > 0.9999f);
        Near(Vector3.One, obj.Pose.LossyScale);
        Assert.Equal(1, obj.Pose.SiblingIndex);
        Assert.Equal(0, first.Pose.SiblingIndex);
        first.SetParent(null);
        // When the first child leaves, the remaining one moves up from index 1 to 0.
        Assert.Equal(0, obj.Pose.SiblingIndex);
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var t = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b").SetParent(a);
        var c = new SceneObject("c").SetParent(b);
        b.SetActive(false);
        // Switching b off leaves c's own flag alone, so c comes back by itself once b is active
        // again.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        b.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }
}
