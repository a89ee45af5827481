using System.Numerics;
using Raylib_cs;
using GameMesh = ZT.Platform.Rendering.Mesh;

namespace ZT.Desktop.Rendering;

/// <summary>Uploads each game mesh once, again when its version changes, and lets go of ones no longer drawn.</summary>
/// <remarks>
/// Scenes build fresh meshes every time they load, so a mesh that has not been drawn for a while
/// is unloaded; should it come back it is simply uploaded again.
/// </remarks>
internal sealed class GpuMeshCache
{
    private const long UnusedFramesBeforeUnload = 600;
    private const long SweepEveryFrames = 120;

    private readonly Dictionary<GameMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameMesh> _stale = new();
    private long _frame;

    public int Count => _meshes.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>, or null for a mesh with nothing to draw.</summary>
    public GpuMesh Get(GameMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Mesh);
                _meshes.Remove(mesh);
                gpu = null;
            }
        }
        if (gpu == null)
        {
            gpu = Upload(mesh);
            if (gpu == null) return null;
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > UnusedFramesBeforeUnload) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
    }

    private static unsafe GpuMesh Upload(GameMesh source)
    {
        int vertices = source.Positions.Length;
        int triangles = source.Indices.Length / 3;
        if (vertices == 0 || triangles == 0) return null;
        if (vertices > GameMesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{source.Name}' has {vertices} vertices; 16-bit indices reach {GameMesh.MaxVertices}");

        var m = new Raylib_cs.Mesh(vertices, triangles);
        // raylib frees these in UnloadMesh, so they must come from its own allocator
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));

        bool hasNormals = source.Normals.Length == vertices;
        bool hasColors = source.Colors.Length == vertices;
        for (int i = 0; i < vertices; i++)
        {
            var p = source.Positions[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var c = RenderColor.ToRaylib(hasColors ? source.Colors[i] : ZT.Platform.Rendering.Color.White);
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            if (hasNormals)
            {
                var n = source.Normals[i];
                m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            }
        }
        var idx = source.Indices;
        for (int t = 0; t < triangles; t++)
        {
            ushort a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if (a >= vertices || b >= vertices || c >= vertices)
                throw new InvalidOperationException($"mesh '{source.Name}' triangle {t} points past its {vertices} vertices");
            if (GlSpace.FlipWinding) (b, c) = (c, b);
            m.Indices[t * 3] = a; m.Indices[t * 3 + 1] = b; m.Indices[t * 3 + 2] = c;
            // a mesh without normals gets face normals, which is the look we want anyway
            if (!hasNormals) WriteFaceNormal(source, m.Normals, idx[t * 3], idx[t * 3 + 1], idx[t * 3 + 2]);
        }

        Raylib.UploadMesh(ref m, false);
        var (min, max) = source.Bounds();
        return new GpuMesh
        {
            Mesh = m,
            Version = source.Version,
            Center = (min + max) * 0.5f,
            Radius = (max - min).Length() * 0.5f,
        };
    }

    private static unsafe void WriteFaceNormal(GameMesh source, float* normals, int a, int b, int c)
    {
        var pa = source.Positions[a];
        var n = Vector3.Cross(source.Positions[b] - pa, source.Positions[c] - pa);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        foreach (int v in stackalloc int[] { a, b, c })
        {
            normals[v * 3] = n.X; normals[v * 3 + 1] = n.Y; normals[v * 3 + 2] = n.Z;
        }
    }
}
