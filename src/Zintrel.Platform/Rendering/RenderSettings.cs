using System.Numerics;
using System.Runtime.CompilerServices;
using ZT.Platform.Loop;

namespace ZT.Platform.Rendering;

/// <summary>Per-runtime look of the world: the sky material ("_Tint" is its top colour), ambient light and the one directional light.</summary>
public sealed class RenderSettings
{
    public static readonly int TintId = MaterialProperty.PropertyToId("_Tint");
    public static readonly Color DefaultSkyTint = Color.Hex("#5A8FD8");

    private static readonly ConditionalWeakTable<GameRuntime, RenderSettings> All = new();

    public RenderSettings()
    {
        Skybox = new Material("Skybox");
        Skybox.SetColor(TintId, DefaultSkyTint);
    }

    /// <summary>The sky: a vertical gradient from its "_Tint" colour at the top to a lighter horizon.</summary>
    public Material Skybox;

    /// <summary>How far the horizon is lifted toward white (0 = same as the top, 1 = white).</summary>
    public float HorizonLift = 0.45f;

    public Color AmbientColor = new(0.52f, 0.55f, 0.62f);
    public Color LightColor = new(0.62f, 0.6f, 0.55f);

    /// <summary>Direction the light travels. With <see cref="LightFollowsCamera"/> it is in view space, else in world space.</summary>
    /// <remarks>
    /// The camera circles the whole planet, so a light fixed in the world would leave half of the play
    /// area in the dark; by default it stays at the upper left of the screen, shining into it.
    /// </remarks>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.55f, -0.6f, 0.58f));

    public bool LightFollowsCamera = true;

    public static RenderSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return All.GetValue(runtime, _ => new RenderSettings());
    }

    /// <summary>The settings of the current runtime.</summary>
    public static RenderSettings Current => Of(GameRuntime.Current ?? throw new InvalidOperationException("no game runtime is running"));

    /// <summary>Top and horizon colours of the sky now.</summary>
    public (Color Top, Color Horizon) SkyColors()
    {
        var top = Skybox != null && Skybox.HasProperty(TintId) ? Skybox.GetColor(TintId) : DefaultSkyTint;
        top = top.WithAlpha(1f);
        return (top, Color.Lerp(top, Color.White, HorizonLift));
    }

    /// <summary>The light's travel direction in world space for a camera with this rotation.</summary>
    public Vector3 WorldLightDirection(Quaternion cameraRotation)
    {
        var d = LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(LightDirection) : -Vector3.UnitY;
        return LightFollowsCamera ? Vector3.Transform(d, cameraRotation) : d;
    }
}
