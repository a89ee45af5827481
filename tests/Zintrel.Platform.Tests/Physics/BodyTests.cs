/*
 * Runs rigid bodies through a real physics world to check constraints, force timing, shape
 * attachment and clean-up after destruction. A test makes its TestWorld first, then builds scene
 * objects without handing them the world, advances it by frames and reads the result back from
 * poses, velocities or physics queries. Nothing is simulated between frames, so changes made
 * before a Frame call are judged only after it.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The floor's top is at y = 0.5 and its edge at x = 2. The crate's centre starts at x = 2.3,
    /// beyond the edge, so gravity tips it unless rotation is frozen. A level crate with
    /// half-height 0.5 rests at y = 1, inside the 0.95 to 1.01 range.
    /// </summary>
    [Theory]
    [InlineData(RigidBodyConstraints.None, -100f, 0.5f, true)]             // tips over the edge and falls off
    [InlineData(RigidBodyConstraints.FreezeRotation, 0.95f, 1.01f, false)] // lands on the edge and stays level
    [InlineData(RigidBodyConstraints.FreezeAll, 1.5f, 1.5f, false)]        // hangs where it was put
    public void Constraints_decide_whether_a_box_dropped_half_over_an_edge_falls_and_tips(
        RigidBodyConstraints constraints, float lowestY, float highestY, bool tips)
    {
        var t = new TestWorld();
        PhysicsScene.StaticBox("floor", Vector3.Zero, new Vector3(4f, 1f, 4f), pushes: true);
        var crate = new SceneObject("crate");
        crate.Pose.Position = new Vector3(2.3f, 1.5f, 0f);
        var rb = crate.AddComponent<RigidBody>();
        rb.UseEngineGravity = true;
        rb.Constraints = constraints;
        crate.AddComponent<BoxCollider>();

        t.Frames(120);

        Assert.InRange(crate.Pose.Position.Y, lowestY, highestY);
        // The rotation angle is 2·acos(|w|). Abs is needed because q and -q are the same rotation,
        // and Min keeps a w rounded just above 1 from turning the result into NaN.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(crate.Pose.Rotation.W))) * 180f / MathF.PI;
        if (tips) Assert.True(turned > 20f, $"turned {turned} degrees");
        else Assert.Equal(Quaternion.Identity, crate.Pose.Rotation);
    }

    [Theory]
    [InlineData(1)]   // frames at the physics rate
    [InlineData(2)]   // twice as many frames: two frames' forces reach the same step
    public void A_force_acts_over_the_next_step_only_and_forces_of_several_frames_add_up(int framesPerStep)
    {
        var t = new TestWorld();
        var o = new SceneObject("body");
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        o.AddComponent<SphereCollider>();
        // Read before the pushes, so the later check counts only the steps these frames cause.
        long steps = t.Runtime.Physics.StepCount;

        for (int i = 0; i < framesPerStep; i++)
        {
            rb.AddForce(new Vector3(10f, 0f, 0f));
            // With two frames per step each lasts 1/120 s, so one step runs and the expected speed
            // is 2 · 10 / 2 / 60, about 0.167.
            t.Frame(1f / 60f / framesPerStep);
        }
        Assert.Equal(steps + 1, t.Runtime.Physics.StepCount);
        // 10 on a mass of 2 for 1/60 s, once per frame that pushed
        Assert.Equal(framesPerStep * 10f / 2f / 60f, rb.Velocity.X, 5);

        // No force is added in these three frames, so exact equality shows that the earlier push
        // was used up and that nothing slows the body.
        var after = rb.Velocity;
        t.Frames(3);
        Assert.Equal(after, rb.Velocity);
    }

    [Fact]
    public void Shapes_added_before_the_body_and_shapes_on_child_objects_travel_with_the_body()
    {
        var t = new TestWorld();
        var o = new SceneObject("body");
        var own = o.AddComponent<SphereCollider>();
        var child = new SceneObject("arm");
        child.SetParent(o);
        child.Pose.LocalPosition = new Vector3(2f, 0f, 0f);
        var arm = child.AddComponent<BoxCollider>();
        // The body comes last on purpose: both shapes exist by now and must still attach to it.
        var rb = o.AddComponent<RigidBody>();
        rb.UseEngineGravity = true;

        t.Frames(60);

        var buffer = new Collider[4];
        var at = o.Pose.Position;
        Assert.True(at.Y < -1f);
        Assert.Same(rb, own.AttachedBody);
        Assert.Same(rb, arm.AttachedBody);
        // The arm is 2 away from the body's centre, so a query of radius 0.2 at either place can
        // find only one of the two shapes.
        Assert.Equal(1, t.Runtime.Physics.OverlapSphere(at, 0.2f, -1, buffer));
        Assert.Same(own, buffer[0]);
        Assert.Equal(1, t.Runtime.Physics.OverlapSphere(at + new Vector3(2f, 0f, 0f), 0.2f, -1, buffer));
        Assert.Same(arm, buffer[0]);
        Assert.Equal(0, t.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, -1, buffer));
    }

    [Fact]
    public void Destroyed_objects_leave_the_world_and_report_nothing_more()
    {
        var t = new TestWorld();
        var physics = t.Runtime.Physics;
        var keeper = PhysicsScene.StaticBox("keeper", new Vector3(5f, 0f, 0f), Vector3.One);
        t.Frame();
        // Taken once the keeper has been through a frame; the count must return to this figure
        // rather than to zero.
        int engineBodies = physics.EngineBodyCount;

        var head = PhysicsScene.Head("head", new Vector3(-3f, 0f, 0f));
        var rock = PhysicsScene.StaticBox("rock", Vector3.Zero, Vector3.One);
        var parent = new SceneObject("parent");
        PhysicsScene.StaticSphere("child", new Vector3(0f, 3f, 0f), 0.5f).SetParent(parent);
        t.Frame();
        SceneObject.Destroy(head);
        SceneObject.Destroy(rock);
        SceneObject.Destroy(parent);
        t.Frame();

        Assert.Equal(1, physics.ColliderCount);
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(engineBodies, physics.EngineBodyCount);
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 4f, -1, new Collider[4]));

        // This head is made where the rock stood and then moved into the keeper. Its journal may
        // name the keeper alone, which also shows that contacts still begin after the removals.
        var other = PhysicsScene.Head("other", Vector3.Zero);
        other.Pose.Position = new Vector3(5f, 0f, 0.5f);
        t.Frame();
        Assert.Equal(new[] { "other<keeper" }, other.Log().Journal);
    }
}
