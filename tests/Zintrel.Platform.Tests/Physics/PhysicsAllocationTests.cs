/*
 * Measures managed memory allocated while a head circles a planet through food with segments
 * behind it, and requires none at all. Play drives physics directly, first to warm up and then
 * under measurement, with the step number carried on between the two runs.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void Steady_play_allocates_nothing_per_step_and_per_overlap_query()
    {
        var t = new TestWorld();
        var physics = t.Runtime.Physics;
        var planet = PhysicsScene.StaticSphere("planet", Vector3.Zero, 10f, pushes: true, layer: 7);
        var head = PhysicsScene.Head("head", new Vector3(0f, 10.5f, 0f));
        var rb = head.GetComponent<RigidBody>();
        var segments = new SceneObject[6];
        for (int i = 0; i < segments.Length; i++)
            segments[i] = PhysicsScene.StaticBox("segment", new Vector3(0f, 10.5f, -i - 1f), new Vector3(0.8f));
        for (int i = 0; i < 5; i++) PhysicsScene.StaticSphere("food", Around(i * 1.2f), 0.4f, layer: 15);
        var logs = new List<ContactLog>();
        t.Runtime.FindAll(logs);
        // The logs' own lists would allocate as they grow, so they only count.
        foreach (var log in logs) log.Record = false;
        var buffer = new Collider[3];

        // a lap around the planet: passes through food, drags segments, keeps touching the planet
        void Play(int steps, ref int step)
        {
            for (int n = 0; n < steps; n++, step++)
            {
                float angle = step * 0.02f;
                head.Pose.Position = Around(angle);
                rb.AddForce(-Vector3.Normalize(head.Pose.Position) * 10f);
                for (int s = 0; s < segments.Length; s++) segments[s].Pose.Position = Around(angle - 0.1f * (s + 1));
                physics.Step(1f / 60f);
                physics.OverlapSphere(Around(angle + 1f), 2f, 7, buffer);
            }
        }

        int step = 0;
        // 400 steps of 0.02 are 8 radians, more than a full lap, so code is compiled and buffers
        // have grown before measuring starts.
        Play(400, ref step);
        int contactsBefore = head.Log().Count;
        // Counts allocations of the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(1000, ref step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without new contacts a zero would prove little, so the measured part must begin more
        // than ten.
        Assert.True(head.Log().Count - contactsBefore > 10, "the lap must keep beginning contacts");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A point on the circle of radius 10.5, the planet's 10 plus the head's 0.5; angle 0 is
    /// straight up.
    /// </summary>
    private static Vector3 Around(float angle) => new(10.5f * MathF.Sin(angle), 10.5f * MathF.Cos(angle), 0f);
}
