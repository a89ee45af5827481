using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

/// <summary>Two spheres' contact in closed form is the library's own answer: points, normal and depth, and whether they touch at all.</summary>
public class SpherePairsTests
{
    [Theory]
    // the head on the planet: well in (past the depth where the library refines with EPA), a little in, just apart
    [InlineData(0.35f, 10f, 10.2f, 0.3f, 0.8f)]
    [InlineData(0.35f, 10f, 10.33f, -0.5f, 0.1f)]
    [InlineData(0.35f, 10f, 10.36f, 0.2f, -0.9f)]
    // food or a rock against the head, near and far, and two equal spheres nearly on top of each other
    [InlineData(0.35f, 0.4f, 0.5f, 1.1f, 0.4f)]
    [InlineData(0.35f, 0.4f, 0.76f, 2.0f, -1.3f)]
    [InlineData(0.5f, 0.5f, 0.05f, 0.7f, 0.7f)]
    public void The_closed_form_gives_the_contact_the_library_gives(float radiusA, float radiusB, float distance, float yaw, float pitch)
    {
        var direction = new JVector(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw));
        var centerA = new JVector(1.5f, -2f, 0.25f) + direction * distance;
        var centerB = new JVector(1.5f, -2f, 0.25f);
        var a = new SphereShape(radiusA);
        var b = new SphereShape(radiusB);
        // no threshold: the library refines every answer with EPA, its most exact
        var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.4f));

        bool library = NarrowPhase.MprEpa(a, b, turn, JQuaternion.Identity, centerA, centerB,
            out var libraryA, out var libraryB, out var libraryNormal, out float libraryDepth, epaThreshold: 0f);
        bool closed = SpherePairs.Collide(centerA, radiusA, centerB, radiusB, out var pointA, out var pointB, out var normal, out float depth);

        Assert.Equal(library, closed);
        if (!library) return;
        Assert.True((pointA - libraryA).Length() < 2e-3f, $"point on A {pointA} against {libraryA}");
        Assert.True((pointB - libraryB).Length() < 2e-3f, $"point on B {pointB} against {libraryB}");
        Assert.True((normal - libraryNormal).Length() < 2e-3f, $"normal {normal} against {libraryNormal}");
        Assert.InRange(depth - libraryDepth, -2e-3f, 2e-3f);
    }
}
