using System.Numerics;

namespace ZT.Bench;

/// <summary>What the world pass of one frame drew: camera, light, the opaque meshes in order and the see-through ones back to front.</summary>
internal sealed class DrawnFrame
{
    public Matrix4x4 Projection;
    public Matrix4x4 View;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Raylib_cs.Color Clear;
    public DrawnMesh[] Opaque;
    public DrawnMesh[] Translucent;

    public int DrawCalls => Opaque.Length + Translucent.Length;
}
