using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

/// <summary>
/// The shortcuts the contact filter takes are the library's own answers: two spheres' contact in closed form (points,
/// normal, depth), and for a pair that pushes nothing the overlap test's yes or no, which is the full test's.
/// </summary>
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

    [Theory]
    // the head's sphere against a tree's triangle and a segment's box: well in, barely in, barely out, well out
    [InlineData(false, -0.2f)]
    [InlineData(false, -0.01f)]
    [InlineData(false, 0.01f)]
    [InlineData(false, 0.3f)]
    [InlineData(true, -0.2f)]
    [InlineData(true, -0.01f)]
    [InlineData(true, 0.01f)]
    [InlineData(true, 0.3f)]
    public void The_overlap_test_says_touching_exactly_when_the_full_test_does(bool box, float gap)
    {
        const float radius = 0.35f;
        RigidBodyShape other = box
            ? new BoxShape(new JVector(0.5f, 0.5f, 0.5f))
            : new TriangleShape(new TriangleMesh(new[] { new JTriangle(new JVector(-1, 0, -1), new JVector(0, 0, 1), new JVector(1, 0, -1)) }), 0);
        float surface = box ? 0.25f : 0f;
        var sphere = new SphereShape(radius);
        var head = new JVector(0.1f, surface + radius + gap, 0.05f);
        var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(0.3f));

        bool full = NarrowPhase.MprEpa(sphere, other, turn, JQuaternion.Identity, head, JVector.Zero,
            out _, out _, out _, out _, epaThreshold: 0f);
        bool overlap = NarrowPhase.Overlap(sphere, other, turn, JQuaternion.Identity, head, JVector.Zero);

        Assert.Equal(gap < 0, full);
        Assert.Equal(full, overlap);
    }
}
