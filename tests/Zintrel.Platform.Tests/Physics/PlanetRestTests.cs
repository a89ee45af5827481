/*
 * Drops a head onto a planet under a pull towards the centre and checks that it settles, hardly
 * sinks or bounces, and begins contact once. PullToCentre supplies the gravity each frame while
 * the test tracks the head's distance from the centre.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class PlanetRestTests
{
    private sealed class PullToCentre : Component
    {
        /// <summary>
        /// A force lasts for one step, so it is added anew each frame. Its strength is 10 at any
        /// distance; exactly at the centre there would be no direction to normalize.
        /// </summary>
        protected override void OnFrame() => GetComponent<RigidBody>().AddForce(-Vector3.Normalize(Pose.Position) * 10f);
    }

    [Fact]
    public void Body_pulled_to_the_centre_settles_on_the_planet_surface_without_bouncing_and_touches_once()
    {
        var t = new TestWorld();
        var planet = PhysicsScene.StaticSphere("planet", Vector3.Zero, 10f, pushes: true, layer: 7);
        var head = PhysicsScene.Head("head", new Vector3(0.3f, 12f, 0.2f));
        head.AddComponent<PullToCentre>();
        const float surface = 10.5f;

        float lowest = float.MaxValue, highestAfterTouch = 0f;
        for (int i = 0; i < 300; i++)
        {
            t.Frame();
            float r = head.Pose.Position.Length();
            lowest = MathF.Min(lowest, r);
            // Tracked only after the first touch, because the fall starts higher, at about 12.
            if (head.Log().Count > 0) highestAfterTouch = MathF.Max(highestAfterTouch, r);
        }

        Assert.InRange(head.Pose.Position.Length(), surface - 0.03f, surface + 0.005f);
        Assert.True(lowest > surface - 0.1f, $"sank to {lowest}");
        Assert.True(highestAfterTouch < surface + 0.005f, $"bounced up to {highestAfterTouch}");
        Assert.True(head.GetComponent<RigidBody>().Velocity.Length() < 0.01f);
        Assert.Equal(new[] { "head<planet" }, head.Log().Journal);
        Assert.Equal(new[] { "planet<head" }, planet.Log().Journal);
    }
}
