/*
 * Builds the settings card row by row and stores the controls in SettingsUIPanel's fields, with
 * most of their events going straight to its handlers. RowLabel, VolumeSlider and Choice make the
 * repeated pieces, and all of them place by the left edge and the vertical middle, so one y lines
 * up a whole row. The returned layout exposes the same objects the panel holds. Sliding is wired
 * at the end, when every position and pivot is settled, because it moves the header and card away
 * from where they rest.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The settings: music and sound sliders, the control scheme, vibration, fullscreen and the camera's shake, Play Games, the tutorials, the keys and Back.</summary>
internal sealed class SettingsPanelLayout
{
    public SettingsUIPanel Panel { get; private init; }
    public Slider Music { get; private init; }
    public Slider Sound { get; private init; }
    public Toggle Swipe { get; private init; }
    public Toggle OnScreen { get; private init; }
    public Toggle Vibration { get; private init; }
    public Button PlayGames { get; private init; }
    public Button Tutorials { get; private init; }
    public Button Keys { get; private init; }
    public Button Back { get; private init; }

    public static SettingsPanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<SettingsUIPanel>(canvas, "Settings", "SettingsRoot");
        // the planet stays in view, a little dimmed, so the settings read clearly
        Paint(root, Palette.Backdrop.WithAlpha(0.35f));

        var header = Box(root, "Header", Top, new Vector2(0, -30), new Vector2(1040, 120), pivot: Top);
        Label(header, "Title", "Settings", Palette.HeadingSize * 1.35f, Palette.Text, bold: true);

        var body = kit.Card(root, "Body", Bottom, new Vector2(0, 30), new Vector2(1040, 880));
        body.GetComponent<UIRect>().Pivot = Bottom;

        // Label and slider are separate children of the card, so both calls must be given the same
        // y to stay on one line.
        RowLabel(body, "MusicLabel", "Music", -80);
        panel._musicSlider = VolumeSlider(body, "MusicSlider", -80);
        RowLabel(body, "SoundLabel", "Sound", -185);
        panel._soundSlider = VolumeSlider(body, "SoundSlider", -185);

        // The row is a box of its own, with its left-middle pivot on the row's line, so its
        // children use y 0 and move with it. The panel keeps this box, which lets label and
        // toggles be handled together.
        var controls = Box(body, "Controls", TopLeft, new Vector2(0, -295), new Vector2(1040, 100), pivot: LeftMiddle);
        RowLabel(controls, "ControlsLabel", "Controls", 0, LeftMiddle);
        var scheme = controls.AddComponent<ToggleGroup>();
        // The columns end where the other rows do: 300 + 320 = 620, a gap of 20, then 640 + 340 =
        // 980, the same right edge as the vibration toggle's 300 + 680.
        panel._touchToggle = Choice(controls, "SwipeToggle", "Swipe", new Vector2(300, 0), new Vector2(320, 88), round: true);
        panel._onScreenToggle = Choice(controls, "OnScreenToggle", "Buttons", new Vector2(640, 0), new Vector2(340, 88), round: true);
        // one scheme at a time: switching one on switches the other off
        panel._touchToggle.Group = scheme;
        panel._onScreenToggle.Group = scheme;
        panel._touchToggle.OnValueChanged += panel.OnToggleTouch;
        panel._onScreenToggle.OnValueChanged += panel.OnToggleOnScreen;
        panel._controlsRoot = controls;

        var vibration = Box(body, "Vibration", TopLeft, new Vector2(0, -405), new Vector2(1040, 100), pivot: LeftMiddle);
        RowLabel(vibration, "VibrationLabel", "Vibration", 0, LeftMiddle);
        panel._vibrationToggle = Choice(vibration, "VibrationToggle", "Buzz when the run ends", new Vector2(300, 0), new Vector2(680, 88), round: false);
        panel._vibrationToggle.OnValueChanged += panel.OnToggleVibration;
        panel._vibrationRoot = vibration;

        // a desktop's own: the window and the camera's shake (kept apart from the settings record)
        var display = Box(body, "Display", TopLeft, new Vector2(0, -515), new Vector2(1040, 100), pivot: LeftMiddle);
        RowLabel(display, "DisplayLabel", "Screen", 0, LeftMiddle);
        panel._fullscreenToggle = Choice(display, "FullscreenToggle", "Fullscreen", new Vector2(300, 0), new Vector2(320, 88), round: false);
        panel._fullscreenToggle.OnValueChanged += panel.OnToggleFullscreen;
        panel._shakeToggle = Choice(display, "ShakeToggle", "Camera shake", new Vector2(640, 0), new Vector2(340, 88), round: false);
        panel._shakeToggle.OnValueChanged += panel.OnToggleShake;

        // With left-middle pivots, x is each button's left edge: 60 to 460, 480 to 730 and 750 to
        // 980, leaving gaps of 20 and a margin of 60 on both sides of the 1040 card. A wider
        // button means shifting those after it.
        var playGames = kit.Button(body, "PlayGamesButton", SettingsUIPanel.SignInCaption, TopLeft, new Vector2(60, -630), new Vector2(400, 96), panel.OnClickGooglePlayGames, fontSize: Palette.SmallSize);
        playGames.GetComponent<UIRect>().Pivot = LeftMiddle;
        // The caption given above is only the starting text; the panel keeps the label so it can
        // be changed. Inactive objects are included because the root is inactive while it is being
        // built.
        panel._playGamesButtonText = playGames.Object.GetComponentInChildren<TextLabel>(includeInactive: true);
        var tutorials = kit.Button(body, "ShowTutorialsButton", "How to play", TopLeft, new Vector2(480, -630), new Vector2(250, 96), panel.OnClickShowTutorial, fontSize: Palette.SmallSize);
        tutorials.GetComponent<UIRect>().Pivot = LeftMiddle;
        var keys = kit.Button(body, "KeysButton", "Keys", TopLeft, new Vector2(750, -630), new Vector2(230, 96), panel.OnClickKeys, fontSize: Palette.SmallSize);
        keys.GetComponent<UIRect>().Pivot = LeftMiddle;

        var back = kit.Button(body, "BackButton", "Back", Bottom, new Vector2(0, 50), new Vector2(440, 108), panel.OnClickBack, primary: true);
        back.IsBackAction = true;

        // The card drops by 880 + 120 + 40 = 1040 to wait below the screen, and the header rises
        // by 120 + 160 = 280, so resizing either one adjusts its slide by itself.
        PanelWiring.SlidingFromEdges(panel, root, group, header, body, hidesPrevious: true);
        return new SettingsPanelLayout
        {
            Panel = panel, Music = panel._musicSlider, Sound = panel._soundSlider, Swipe = panel._touchToggle, OnScreen = panel._onScreenToggle,
            Vibration = panel._vibrationToggle, PlayGames = playGames, Tutorials = tutorials, Keys = keys, Back = back,
        };
    }

    /// <summary>
    /// Without an anchor the label hangs from the card's top left and y is negative; rows with
    /// their own box pass LeftMiddle and 0. The parameter is nullable because a Vector2 such as
    /// TopLeft cannot be a default argument.
    /// </summary>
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
        // Anchored to both sides of the slider, so the zero in SizeDelta means exactly the
        // parent's width, while 16 is the real height.
        track.GetComponent<UIRect>().SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)).SizeDelta = new Vector2(0, 16);
        Paint(track, Palette.Track, radius: 8);
        var fill = Node(track, "Fill");
        var fillRect = fill.AddComponent<UIRect>().Stretch();
        // Pulling the right anchor back to the left edge gives the fill no width, which matches
        // the slider's minimum; its top and bottom stay stretched to the track.
        fillRect.AnchorMax = new Vector2(0f, 1f);
        Paint(fill, Palette.Accent, radius: 8);
        // The centre pivot puts the knob's middle, not its left side, on the anchored point, so at
        // the minimum half of its 48 units hangs over the track's left end.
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

        // A child of the card, not of the slider, starting 10 units past the slider's right end at
        // 860.
        var percent = Label(body, name + "Value", "0%", Palette.SmallSize, Palette.TextDim, TopLeft, new Vector2(870, y), new Vector2(130, 64), TextAnchor.MiddleRight);
        percent.GetComponent<UIRect>().Pivot = LeftMiddle;
        // Turns the whole steps 0 to 10 into percent, so 7 reads 70%. The text changes only when
        // the event fires; until then it keeps the 0% it was made with.
        slider.OnValueChanged += v => percent.Text = $"{v * 10f:0}%";
        return slider;
    }

    /// <summary>A pill the player taps to choose: a dot (round) or a box (square) that fills amber while on, and its caption.</summary>
    private static Toggle Choice(SceneObject parent, string name, string caption, Vector2 at, Vector2 size, bool round)
    {
        var o = Box(parent, name, LeftMiddle, at, size, pivot: LeftMiddle);
        var image = Paint(o, Palette.Secondary, radius: size.Y * 0.5f, shadow: true);
        // The mark spans 26 to 70 and the caption starts at 86, 16 further on. The caption's width
        // of size.X - 100 then stops it 14 short of the pill's right end.
        var mark = Box(o, "Mark", LeftMiddle, new Vector2(26, 0), new Vector2(44, 44), pivot: LeftMiddle);
        // A radius of half the side makes a circle, 22 of 44 here and 13 of 26 for the check; the
        // smaller radii leave a square with rounded corners.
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
}
