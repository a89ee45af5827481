/*
 * Checks that MeshCombine.Combine places several meshes and joins them into one with correct
 * positions, normals, colours and indices. The main theory puts a ball first under varying
 * matrices and a crate second under a plain move, then reads the ball's range and the crate's
 * range of the combined arrays separately. A second theory repeats one large ball to reach both
 * sides of the vertex limit.
 */
using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class MeshCombineTests
{
    /// <summary>
    /// Colour follows the direction from the centre, red rising from 0 to 1 along x while blue
    /// falls, so colours copied in the wrong order show up.
    /// </summary>
    static Mesh Ball()
    {
        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, 1f, 1, d => new Color(0.5f + 0.5f * d.X, 0.5f, 0.5f - 0.5f * d.X));
        return b.ToMesh("ball");
    }

    static Mesh Crate()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), Vector3.One, new Color(0.6f, 0.4f, 0.2f), bevel: 0.1f);
        return b.ToMesh("crate");
    }

    /// <summary>
    /// In these products the left matrix applies first, so a part is scaled, then rotated, then
    /// moved.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "identity", Matrix4x4.Identity },
        { "translation", Matrix4x4.CreateTranslation(4, -2, 7) },
        { "rotation", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(0, 10, 0) },
        { "squash", Matrix4x4.CreateScale(3f, 0.5f, 1f) }, // normals need the inverse-transpose here
        { "mirror x", Matrix4x4.CreateScale(-1f, 1f, 1f) },
        { "mirror, squash and move", Matrix4x4.CreateScale(-2f, 1f, 0.7f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacedPartKeepsFacesOutwardAndSecondPartFollowsWithOffsetIndices(string placement, Matrix4x4 m)
    {
        Mesh ball = Ball(), crate = Crate();
        var crateAt = Matrix4x4.CreateTranslation(-5, 0, 0);

        var combined = MeshCombine.Combine(new[] { (ball, m), (crate, crateAt) }, "props");

        Assert.Equal("props", combined.Name);
        Assert.Equal(ball.VertexCount + crate.VertexCount, combined.VertexCount);
        Assert.Equal(ball.Indices.Length + crate.Indices.Length, combined.Indices.Length);
        Assert.Equal(combined.VertexCount, combined.Normals.Length);
        Assert.Equal(combined.VertexCount, combined.Colors.Length);

        // The ball is built around the origin, so its centre lands on the translation of the
        // matrix, (1, 2, 3) in the last case. Scale and rotation do not shift it.
        var centre = Vector3.Transform(Vector3.Zero, m);
        for (int t = 0; t < ball.Indices.Length; t += 3)
        {
            // Read from the combined indices and not from the ball's own, because a mirroring
            // matrix needs its triangles wound the other way round.
            var (a, b, c) = (combined.Indices[t], combined.Indices[t + 1], combined.Indices[t + 2]);
            Vector3 pa = combined.Positions[a], pb = combined.Positions[b], pc = combined.Positions[c];
            var face = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            Assert.True(Vector3.Dot(face, (pa + pb + pc) / 3f - centre) > 0f, $"{placement}: triangle {t / 3} faces inward");
            // Under the squash (3, 0.5, 1) a normal along (1, 1, 0) must become (1/3, 2, 0) before
            // normalising. Multiplying it by the matrix itself would give (3, 0.5, 0), which is no
            // longer perpendicular to the face.
            Assert.True(Vector3.Distance(face, combined.Normals[a]) < 1e-4f, $"{placement}: normal {combined.Normals[a]} is not face normal {face}");
        }
        // Vertices keep their order even under a mirror; only the indices may be rearranged.
        for (int i = 0; i < ball.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(ball.Positions[i], m), combined.Positions[i]) < 1e-5f);
            Assert.Equal(ball.Colors[i], combined.Colors[i]);
        }

        // The crate's triangles point at the crate's own vertices, after the ball's, in order.
        for (int k = 0; k < crate.Indices.Length; k++)
        {
            // The crate is only moved, so its winding stays and its indices can be compared one by
            // one. With V ball vertices, crate index 0 has to become V; without that offset the
            // crate's triangles would be drawn from the ball's vertices.
            int index = combined.Indices[ball.Indices.Length + k];
            Assert.Equal(ball.VertexCount + crate.Indices[k], index);
            Assert.Equal(Vector3.Transform(crate.Positions[crate.Indices[k]], crateAt), combined.Positions[index]);
            Assert.Equal(crate.Colors[crate.Indices[k]], combined.Colors[index]);
        }
    }

    [Theory]
    [InlineData(4, false)] // 4 x 15,360 = 61,440 vertices
    [InlineData(5, true)]  // 76,800: past what 16-bit indices reach
    public void CombineRefusesMoreVerticesThanSixteenBitIndicesReach(int copies, bool throws)
    {
        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, 1f, 4, Color.White);
        var ball = b.ToMesh("ball");
        // The parts share one mesh and differ only in placement, yet each copy counts in full: 20
        // x 4^4 triangles x 3 = 15,360 vertices.
        var parts = Enumerable.Range(0, copies).Select(i => (ball, Matrix4x4.CreateTranslation(3 * i, 0, 0))).ToArray();

        if (throws) Assert.Throws<InvalidOperationException>(() => MeshCombine.Combine(parts, "too many"));
        else Assert.Equal(copies * ball.VertexCount, MeshCombine.Combine(parts, "ok").VertexCount);
    }
}
