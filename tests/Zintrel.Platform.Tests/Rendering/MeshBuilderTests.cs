/*
 * Checks the geometry that MeshBuilder produces, mostly through one theory run over a table of
 * named closed shapes. A case name selects a build action and a point inside the shape. The test
 * builds the mesh, then checks normals, outward facing and shared edges from the raw index and
 * position arrays. Two further tests cover triangle counting, including a degenerate triangle, and
 * the vertex limit that ToMesh enforces.
 */
using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Color Paint = new(0.2f, 0.6f, 0.3f);

    // Each closed primitive with a point inside it that every face must point away from.
    public static TheoryData<string> ClosedPrimitives => new(Primitives.Keys);

    /// <summary>
    /// The theory data carries only the keys, and the test looks the delegate and inside point up
    /// by name. The inside point must see each face from behind: the frustum starts at y = 0 and is
    /// 1 high, so y = 0.5 lies within it.
    /// </summary>
    static readonly Dictionary<string, (Action<MeshBuilder> Build, Vector3 Inside)> Primitives = new()
    {
        ["icosahedron"] = (b => b.AddIcosphere(new Vector3(1, 2, 3), 0.5f, 0, Paint), new Vector3(1, 2, 3)),
        ["icosphere x3 with bumps"] = (b => b.AddIcosphere(new Vector3(-4, 0, 2), 2f, 3, d => new Color(d.X * 0.5f + 0.5f, 0.5f, 0.5f),
            d => 0.2f * MathF.Sin(5 * d.X) * MathF.Cos(3 * d.Z)), new Vector3(-4, 0, 2)),
        ["box"] = (b => b.AddBox(new Vector3(0, 1, 0), new Vector3(2, 1, 0.5f), Paint), new Vector3(0, 1, 0)),
        ["bevelled box"] = (b => b.AddBox(new Vector3(5, 0, -1), new Vector3(0.8f, 1.2f, 1f), Paint, bevel: 0.15f), new Vector3(5, 0, -1)),
        ["cylinder"] = (b => b.AddCylinder(new Vector3(0, -1, 0), 0.5f, 0.5f, 2f, 7, Paint), Vector3.Zero),
        ["frustum"] = (b => b.AddCylinder(new Vector3(2, 0, 2), 0.8f, 0.3f, 1f, 5, Paint), new Vector3(2, 0.5f, 2)),
        ["cone"] = (b => b.AddCone(Vector3.Zero, 1f, 2f, 3, Paint), new Vector3(0, 0.5f, 0)),
        ["cone standing on its tip"] = (b => b.AddCylinder(Vector3.Zero, 0f, 1f, 1f, 6, Paint), new Vector3(0, 0.6f, 0)),
        ["mirrored icosphere via AddTransformed"] = (b =>
        {
            // A scale with one negative factor has a negative determinant and turns triangles
            // inside out, so this case passes only if the winding is reversed too. Scale comes
            // first in the product, so the ball's centre stays at the origin until the move takes
            // it to (3, 0, 0).
            var ball = new MeshBuilder();
            ball.AddIcosphere(Vector3.Zero, 1f, 1, Paint);
            b.AddTransformed(ball.ToMesh("ball"), Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0));
        }, new Vector3(3, 0, 0)),
        ["box mirrored in place by Transform"] = (b =>
        {
            b.AddBox(new Vector3(1, 0, 0), Vector3.One, Paint, bevel: 0.1f);
            b.Transform(Matrix4x4.CreateScale(1f, 1f, -1f));
        }, new Vector3(1, 0, 0)),
    };

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void ClosedPrimitiveIsWatertightFlatShadedAndFacesOutward(string name)
    {
        var (build, inside) = Primitives[name];
        var b = new MeshBuilder();
        build(b);
        var mesh = b.ToMesh(name);

        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        // Keyed by position and not by index, because flat shading gives neighbouring triangles
        // separate vertices at the same corner. The lookup is exact, so a corner computed slightly
        // differently by two faces counts as a crack.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int ia = mesh.Indices[t], ib = mesh.Indices[t + 1], ic = mesh.Indices[t + 2];
            Vector3 a = mesh.Positions[ia], c = mesh.Positions[ic], bb = mesh.Positions[ib];
            // A triangle without area would normalise to NaN here, and the comparisons below are
            // false for NaN, so it fails the test as well.
            var face = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            foreach (int i in new[] { ia, ib, ic })
                Assert.True(Vector3.Distance(face, mesh.Normals[i]) < 1e-5f, $"{name}: triangle {t / 3} vertex normal is not its face normal");
            Assert.True(Vector3.Dot(face, (a + bb + c) / 3f - inside) > 0f, $"{name}: triangle {t / 3} faces inward");
            foreach (var e in new[] { (a, bb), (bb, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // Closed and consistently wound: every edge is walked once each way.
        foreach (var (edge, count) in edges)
        {
            // A count of 2 would mean two triangles walk the edge in the same direction, so one of
            // them is wound the wrong way or is a duplicate.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"{name}: edge {edge} has no neighbour across it");
        }
    }

    [Fact]
    public void UnbevelledBoxHasOnlyItsTwelveTriangles()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(1, 2, 3), Paint);
        // The points lie at x = 0, 1 and 2 on one line, so the cross product is zero and there is
        // no normal to store. The count must stay at 6 faces x 2 = 12.
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Paint); // collinear: nothing to draw

        Assert.Equal(12, b.ToMesh("box").TriangleCount);
    }

    [Theory]
    [InlineData(21845, false)] // 65,535 vertices: the most 16-bit indices can reach
    [InlineData(21846, true)]
    public void ToMeshRefusesMoreVerticesThanSixteenBitIndicesReach(int triangles, bool throws)
    {
        var b = new MeshBuilder();
        // Each triangle has area, so none is dropped and each adds three vertices: 21,845 x 3 =
        // 65,535 just fits, 21,846 x 3 = 65,538 does not.
        for (int i = 0; i < triangles; i++)
            b.AddTriangle(new Vector3(i, 0, 0), new Vector3(i, 1, 0), new Vector3(i + 1, 0, 0), Paint);

        if (throws)
        {
            // Adding the triangles happens outside the assertion, so the builder may grow past the
            // limit and only ToMesh refuses.
            var error = Assert.Throws<InvalidOperationException>(() => b.ToMesh("big"));
            Assert.Contains("65535", error.Message);
        }
        else
        {
            var mesh = b.ToMesh("big");
            Assert.Equal(Mesh.MaxVertices, mesh.VertexCount);
            Assert.Equal(Mesh.MaxVertices - 1, mesh.Indices.Max());
        }
    }
}
