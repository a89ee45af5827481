using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Gameplay.Environment;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using ZT.UI;
using ZT.UI.Common;
using ZT.Scenes.Panels;
using static ZT.Platform.UI.UIKit;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The main-menu scene: a slowly turning planet behind the main menu, the settings and the tutorials.</summary>
internal static class MainMenuScene
{
    // the planet of the runs, turning behind the menu
    private const int PlanetSeed = GameplayScene.WorldSeed;
    private const float PlanetRadius = GameplayScene.PlanetRadius;

    public static void Build(Scene scene)
    {
        new SceneObject("MainMenuManager").AddComponent<MainMenuManager>();
        BuildBackdrop();
        var canvas = Canvas("MenuCanvas", sortOrder: 10);
        // later is on top: the tutorials open over the settings
        MainMenuPanelLayout.Build(canvas);
        SettingsPanelLayout.Build(canvas);
        KeysPanelLayout.Build(canvas);
        TutorialsPanelLayout.Build(canvas);
    }

    private const int TreeCount = 11;

    private static int TreeSeed(int i) => PlanetSeed * 31 + i;

    /// <summary>Makes the slowest of the backdrop's meshes (planet and trees) so building the scene finds them made; safe on any thread.</summary>
    public static void MakeMeshesAhead()
    {
        PlanetMesh.Create(PlanetRadius, PlanetSeed);
        for (int i = 0; i < TreeCount; i++) TreeMesh.Create(TreeSeed(i));
    }

    /// <summary>The planet of the game, with trees, a resting snake and a few items, turning slowly under the sky and clouds.</summary>
    private static void BuildBackdrop()
    {
        EnvironmentContent.Sky(GameRuntime.Current);
        var world = new Material("MenuWorld", Color.White);
        var spinner = new SceneObject("MenuPlanet");
        spinner.AddComponent<RotateSceneObject>()._angle = 6f;
        Drawn("Planet", PlanetMesh.Create(PlanetRadius, PlanetSeed), world, spinner);

        var rng = new Random(PlanetSeed);
        for (int i = 0; i < TreeCount; i++)
        {
            var tree = Drawn($"Tree{i}", TreeMesh.Create(TreeSeed(i)), world, spinner);
            StandOn(tree, Scatter(rng, i, TreeCount), PlanetRadius - 0.05f, heading: rng.Next(360));
        }
        for (int i = 0; i < 4; i++)
            StandOn(Drawn($"Rock{i}", RockMesh.Create(i + 3), world, spinner), Scatter(rng, i + 0.5f, 4), PlanetRadius + 0.1f, heading: rng.Next(360));
        for (int i = 0; i < 3; i++)
            StandOn(Drawn($"Food{i}", FoodMesh.Create(), world, spinner), Scatter(rng, i + 0.25f, 3), PlanetRadius + 0.35f);
        StandOn(Drawn("Poison", PoisonMesh.Create(), world, spinner), new Vector3(-0.4f, 0.5f, -0.75f), PlanetRadius + 0.3f);
        RestingSnake(world, spinner);

        EnvironmentContent.Decorations(new Material("MenuClouds", new Color(1f, 1f, 1f, 0.85f), translucent: true));

        var camera = new SceneObject("Main Camera");
        var eye = new Vector3(0f, 12f, -38f);
        camera.Pose.Position = eye;
        camera.Pose.Rotation = Pose.LookRotation(new Vector3(0f, 2.5f, 0f) - eye, Vector3.UnitY);
        camera.AddComponent<Camera>().FieldOfView = 60f;
    }

    /// <summary>A short snake lying along a great circle near the top of the planet, the head leading.</summary>
    private static void RestingSnake(Material material, SceneObject parent)
    {
        var start = Vector3.Normalize(new Vector3(0.15f, 0.9f, -0.45f));
        var axis = Vector3.Normalize(Vector3.Cross(start, Vector3.UnitX));
        const float step = 0.075f;
        for (int i = 0; i < 7; i++)
        {
            var up = Vector3.Transform(start, Quaternion.CreateFromAxisAngle(axis, -i * step));
            var ahead = Vector3.Transform(start, Quaternion.CreateFromAxisAngle(axis, -(i - 1) * step));
            var mesh = i == 0 ? SnakeHeadMesh.Create() : SnakeSegmentMesh.Create(i % 2 == 1 ? SnakeSegmentMesh.DarkGreen : SnakeSegmentMesh.LightGreen);
            var part = Drawn(i == 0 ? "SnakeHead" : $"Segment{i}", mesh, material, parent);
            part.Pose.Position = up * (PlanetRadius + 0.3f);
            part.Pose.Rotation = Pose.LookRotation(Vector3.Normalize(ahead - up), up);
            if (i > 0) part.Pose.LocalScale = new Vector3(1f - i * 0.03f);
        }
    }

    /// <summary>Spreads <paramref name="count"/> things round the planet by a golden-angle spiral, jittered.</summary>
    private static Vector3 Scatter(Random rng, float i, int count)
    {
        float y = 0.85f - 1.6f * (i + 0.5f) / count;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = i * 2.39996f + (float)rng.NextDouble() * 0.6f;
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }
}
