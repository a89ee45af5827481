/*
 * Tests the planet gravity that replaces the engine's own: the attractor pulls a body toward its
 * centre and turns the body's up axis away from that centre. Planet builds an attractor with a
 * sphere of radius 10 at the origin and a held body of radius 0.5, then runs one frame so the body
 * is set up. The tests then change the pose or the frame time, step frames and measure tilt,
 * velocity or position. The last test covers how the static attractor instance is cached.
 */
using System.Numerics;
using ZT.Gameplay.Gravity;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Tests.Gameplay.Player;

namespace ZT.Tests.Gameplay.Gravity;

public class GravityTests
{
    private const float Deg = MathF.PI / 180f;

    public GravityTests() => PlayerWorld.ResetSingletons();

    private sealed class Planet
    {
        public readonly TestWorld World;
        public SceneObject Held;
        public RigidBody Body;

        public Planet(Vector3 heldAt, float mass = 1f)
        {
            World = new TestWorld(_ =>
            {
                var planet = new SceneObject("Planet");
                planet.AddComponent<FauxGravityAttractor>();
                var shape = planet.AddComponent<SphereCollider>();
                shape.Radius = 10f;
                shape.PushesBodies = true;

                Held = new SceneObject("Held");
                Held.Pose.Position = heldAt;
                Body = Held.AddComponent<RigidBody>();
                Body.Mass = mass;
                Body.UseEngineGravity = true; // the gravity body must switch this off
                Held.AddComponent<SphereCollider>().Radius = 0.5f;
                Held.AddComponent<FauxGravityBody>();
            });
            World.Frame(); // first-frame set-up of the gravity body
        }
    }

    /// <summary>
    /// The angle between the body's up and the direction from the planet's centre. Rounding can
    /// push the dot product just past 1, where Acos gives NaN, hence the clamp. The body must not
    /// sit at the centre, which has no outward direction.
    /// </summary>
    private static float TiltDegrees(Pose pose) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(pose.Up, Vector3.Normalize(pose.Position)), -1f, 1f)) / Deg;

    /// <summary>
    /// The numbers fit a rate of 50 per second: a frame of 1/60 removes 50/60 of the tilt, so 90
    /// becomes 15 and then 2.5. At 0.025 seconds the product is 1.25, and the expected 0 means the
    /// turn stops at upright and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1, 15f)]
    [InlineData(1f / 60f, 2, 2.5f)]
    [InlineData(0.025f, 1, 0f)]
    public void A_body_tilted_a_right_angle_loses_the_rate_times_frame_time_of_its_tilt_each_frame(float dt, int frames, float expectedDegrees)
    {
        var p = new Planet(new Vector3(0, 10.5f, 0));
        // Set after the constructor's frame, which would otherwise already have righted part of
        // the tilt.
        p.Held.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * Deg);
        Assert.Equal(90f, TiltDegrees(p.Held.Pose), 1);
        for (int i = 0; i < frames; i++) p.World.Frame(dt);
        Assert.Equal(expectedDegrees, TiltDegrees(p.Held.Pose), 0.3f);
    }

    [Theory]
    [InlineData("roll", 90f)]
    [InlineData("pitch", 50f)]
    [InlineData("pitch", -70f)]
    public void Turning_upright_keeps_the_heading(string tilt, float degrees)
    {
        var p = new Planet(new Vector3(0, 10.5f, 0));
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * Deg);
        var axis = tilt == "roll" ? Vector3.UnitZ : Vector3.UnitX;
        // the tilt is about the body's own axis, after the heading
        p.Held.Pose.Rotation = heading * Quaternion.CreateFromAxisAngle(axis, degrees * Deg);
        for (int i = 0; i < 10; i++) p.World.Frame();

        // At the top of the planet upright means +y, so only the 30 degree heading should remain,
        // with forward near (0.5, 0, 0.87).
        var expectedForward = Vector3.Transform(Vector3.UnitZ, heading);
        Assert.True(Vector3.Distance(expectedForward, p.Held.Pose.Forward) < 1e-3f, $"forward {p.Held.Pose.Forward}");
        // the shortest-arc turn treats directions within about 0.08 degrees as equal
        Assert.True(Vector3.Distance(Vector3.UnitY, p.Held.Pose.Up) < 3e-3f, $"up {p.Held.Pose.Up}");
    }

    [Fact]
    public void The_body_is_set_up_to_be_turned_only_by_the_attractor_and_the_engine_gravity_is_off()
    {
        var p = new Planet(new Vector3(0, 30f, 0));
        // With rotation frozen, collisions cannot spin the body against the attractor's turning.
        Assert.Equal(RigidBodyConstraints.FreezeRotation, p.Body.Constraints);
        Assert.False(p.Body.UseEngineGravity);
    }

    /// <summary>
    /// The speeds follow from a force of 10 over half a second: 10 × 0.5 / mass gives 5 for mass 1
    /// and 2.5 for mass 2, whatever the frame time.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 5f)]
    [InlineData(1f / 60f, 2f, 2.5f)]
    [InlineData(1f / 120f, 1f, 5f)] // two half pulls reach each physics step
    [InlineData(1f / 240f, 1f, 5f)]
    [InlineData(1f / 30f, 1f, 5f)] // one double pull for every two steps
    [InlineData(1f / 20f, 1f, 5f)]
    public void The_pull_is_a_fixed_force_toward_the_centre_added_once_per_frame_for_the_frame_time(float dt, float mass, float speedAfterHalfASecond)
    {
        // The body falls only about 1.25 units in the half second, so it stays far from the
        // surface and no contact disturbs the speed.
        var p = new Planet(new Vector3(0, 40f, 0), mass);
        int frames = (int)MathF.Round(0.5f / dt);
        for (int i = 0; i < frames; i++) p.World.Frame(dt);

        var v = p.Body.Velocity;
        // Ten percent leaves room for frames and physics steps that do not line up. At 1/20 of a
        // second it equals one frame's pull, 10 × 0.05 = 0.5.
        Assert.Equal(speedAfterHalfASecond, -v.Y, speedAfterHalfASecond * 0.1f);
        Assert.Equal(0f, v.X, 1e-3f);
        Assert.Equal(0f, v.Z, 1e-3f);
        Assert.True(p.Held.Pose.Position.Y < 40f);
    }

    [Fact]
    public void A_body_on_the_planet_is_held_on_its_surface()
    {
        // This spot is about 10.82 from the centre, so the body first drops roughly 0.3 to its
        // resting distance of 10 + 0.5, and does so away from the world's axes.
        var p = new Planet(new Vector3(6f, 9f, 0));
        for (int i = 0; i < 180; i++) p.World.Frame();
        Assert.Equal(10.5f, p.Held.Pose.Position.Length(), 0.1f);
        Assert.True(TiltDegrees(p.Held.Pose) < 0.5f);
    }

    [Fact]
    public void The_cached_attractor_is_looked_up_again_once_its_object_is_destroyed()
    {
        var w = new TestWorld();
        var first = new SceneObject("first").AddComponent<FauxGravityAttractor>();
        // This call fills the cache while only the first attractor exists; the next lookup shows
        // that a newer one does not replace it.
        Assert.Same(first, FauxGravityAttractor.GetInstance());
        var second = new SceneObject("second").AddComponent<FauxGravityAttractor>();
        Assert.Same(first, FauxGravityAttractor.GetInstance());
        SceneObject.Destroy(first.Object);
        // The lookup is checked a frame after the destroy call, once the first object is gone.
        w.Frame();
        Assert.Same(second, FauxGravityAttractor.GetInstance());
    }
}
