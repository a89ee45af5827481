using System.Numerics;

namespace ZT.Platform.Rendering;

/// <summary>Triangle mesh data: positions, normals, vertex colours and 16-bit indices.</summary>
/// <remarks>
/// A triangle (a, b, c) faces along cross(b - a, c - a): the same rule for drawing and for physics.
/// Coordinates are the game's left-handed ones (x right, y up, z forward); the renderer converts.
/// </remarks>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public string Name;
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Color[] Colors = Array.Empty<Color>();
    public ushort[] Indices = Array.Empty<ushort>();

    /// <summary>Bumped by <see cref="MarkChanged"/> so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public Mesh(string name = "mesh") { Name = name; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>Axis-aligned bounds of the positions (zero box for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0]; var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
