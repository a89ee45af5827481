/*
 * Checks the camera's projection, its sphere visibility test and the choice of the main camera.
 * CameraOver builds the view most tests share, looking down on a head that sits on a planet, and
 * the tests compare WorldToScreen or CanSee with values worked out by hand. Screen x grows to the
 * right, y grows upwards from the bottom edge, and z is the depth along the view in world units.
 * The last test uses two cameras of its own and switches them off in turn.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class ModelCameraTests
{
    static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Tangent of half the 60 degree vertical view angle. Half the view's height at depth d is d *
    /// Tan30, and the expected points below are built from it.
    /// </summary>
    static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    // The gameplay set-up: head on top of a radius-10 planet, camera 2.5 times as far out,
    // turned +90 degrees about its x axis so it looks down with the head's front at the top.
    static Camera CameraOver(Quaternion headRotation, out Vector3 headPosition)
    {
        headPosition = Vector3.Transform(new Vector3(0, 10, 0), headRotation);
        var obj = new SceneObject("camera");
        obj.Pose.Position = headPosition * 2.5f;
        // The right-hand rotation applies first. Turning +90 degrees about x takes the camera's
        // forward z to -y, down at the planet, and its up y to +z, the head's front. The head's
        // rotation then carries both along.
        obj.Pose.Rotation = headRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// At depth 15 half the height is 15 x 0.577 = 8.66 and half the width 8.66 x 1280 / 720 =
    /// 15.40. For the nearer point the depth is 25 - 20 = 5, so half the height is only 2.89 and
    /// one unit moves it 360 / 2.89, about 125 pixels.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Points => new()
    {
        // world point (head at (0, 10, 0), camera at (0, 25, 0)), expected screen x, y and depth
        { "head in the centre", new Vector3(0, 10, 0), new Vector3(640, 360, 15) },
        { "right edge at the frustum side", new Vector3(15 * Tan30 * 1280f / 720f, 10, 0), new Vector3(1280, 360, 15) },
        { "head's front at the top edge", new Vector3(0, 10, 15 * Tan30), new Vector3(640, 720, 15) },
        { "head's back at the bottom edge", new Vector3(0, 10, -15 * Tan30), new Vector3(640, 0, 15) },
        { "left half way to the edge", new Vector3(-7.5f * Tan30 * 1280f / 720f, 10, 0), new Vector3(320, 360, 15) },
        { "nearer point moves further", new Vector3(1, 20, 1), new Vector3(640 + 640 / (5 * Tan30 * 1280f / 720f), 360 + 360 / (5 * Tan30), 5) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_from_above_the_planet(string name, Vector3 world, Vector3 expected)
    {
        // Only the effect of creating the world is wanted, and it comes before CameraOver makes
        // its scene object.
        _ = new TestWorld();
        var camera = CameraOver(Quaternion.Identity, out _);

        var s = camera.WorldToScreen(world, Screen);

        Assert.True(MathF.Abs(s.X - expected.X) < 0.05f && MathF.Abs(s.Y - expected.Y) < 0.05f && MathF.Abs(s.Z - expected.Z) < 1e-3f,
            $"{name}: got {s}, expected {expected}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(37f, -120f, 15f)]
    [InlineData(-160f, 45f, 80f)]
    public void Moving_along_the_heads_right_goes_right_and_along_its_front_goes_up(float pitch, float yaw, float roll)
    {
        _ = new TestWorld();
        var headRotation = Pose.Euler(new Vector3(pitch, yaw, roll));
        var camera = CameraOver(headRotation, out var head);
        // Head and camera turn together, so the picture must be the same for each rotation. One
        // unit at depth 15 is about 360 / 8.66 = 42 pixels, well over the 10 asked for below.
        var right = Vector3.Transform(Vector3.UnitX, headRotation);
        var front = Vector3.Transform(Vector3.UnitZ, headRotation);

        var centre = camera.WorldToScreen(head, Screen);
        var toRight = camera.WorldToScreen(head + right, Screen);
        var toFront = camera.WorldToScreen(head + front, Screen);

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(toRight.X > centre.X + 10 && MathF.Abs(toRight.Y - centre.Y) < 0.01f, $"right went to {toRight}");
        Assert.True(toFront.Y > centre.Y + 10 && MathF.Abs(toFront.X - centre.X) < 0.01f, $"front went to {toFront}");
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        _ = new TestWorld();
        var camera = CameraOver(Quaternion.Identity, out _);

        // The eye is at y = 25 and looks down, so these points have depths of -5 and -1. The
        // second is also off to the side, which must not affect the sign.
        Assert.True(camera.WorldToScreen(new Vector3(0, 30, 0), Screen).Z < 0f);
        Assert.True(camera.WorldToScreen(new Vector3(3, 26, -2), Screen).Z < 0f);
    }

    /// <summary>
    /// The camera is at (0, 25, 0). A centre at y = 30 is 5 behind it, so radius 6 reaches 1 past
    /// the eye. At depth 15 the side lies at x = 15.40, so a centre at 15.5 with radius 1 still
    /// overlaps the view. The point at y = -480 is 505 away.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 0.5f, true)]       // straight ahead
    [InlineData(0, 30, 0, 0.5f, false)]      // behind
    [InlineData(0, 30, 0, 6f, true)]         // behind, but big enough to reach past the eye
    [InlineData(30, 10, 0, 0.5f, false)]     // far off to the right
    [InlineData(15.5f, 10, 0, 1f, true)]     // just past the right side, its edge pokes in
    [InlineData(0, -480, 0, 1f, false)]      // beyond the far plane
    public void Visibility_test_rejects_only_spheres_surely_outside_the_view(float x, float y, float z, float radius, bool visible)
    {
        _ = new TestWorld();
        var camera = CameraOver(Quaternion.Identity, out _);

        Assert.Equal(visible, camera.CanSee(new Vector3(x, y, z), radius, 1280f / 720f));
    }

    [Fact]
    public void Main_is_the_first_live_camera()
    {
        Camera first = null, second = null;
        var t = new TestWorld(_ =>
        {
            first = new SceneObject("a").AddComponent<Camera>();
            second = new SceneObject("b").AddComponent<Camera>();
        });
        Assert.Same(first, Camera.Main);
        // Both ways of going out of use are covered, an inactive object here and a disabled
        // component below. With no live camera left, Main is null and does not throw.
        first.Object.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
