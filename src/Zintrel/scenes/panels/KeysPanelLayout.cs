/*
 * Builds the keys card once, under an inactive root, and hands the finished pieces to KeysUIPanel,
 * which receives the clicks. One loop lays out both the rebindable and the fixed rows; an action
 * index ties each rebindable row to its button, its caption and the number passed to OnClickKey.
 * Positions, sizes and pivots must be final before the closing PanelWiring call, because that call
 * records them as the resting place and moves the parts off screen.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The keys card over the settings: one row per key the game reads, a key button where it can change, Reset and Back.</summary>
internal sealed class KeysPanelLayout
{
    private const float RowPitch = 74f;

    public KeysUIPanel Panel { get; private init; }

    public static KeysPanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<KeysUIPanel>(canvas, "Keys", "KeysRoot");
        Paint(root, Palette.Backdrop.WithAlpha(0.35f));

        var header = Box(root, "Header", Top, new Vector2(0, -30), new Vector2(1040, 120), pivot: Top);
        Label(header, "Title", "Keys", Palette.HeadingSize * 1.35f, Palette.Text, bold: true);

        var body = kit.Card(root, "Body", Bottom, new Vector2(0, 30), new Vector2(1040, 880));
        body.GetComponent<UIRect>().Pivot = Bottom;

        // The last value is the action's index into names, _keyButtons and _keyCaptions, or -1 for
        // a key that cannot change. Indexes must be unique and cover 0 to 4, or a slot stays null
        // or the lookup throws.
        var rows = new (string what, string fixedKeys, int bindable)[]
        {
            ("Steer up", "Up arrow", 0), ("Steer down", "Down arrow", 1), ("Steer left", "Left arrow", 2), ("Steer right", "Right arrow", 3),
            ("Pause", "Esc", 4), ("Buttons: move, press", "Tab / Enter", -1), ("Fullscreen", "F11", -1), ("Frame stats line", "F3", -1),
        };
        var names = new[] { "UpKey", "DownKey", "LeftKey", "RightKey", "PauseKey" };
        panel._keyButtons = new Button[names.Length];
        panel._keyCaptions = new TextLabel[names.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down by 74 from -70, so the eighth sits at -588 and the hint below takes
            // the next step, -662. The left-middle pivots make y the centre line shared by label,
            // keys and button.
            float y = -70 - i * RowPitch;
            var (what, fixedKeys, bindable) = rows[i];
            var label = Label(body, "Action" + i, what, Palette.SmallSize, Palette.Text, TopLeft, new Vector2(50, y), new Vector2(400, 64), TextAnchor.MiddleLeft, bold: true);
            label.GetComponent<UIRect>().Pivot = LeftMiddle;
            var keys = Label(body, "Fixed" + i, bindable >= 0 ? fixedKeys + "  or" : fixedKeys, Palette.SmallSize, Palette.TextDim, TopLeft, new Vector2(460, y), new Vector2(250, 64), TextAnchor.MiddleLeft);
            keys.GetComponent<UIRect>().Pivot = LeftMiddle;
            if (bindable < 0) continue;
            // Declared inside the loop, so each click handler keeps its own action; capturing i
            // instead would leave every handler with the final count, 8.
            int action = bindable;
            var button = kit.Button(body, names[action], "", TopLeft, new Vector2(730, y), new Vector2(250, 64), () => panel.OnClickKey(action), fontSize: Palette.SmallSize);
            button.GetComponent<UIRect>().Pivot = LeftMiddle;
            panel._keyButtons[action] = button;
            // The root is still inactive here, so the search for the caption has to include
            // inactive objects.
            panel._keyCaptions[action] = button.Object.GetComponentInChildren<TextLabel>(includeInactive: true);
        }

        panel._hint = Label(body, "Hint", KeysUIPanel.Hint, Palette.SmallSize, Palette.TextDim, TopLeft, new Vector2(50, -70 - rows.Length * RowPitch), new Vector2(940, 64), TextAnchor.MiddleLeft);
        panel._hint.GetComponent<UIRect>().Pivot = LeftMiddle;

        kit.Button(body, "ResetKeysButton", "Reset keys", BottomLeft, new Vector2(60, 40), new Vector2(340, 100), panel.OnClickReset, fontSize: Palette.SmallSize);
        var back = kit.Button(body, "BackButton", "Back", BottomRight, new Vector2(-60, 40), new Vector2(340, 100), panel.OnClickBack, primary: true);
        back.IsBackAction = true;
        panel._backButton = back;

        PanelWiring.SlidingFromEdges(panel, root, group, header, body, hidesPrevious: true);
        return new KeysPanelLayout { Panel = panel };
    }
}
