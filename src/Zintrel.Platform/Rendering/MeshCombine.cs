/*
 * Bakes several placed meshes into one vertex and index buffer in two passes over the parts. The
 * first pass runs Check on each part and totals the counts, so the second can fill exactly sized
 * arrays without bounds trouble. The second transforms vertices and rebases indices, with two
 * running offsets marking where each part starts. Input meshes are only read, and an empty list
 * yields a mesh with empty arrays.
 */
using System.Numerics;

namespace ZT.Platform.Rendering;

/// <summary>Merges placed meshes into one, so many static props cost one draw call.</summary>
public static class MeshCombine
{
    /// <summary>
    /// Joins the parts, each moved by its matrix (row vectors: <c>Vector3.Transform(p, m)</c>).
    /// Normals go through the inverse-transpose so non-uniform scales keep them perpendicular,
    /// and mirrored parts get their winding swapped so faces still point out.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 matrix)> parts, string name)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0, indexCount = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var mesh = parts[p].mesh ?? throw new ArgumentException($"part {p} has no mesh", nameof(parts));
            Check(mesh, p);
            vertexCount += mesh.Positions.Length;
            indexCount += mesh.Indices.Length;
        }
        // Tested before the arrays are allocated; the ushort casts below rely on this limit, as a
        // larger index would wrap silently.
        if (vertexCount > Mesh.MaxVertices)
            throw new InvalidOperationException(
                $"combined mesh '{name}' needs {vertexCount} vertices but 16-bit indices reach only {Mesh.MaxVertices}; combine fewer parts");

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new ushort[indexCount];
        int vertexBase = 0, indexBase = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, m) = parts[p];
            if (!Matrix4x4.Invert(m, out var inverse))
                throw new ArgumentException($"part {p} ('{mesh.Name}') has a matrix that flattens it (no inverse)", nameof(parts));
            // Scaling x by 2 turns normal direction (1,1,0) into (0.5,1,0), which is then
            // normalized.
            var normalMatrix = Matrix4x4.Transpose(inverse);

            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[vertexBase + i] = Vector3.Transform(mesh.Positions[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // A zero normal stays zero, because normalizing it would give NaN.
                normals[vertexBase + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
            }
            // Check leaves two cases, a full set of colours or none, so every output vertex gets a
            // colour.
            if (mesh.Colors.Length == mesh.Positions.Length) Array.Copy(mesh.Colors, 0, colors, vertexBase, mesh.Colors.Length);
            else Array.Fill(colors, Color.White, vertexBase, mesh.Positions.Length);

            // Scale (-1,1,1) has determinant -1 and swaps; mirroring two axes gives +1 and does
            // not.
            bool mirrored = m.GetDeterminant() < 0f;
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                // With vertexBase 4, triangle 0,1,2 becomes 4,5,6, or 4,6,5 when mirrored.
                int dst = indexBase + t;
                indices[dst] = (ushort)(src[t] + vertexBase);
                // A mirror turns the winding inside out; swapping two corners turns it back.
                indices[dst + 1] = (ushort)(src[mirrored ? t + 2 : t + 1] + vertexBase);
                indices[dst + 2] = (ushort)(src[mirrored ? t + 1 : t + 2] + vertexBase);
            }
            vertexBase += mesh.Positions.Length;
            indexBase += src.Length;
        }
        return new Mesh(name) { Positions = positions, Normals = normals, Colors = colors, Indices = indices };
    }

    /// <summary>
    /// Throws on the first mismatch, before Combine copies anything.
    /// </summary>
    static void Check(Mesh mesh, int part)
    {
        int n = mesh.Positions.Length;
        if (mesh.Normals.Length != n)
            throw new ArgumentException($"part {part} ('{mesh.Name}') has {mesh.Normals.Length} normals for {n} positions", "parts");
        if (mesh.Colors.Length != n && mesh.Colors.Length != 0)
            throw new ArgumentException($"part {part} ('{mesh.Name}') has {mesh.Colors.Length} colours for {n} positions", "parts");
        if (mesh.Indices.Length % 3 != 0)
            throw new ArgumentException($"part {part} ('{mesh.Name}') has {mesh.Indices.Length} indices, not whole triangles", "parts");
        // Indices are unsigned, so only the upper bound needs testing.
        foreach (var i in mesh.Indices)
            if (i >= n) throw new ArgumentException($"part {part} ('{mesh.Name}') indexes vertex {i} of {n}", "parts");
    }
}
