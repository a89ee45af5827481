using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Gameplay.Environment;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using ZT.UI;
using ZT.Utilities;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The gameplay scene's surroundings: sky, day-night timeline, clouds, moon and the trees' holder.</summary>
internal static class EnvironmentContent
{
    public const float DayLength = 120f;

    public static readonly Color Day = RenderSettings.DefaultSkyTint;
    public static readonly Color Dusk = Color.Hex("#E8905A");
    public static readonly Color Twilight = Color.Hex("#7B4B94");
    public static readonly Color Night = Color.Hex("#141B3F");
    public static readonly Color Dawn = Color.Hex("#D98A7A");

    // the effects' colours: their countdowns and the tutorials' pictures
    public static readonly Color InvisibleFill = Color.Hex("#7FDBFF");
    public static readonly Color PoisonFill = Color.Hex("#B15CFF");

    /// <summary>The sky material of <paramref name="runtime"/>, set to the scene's daytime tint.</summary>
    public static Material Sky(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.Skybox ??= new Material("Skybox");
        settings.Skybox.SetColor(GlobalConstants.Tint, Day);
        return settings.Skybox;
    }

    /// <summary>Puts the day-night timeline (120 s, looping) and the sequence that carries it to the sky on <paramref name="holder"/>.</summary>
    public static DayNightSequence DayNight(SceneObject holder)
    {
        var timeline = holder.AddComponent<TimelinePlayer>();
        timeline.Duration = DayLength;
        timeline.Loop = true;
        // the sky waits for the first touch; the sequence starts the timeline then
        timeline.PlayOnActivation = false;

        var sequence = holder.AddComponent<DayNightSequence>();
        sequence._timelinePlayer = timeline;
        sequence._skyboxColor = Day;

        var sky = timeline.AddTrack(new ColorTrack("SkyboxColor"));
        sky.Key(0f, Day).Key(45f, Day)
            .Key(55f, Dusk).Key(62f, Twilight).Key(72f, Night)
            .Key(98f, Night).Key(108f, Dawn).Key(DayLength, Day);
        sky.OnEvaluate = c => sequence._skyboxColor = c;
        return sequence;
    }

    /// <summary>Four clouds and the moon, each circling the planet about the world's up axis.</summary>
    public static SceneObject Decorations(Material material)
    {
        var parent = new SceneObject("SkyDecorations");
        // elevation and azimuth in degrees, distance from the centre, scale, degrees per second
        Orbiting(Drawn("Cloud0", CloudMesh.Create(11), material, parent), 28f, 0f, 14.5f, 1.5f, 7f);
        Orbiting(Drawn("Cloud1", CloudMesh.Create(23), material, parent), -12f, 95f, 15.5f, 1.3f, 5f);
        Orbiting(Drawn("Cloud2", CloudMesh.Create(37), material, parent), 55f, 200f, 15f, 1.7f, 9f);
        Orbiting(Drawn("Cloud3", CloudMesh.Create(41), material, parent), 8f, 290f, 16f, 1.4f, -6f);
        Orbiting(Drawn("Moon", MoonMesh.Create(), material, parent), 20f, 150f, 17.5f, 1f, -4f);
        return parent;
    }

    /// <summary>The trees' holder: one renderer, one mesh shape, tag and layer "Tree"; the trees go under it as children.</summary>
    public static SceneObject CombinedTrees(Material material)
    {
        var trees = new SceneObject("Trees") { Tag = GlobalConstants.Tree, Layer = GameLayers.Tree };
        trees.AddComponent<MeshFilter>();
        trees.AddComponent<MeshRenderer>().SharedMaterial = material;
        trees.AddComponent<MeshCollider>();
        trees.AddComponent<Trees>();
        trees.AddComponent<MeshCombiner>();
        return trees;
    }

    private static void Orbiting(SceneObject o, float elevation, float azimuth, float distance, float scale, float degreesPerSecond)
    {
        const float r = MathF.PI / 180f;
        var direction = new Vector3(
            MathF.Cos(elevation * r) * MathF.Cos(azimuth * r),
            MathF.Sin(elevation * r),
            MathF.Cos(elevation * r) * MathF.Sin(azimuth * r));
        StandOn(o, direction, distance, heading: azimuth);
        o.Pose.LocalScale = new Vector3(scale);
        o.AddComponent<FadeWhenInTheWay>();
        o.AddComponent<RotateSceneObject>()._angle = degreesPerSecond;
    }
}
