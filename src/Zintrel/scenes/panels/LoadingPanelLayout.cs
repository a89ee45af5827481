/*
 * Builds the loading screen on a canvas of its own under the given parent, so its sort order is
 * independent of the canvas the other panels share. The panel component and the returned layout
 * both hold the same bar image, so a change made through one shows in the other. It is wired as a
 * still, non-stackable panel, with no moving parts to set up.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI.Common;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The loading panel: the title and a progress bar on an opaque backdrop, above every other canvas.</summary>
internal sealed class LoadingPanelLayout
{
    public LoadingUIPanel Panel { get; private init; }
    public Image Progress { get; private init; }

    public static LoadingPanelLayout Build(SceneObject parent)
    {
        var canvas = Canvas("LoadingCanvas", sortOrder: 50, parent: parent);
        var (panel, panelRoot, group) = PanelWiring.Open<LoadingUIPanel>(canvas, "Loading", "LoadingPanel");
        Paint(panelRoot, Palette.Backdrop);
        group.BlocksRaycasts = true;

        Label(panelRoot, "Title", "ZINTREL", Palette.TitleSize * 1.2f, Palette.Accent, Center, new Vector2(0, 120), new Vector2(1200, 180), bold: true);
        Label(panelRoot, "Hint", "Loading", Palette.BodySize, Palette.TextDim, Center, new Vector2(0, -20), new Vector2(800, 60));

        var track = Box(panelRoot, "ProgressTrack", Center, new Vector2(0, -110), new Vector2(720, 28));
        Paint(track, Palette.Track, radius: 14);
        var fill = Fill(track, "ProgressFill");
        var bar = Paint(fill, Palette.Accent, radius: 14);
        // The fill object spans the whole track, and FillAmount decides how much of it is drawn;
        // progress therefore needs no resizing, and 0 starts the bar empty.
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        PanelWiring.Still(panel, panelRoot, stackable: false);
        panel._progressImage = bar;
        panel._canvasGroup = group;
        return new LoadingPanelLayout { Panel = panel, Progress = bar };
    }
}
