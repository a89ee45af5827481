/*
 * Casts a ray along +x past a disabled sphere, a near box and a far sphere, and checks which one
 * it reports under different layer masks.
 */
using System.Numerics;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Distances run to the surface, not the centre: 3 - 0.5 = 2.5 for the box and 6 - 0.5 = 5.5
    /// for the sphere. The disabled sphere would be hit at 1.
    /// </summary>
    [Theory]
    [InlineData(-1, "near", 2.5f)]
    [InlineData(1 << 15, "far", 5.5f)]   // the mask skips the nearer shape
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_stops_at_the_first_live_shape_on_its_mask(int mask, string expected, float distance)
    {
        var t = new TestWorld();
        PhysicsScene.StaticSphere("off", new Vector3(1.5f, 0f, 0f), 0.5f).GetComponent<Collider>().Enabled = false;
        PhysicsScene.StaticBox("near", new Vector3(3f, 0f, 0f), Vector3.One, layer: 0);
        PhysicsScene.StaticSphere("far", new Vector3(6f, 0f, 0f), 0.5f, layer: 15);

        bool hit = t.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, mask, out var result);

        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, result.Collider.Object.Name);
        Assert.Equal(distance, result.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(distance, 0f, 0f), result.Point) < 1e-3f);
        // The normal points out of the shape, back towards the ray's origin.
        Assert.True(Vector3.Dot(result.Normal, -Vector3.UnitX) > 0.99f);
    }
}
