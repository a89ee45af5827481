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
using static ZT.Scenes.SceneKit;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The main-menu scene: a slowly turning planet behind the main menu, the settings and the tutorials.</summary>
/// <remarks>Each panel is a header that slides down from above and a body that slides up from below, a little later.</remarks>
internal static class MainMenuScene
{
    // the body's delay plus its time is how long a panel ignores touches after it starts opening
    private const float HeaderTime = 0.45f;
    private const float BodyTime = 0.35f;
    private const float BodyDelay = 0.1f;
    // how far past the screen's edge a part waits before it slides in
    private const float OffScreen = 120f;
    private const float Edge = 40f;
    private const float BannerClearance = 95f;

    private const int PlanetSeed = 7;
    private const float PlanetRadius = 10f;

    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    public static void Build(Scene scene)
    {
        new SceneObject("MainMenuManager").AddComponent<MainMenuManager>();
        BuildBackdrop();
        var canvas = Canvas("MenuCanvas", sortOrder: 10);
        // later is on top: the tutorials open over the settings
        BuildMainMenu(canvas);
        BuildSettings(canvas);
        TutorialsPanel.Build(canvas);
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

    private static void BuildMainMenu(SceneObject canvas)
    {
        var holder = Fill(canvas, "MainMenu");
        var panel = holder.AddComponent<MainMenuUIPanel>();
        var (root, group) = PanelRoot(holder, "MainMenuRoot");

        // low enough to leave the banner its strip at the top
        var header = Box(root, "Header", Top, new Vector2(0, -BannerClearance), new Vector2(1200, 270), pivot: Top);
        Label(header, "Title", "ZINTREL", Palette.TitleSize * 1.45f, Palette.Accent, Top, new Vector2(0, -10), new Vector2(1200, 190), bold: true);
        Label(header, "Tagline", "A snake, a tiny planet, and a lot of hungry laps.", Palette.BodySize, Palette.Text, Bottom, new Vector2(0, 10), new Vector2(1200, 60));

        var body = Card(root, "Body", Bottom, new Vector2(0, Edge), new Vector2(1120, 300));
        body.GetComponent<UIRect>().Pivot = Bottom;
        Button(body, "PlayButton", "Play", Top, new Vector2(0, -36), new Vector2(600, 124), panel.OnClickPlay, primary: true, fontSize: Palette.HeadingSize);
        var row = new[] { ("LeaderboardButton", "Leaderboard"), ("AchievementsButton", "Achievements"), ("SettingsButton", "Settings"), ("QuitButton", "Quit") };
        var buttons = new Button[row.Length];
        const float width = 245f, gap = 18f;
        for (int i = 0; i < row.Length; i++)
        {
            float x = (i - (row.Length - 1) * 0.5f) * (width + gap);
            buttons[i] = Button(body, row[i].Item1, row[i].Item2, Bottom, new Vector2(x, 36), new Vector2(width, 92), null, fontSize: Palette.SmallSize);
        }
        buttons[0].OnClick += panel.OnClickLeaderboard;
        buttons[1].OnClick += panel.OnClickAchievements;
        buttons[2].OnClick += panel.OnClickSettings;
        buttons[3].OnClick += panel.OnClickQuit;

        panel._leaderboardButton = buttons[0];
        panel._achievementsButton = buttons[1];
        panel._settingsButton = buttons[2];
        Animate(panel, root, group, header, body);
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = false;
    }

    private static void BuildSettings(SceneObject canvas)
    {
        var holder = Fill(canvas, "Settings");
        var panel = holder.AddComponent<SettingsUIPanel>();
        var (root, group) = PanelRoot(holder, "SettingsRoot");
        // the planet stays in view, a little dimmed, so the settings read clearly
        Paint(root, Palette.Backdrop.WithAlpha(0.35f));

        var header = Box(root, "Header", Top, new Vector2(0, -Edge), new Vector2(1040, 150), pivot: Top);
        Label(header, "Title", "Settings", Palette.HeadingSize * 1.35f, Palette.Text, bold: true);

        var body = Card(root, "Body", Bottom, new Vector2(0, Edge), new Vector2(1040, 800));
        body.GetComponent<UIRect>().Pivot = Bottom;

        RowLabel(body, "MusicLabel", "Music", -90);
        panel._musicSlider = VolumeSlider(body, "MusicSlider", -90);
        RowLabel(body, "SoundLabel", "Sound", -200);
        panel._soundSlider = VolumeSlider(body, "SoundSlider", -200);

        var controls = Box(body, "Controls", TopLeft, new Vector2(0, -320), new Vector2(1040, 100), pivot: LeftMiddle);
        RowLabel(controls, "ControlsLabel", "Controls", 0, LeftMiddle);
        var scheme = controls.AddComponent<ToggleGroup>();
        panel._touchToggle = Choice(controls, "SwipeToggle", "Swipe", new Vector2(300, 0), new Vector2(320, 88), round: true);
        panel._onScreenToggle = Choice(controls, "OnScreenToggle", "Buttons", new Vector2(640, 0), new Vector2(340, 88), round: true);
        // one scheme at a time: switching one on switches the other off
        panel._touchToggle.Group = scheme;
        panel._onScreenToggle.Group = scheme;
        panel._touchToggle.OnValueChanged += panel.OnToggleTouch;
        panel._onScreenToggle.OnValueChanged += panel.OnToggleOnScreen;
        panel._controlsRoot = controls;

        var vibration = Box(body, "Vibration", TopLeft, new Vector2(0, -440), new Vector2(1040, 100), pivot: LeftMiddle);
        RowLabel(vibration, "VibrationLabel", "Vibration", 0, LeftMiddle);
        panel._vibrationToggle = Choice(vibration, "VibrationToggle", "Buzz when the run ends", new Vector2(300, 0), new Vector2(680, 88), round: false);
        panel._vibrationToggle.OnValueChanged += panel.OnToggleVibration;
        panel._vibrationRoot = vibration;

        var playGames = Button(body, "PlayGamesButton", SettingsUIPanel.SignInCaption, TopLeft, new Vector2(60, -570), new Vector2(520, 96), panel.OnClickGooglePlayGames, fontSize: Palette.SmallSize);
        playGames.GetComponent<UIRect>().Pivot = LeftMiddle;
        panel._playGamesButtonText = playGames.Object.GetComponentInChildren<TextLabel>(includeInactive: true);
        var tutorials = Button(body, "ShowTutorialsButton", "How to play", TopLeft, new Vector2(600, -570), new Vector2(380, 96), panel.OnClickShowTutorial, fontSize: Palette.SmallSize);
        tutorials.GetComponent<UIRect>().Pivot = LeftMiddle;

        var back = Button(body, "BackButton", "Back", Bottom, new Vector2(0, 50), new Vector2(440, 108), panel.OnClickBack, primary: true);
        back.IsBackAction = true;

        Animate(panel, root, group, header, body);
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = true;
    }

    private static void RowLabel(SceneObject parent, string name, string text, float y, Vector2? anchor = null)
    {
        var at = anchor ?? TopLeft;
        var label = Label(parent, name, text, Palette.BodySize, Palette.Text, at, new Vector2(60, y), new Vector2(230, 80), TextAnchor.MiddleLeft, bold: true);
        label.GetComponent<UIRect>().Pivot = LeftMiddle;
    }

    /// <summary>A 0-10 slider: a thin track with an amber fill, a white knob and the percentage at the right.</summary>
    private static Slider VolumeSlider(SceneObject body, string name, float y)
    {
        var o = Box(body, name, TopLeft, new Vector2(300, y), new Vector2(560, 64), pivot: LeftMiddle);
        var track = Box(o, "Track", LeftMiddle, Vector2.Zero, Vector2.Zero, pivot: LeftMiddle);
        track.GetComponent<UIRect>().SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)).SizeDelta = new Vector2(0, 16);
        Paint(track, Palette.Track, radius: 8);
        var fill = Node(track, "Fill");
        var fillRect = fill.AddComponent<UIRect>().Stretch();
        fillRect.AnchorMax = new Vector2(0f, 1f);
        Paint(fill, Palette.Accent, radius: 8);
        var knob = Box(o, "Handle", LeftMiddle, Vector2.Zero, new Vector2(48, 48), pivot: Center);
        var knobImage = Paint(knob, Palette.Text, radius: 24, shadow: true);

        var slider = o.AddComponent<Slider>();
        slider.Min = 0f;
        slider.Max = 10f;
        slider.WholeNumbers = true;
        slider.KeyStep = 1f;
        slider.Fill = fillRect;
        slider.Handle = knob.GetComponent<UIRect>();
        slider.Target = knobImage;

        var percent = Label(body, name + "Value", "0%", Palette.SmallSize, Palette.TextDim, TopLeft, new Vector2(890, y), new Vector2(110, 64), TextAnchor.MiddleRight);
        percent.GetComponent<UIRect>().Pivot = LeftMiddle;
        slider.OnValueChanged += v => percent.Text = $"{v * 10f:0}%";
        return slider;
    }

    /// <summary>A pill the player taps to choose: a dot (round) or a box (square) that fills amber while on, and its caption.</summary>
    private static Toggle Choice(SceneObject parent, string name, string caption, Vector2 at, Vector2 size, bool round)
    {
        var o = Box(parent, name, LeftMiddle, at, size, pivot: LeftMiddle);
        var image = Paint(o, Palette.Secondary, radius: size.Y * 0.5f, shadow: true);
        var mark = Box(o, "Mark", LeftMiddle, new Vector2(26, 0), new Vector2(44, 44), pivot: LeftMiddle);
        Paint(mark, Palette.Backdrop, radius: round ? 22 : 10);
        var check = Box(mark, "Checkmark", Center, Vector2.Zero, new Vector2(26, 26));
        var checkImage = Paint(check, Palette.Accent, radius: round ? 13 : 6);
        var label = Label(o, "Caption", caption, Palette.SmallSize, Palette.Text, LeftMiddle, new Vector2(86, 0), new Vector2(size.X - 100, size.Y), TextAnchor.MiddleLeft, bold: true);
        label.GetComponent<UIRect>().Pivot = LeftMiddle;
        var toggle = o.AddComponent<Toggle>();
        toggle.Target = image;
        toggle.Checkmark = checkImage;
        return toggle;
    }

    /// <summary>Hands a panel its root, group and two moving parts; each part starts off the screen, its resting place as built.</summary>
    internal static void Animate(AnimatedPanelBase panel, SceneObject root, PanelGroup group, SceneObject header, SceneObject body)
    {
        panel._panelRoot = root;
        panel._panelCanvasGroup = group;
        var headerRect = header.GetComponent<UIRect>();
        var bodyRect = body.GetComponent<UIRect>();
        panel._panelHeader = Part(root, headerRect, new Vector2(0, headerRect.SizeDelta.Y + OffScreen + Edge), HeaderTime, 0f);
        panel._panelBody = Part(root, bodyRect, new Vector2(0, -(bodyRect.SizeDelta.Y + OffScreen + Edge)), BodyTime, BodyDelay);
    }

    private static AnimationUIElement Part(SceneObject root, UIRect target, Vector2 offset, float time, float delay)
    {
        var rest = target.AnchoredPosition;
        var start = Node(root, target.Object.Name + "Start").AddComponent<UIRect>();
        start.Place(target.AnchorMin, rest + offset, target.SizeDelta, target.Pivot);
        // hidden where the slide-in begins, so no frame ever shows it at rest before the panel opens
        target.AnchoredPosition = start.AnchoredPosition;
        return new AnimationUIElement { target = target, fromRect = start, endPosition = new Vector3(rest, 0f), time = time, delay = delay };
    }
}
