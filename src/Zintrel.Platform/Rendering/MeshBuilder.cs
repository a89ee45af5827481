using System.Numerics;

namespace ZT.Platform.Rendering;

/// <summary>Collects flat-shaded triangles (three own vertices each) and turns them into a <see cref="Mesh"/>.</summary>
/// <remarks>
/// Every triangle gets its own three vertices so <see cref="ToMesh"/> can give it one face normal:
/// that is what makes the low-poly facets. Closed primitives face away from their own centre.
/// </remarks>
public sealed class MeshBuilder
{
    // Below this a triangle is a sliver with no usable normal; dropping it draws the same picture.
    const float MinCrossLengthSquared = 1e-20f;

    readonly List<Vector3> _positions = new();
    readonly List<Color> _colors = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _positions.Count / 3;

    public void Clear() { _positions.Clear(); _colors.Clear(); }

    /// <summary>Adds a triangle facing along cross(b - a, c - a); zero-area triangles are skipped.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => AddTriangle(a, b, c, color, color, color);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (!(cross.LengthSquared() > MinCrossLengthSquared)) return;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _colors.Add(colorA); _colors.Add(colorB); _colors.Add(colorC);
    }

    /// <summary>Adds the quad a-b-c-d as triangles (a, b, c) and (a, c, d).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Adds a box of full extents <paramref name="size"/>, its edges and corners cut by <paramref name="bevel"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, float bevel = 0f)
    {
        var half = size * 0.5f;
        float smallest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        if (smallest <= 0f) throw new ArgumentOutOfRangeException(nameof(size), size, "box sides must be positive");
        if (bevel < 0f || bevel >= smallest)
            throw new ArgumentOutOfRangeException(nameof(bevel), bevel, $"bevel must be in [0, {smallest}) for this box");

        // P(axis, signs): the corner's point on the face across that axis. With no bevel the three
        // points of a corner coincide, so edge strips and corner triangles have no area and are skipped.
        Vector3 P(int axis, Vector3 s)
        {
            var p = s * (half - new Vector3(bevel));
            return center + With(p, axis, Get(s, axis) * Get(half, axis));
        }

        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int si = -1; si <= 1; si += 2)
            {
                Vector3 S(int sj, int sk) => With(With(With(Vector3.Zero, i, si), j, sj), k, sk);
                AddFacingQuad(center, P(i, S(-1, -1)), P(i, S(1, -1)), P(i, S(1, 1)), P(i, S(-1, 1)), color);
                // The strip along the edge shared with the face across axis j.
                for (int sj = -1; sj <= 1; sj += 2)
                    AddFacingQuad(center, P(i, S(sj, -1)), P(i, S(sj, 1)), P(j, S(sj, 1)), P(j, S(sj, -1)), color);
            }
        }
        for (int corner = 0; corner < 8; corner++)
        {
            var s = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            AddFacing(center, P(0, s), P(1, s), P(2, s), color);
        }
    }

    /// <summary>Adds an icosphere; <paramref name="colorAt"/> gets each face's unit direction from the centre.</summary>
    /// <param name="radialOffset">Optional extra radius for a unit direction, for bumpy spheres; shared corners get the same value, so no cracks open.</param>
    public void AddIcosphere(Vector3 center, float radius, int subdivisions, Func<Vector3, Color> colorAt,
        Func<Vector3, float> radialOffset = null)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        if (subdivisions < 0 || subdivisions > 6)
            throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "0 to 6 subdivisions (6 is already 81,920 faces)");

        var (dirs, tris) = Icosphere(subdivisions);
        var points = new Vector3[dirs.Count];
        for (int i = 0; i < dirs.Count; i++)
            points[i] = center + dirs[i] * (radius + (radialOffset?.Invoke(dirs[i]) ?? 0f));
        foreach (var (a, b, c) in tris)
        {
            var faceDir = Vector3.Normalize(dirs[a] + dirs[b] + dirs[c]);
            AddTriangle(points[a], points[b], points[c], colorAt(faceDir));
        }
    }

    public void AddIcosphere(Vector3 center, float radius, int subdivisions, Color color) =>
        AddIcosphere(center, radius, subdivisions, _ => color);

    /// <summary>Adds a capped cylinder (or frustum) standing on <paramref name="baseCenter"/> along +y.</summary>
    public void AddCylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "at least 3 sides");
        if (height <= 0f) throw new ArgumentOutOfRangeException(nameof(height), height, "height must be positive");
        if (bottomRadius < 0f || topRadius < 0f || bottomRadius + topRadius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(bottomRadius), "radii must be non-negative and not both zero");

        var inside = baseCenter + new Vector3(0, height * 0.5f, 0);
        var top = baseCenter + new Vector3(0, height, 0);
        Vector3 Ring(Vector3 at, float r, int k)
        {
            float angle = MathF.Tau * (k % sides) / sides;
            return at + new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
        }
        for (int k = 0; k < sides; k++)
        {
            var b0 = Ring(baseCenter, bottomRadius, k); var b1 = Ring(baseCenter, bottomRadius, k + 1);
            var t0 = Ring(top, topRadius, k); var t1 = Ring(top, topRadius, k + 1);
            if (topRadius == 0f) AddFacing(inside, b0, b1, top, color);
            else if (bottomRadius == 0f) AddFacing(inside, baseCenter, t1, t0, color);
            else AddFacingQuad(inside, b0, b1, t1, t0, color);
        }
        // Caps as fans from the first ring point: fewer triangles than a fan from the centre.
        for (int k = 1; k < sides - 1; k++)
        {
            if (bottomRadius > 0f)
                AddFacing(inside, Ring(baseCenter, bottomRadius, 0), Ring(baseCenter, bottomRadius, k), Ring(baseCenter, bottomRadius, k + 1), color);
            if (topRadius > 0f)
                AddFacing(inside, Ring(top, topRadius, 0), Ring(top, topRadius, k), Ring(top, topRadius, k + 1), color);
        }
    }

    /// <summary>Adds a cone with its base on <paramref name="baseCenter"/> and its tip straight up.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int sides, Color color) =>
        AddCylinder(baseCenter, radius, 0f, height, sides, color);

    /// <summary>Adds every triangle of <paramref name="mesh"/> moved by <paramref name="matrix"/> (row vectors, as System.Numerics).</summary>
    public void AddTransformed(Mesh mesh, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        bool mirrored = matrix.GetDeterminant() < 0f;
        bool hasColors = mesh.Colors.Length == mesh.Positions.Length;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // A mirror turns the winding inside out; swapping two corners turns it back.
            if (mirrored) (b, c) = (c, b);
            AddTriangle(Vector3.Transform(mesh.Positions[a], matrix), Vector3.Transform(mesh.Positions[b], matrix),
                Vector3.Transform(mesh.Positions[c], matrix),
                hasColors ? mesh.Colors[a] : Color.White, hasColors ? mesh.Colors[b] : Color.White, hasColors ? mesh.Colors[c] : Color.White);
        }
    }

    /// <summary>Moves everything added so far, keeping faces pointing the same way out under mirrors.</summary>
    public void Transform(Matrix4x4 matrix)
    {
        for (int i = 0; i < _positions.Count; i++) _positions[i] = Vector3.Transform(_positions[i], matrix);
        if (matrix.GetDeterminant() >= 0f) return;
        for (int i = 0; i + 2 < _positions.Count; i += 3)
        {
            (_positions[i + 1], _positions[i + 2]) = (_positions[i + 2], _positions[i + 1]);
            (_colors[i + 1], _colors[i + 2]) = (_colors[i + 2], _colors[i + 1]);
        }
    }

    /// <summary>Axis-aligned bounds of what has been added (zero box when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = _positions[0]; var max = _positions[0];
        foreach (var p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>Builds the mesh with one normal per face; throws when 16-bit indices cannot address it.</summary>
    public Mesh ToMesh(string name)
    {
        int count = _positions.Count;
        if (count > Mesh.MaxVertices)
            throw new InvalidOperationException(
                $"mesh '{name}' needs {count} vertices but 16-bit indices reach only {Mesh.MaxVertices}; split it into smaller meshes");

        var positions = _positions.ToArray();
        var normals = new Vector3[count];
        var indices = new ushort[count];
        for (int i = 0; i < count; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]));
            normals[i] = normals[i + 1] = normals[i + 2] = n;
            indices[i] = (ushort)i; indices[i + 1] = (ushort)(i + 1); indices[i + 2] = (ushort)(i + 2);
        }
        return new Mesh(name) { Positions = positions, Normals = normals, Colors = _colors.ToArray(), Indices = indices };
    }

    // Part of a convex solid around `inside`: wind the triangle so it faces away from that point.
    void AddFacing(Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var outward = (a + b + c) / 3f - inside;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) AddTriangle(a, c, b, color);
        else AddTriangle(a, b, c, color);
    }

    void AddFacingQuad(Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The diagonals' cross product is the quad's normal even when one half is a sliver.
        var outward = (a + b + c + d) * 0.25f - inside;
        if (Vector3.Dot(Vector3.Cross(c - a, d - b), outward) < 0f) AddQuad(a, d, c, b, color);
        else AddQuad(a, b, c, d, color);
    }

    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    // Unit directions and triangles of a subdivided icosahedron; midpoints are shared through the cache.
    static (List<Vector3> Dirs, List<(int, int, int)> Tris) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var dirs = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < dirs.Count; i++) dirs[i] = Vector3.Normalize(dirs[i]);
        var tris = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Wind the base faces outward once; splitting a face keeps its winding.
        for (int i = 0; i < tris.Count; i++)
        {
            var (a, b, c) = tris[i];
            if (Vector3.Dot(Vector3.Cross(dirs[b] - dirs[a], dirs[c] - dirs[a]), dirs[a] + dirs[b] + dirs[c]) < 0f) tris[i] = (a, c, b);
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                dirs.Add(Vector3.Normalize(dirs[a] + dirs[b]));
                cache[key] = dirs.Count - 1;
                return dirs.Count - 1;
            }
            var next = new List<(int, int, int)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        return (dirs, tris);
    }
}
