using System.Numerics;

namespace ZT.Bench;

/// <summary>
/// What one frame drew: the sky's two colours, camera and light, the opaque meshes in order, the see-through ones
/// back to front, and the widgets as plain raylib calls.
/// </summary>
internal sealed class DrawnFrame
{
    public Raylib_cs.Color SkyTop;
    public Raylib_cs.Color SkyHorizon;
    public int Width;
    public int Height;
    public Matrix4x4 Projection;
    public Matrix4x4 View;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public DrawnMesh[] Opaque;
    public DrawnMesh[] Translucent;
    public BareWidget[] Widgets;

    /// <summary>Draw-list items the widget calls come from.</summary>
    public int WidgetItems;

    /// <summary>Batches the widget calls flush as.</summary>
    public int WidgetBatches;

    /// <summary>The sky, one per mesh, and the widget batches.</summary>
    public int DrawCalls => 1 + Opaque.Length + Translucent.Length + WidgetBatches;
}
