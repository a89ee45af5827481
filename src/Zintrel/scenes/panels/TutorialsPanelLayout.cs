/*
 * Builds the tutorial card: a scroll view holding the pages side by side, a row of dots and three
 * buttons that call TutorialsUIPanel. The number of pages in TutorialPages.All sets both the
 * content's width and the number of dots, so adding a page needs no change here. The panel and the
 * PageDots component share one ScrollView, the panel also hearing when a drag ends. The slide-in
 * is wired after all placing is done, since it shifts the header and card off screen.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The tutorials: the pages in a horizontal scroll view, dots for the page on show, Previous, Next and the close button.</summary>
internal sealed class TutorialsPanelLayout
{
    /// <summary>
    /// Both the scroll view's window and each page use this size, so exactly one page fills the
    /// view at rest.
    /// </summary>
    public static readonly Vector2 PageSize = new(1120, 520);

    public TutorialsUIPanel Panel { get; private init; }
    public ScrollView Pages { get; private init; }
    public Button Previous { get; private init; }
    public Button Next { get; private init; }
    public Button Close { get; private init; }

    public static TutorialsPanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<TutorialsUIPanel>(canvas, "Tutorials", "TutorialsRoot");
        Paint(root, Palette.Backdrop.WithAlpha(0.35f));

        var header = Box(root, "Header", Top, new Vector2(0, -PanelWiring.Edge), new Vector2(1200, 140), pivot: Top);
        Label(header, "Title", "How to play", Palette.HeadingSize * 1.35f, Palette.Text, bold: true);

        var body = kit.Card(root, "Body", Bottom, new Vector2(0, PanelWiring.Edge), new Vector2(1200, 800));
        body.GetComponent<UIRect>().Pivot = Bottom;

        var view = Box(body, "Pages", Top, new Vector2(0, -30), PageSize, pivot: Top);
        var scroll = view.AddComponent<ScrollView>();
        var pages = TutorialPages.All;
        // One page width per page, so three pages would make 3360. Anchor and pivot are both at
        // the left, so at position zero the first page is the one in view.
        var content = Box(view, "Content", LeftMiddle, Vector2.Zero, new Vector2(PageSize.X * pages.Length, PageSize.Y), pivot: LeftMiddle);
        scroll.Content = content.GetComponent<UIRect>();
        for (int i = 0; i < pages.Length; i++) TutorialPages.Page(content, i, pages[i], PageSize);

        Dots(body, scroll, pages.Length);

        var previous = kit.Button(body, "PreviousButton", "Previous", BottomLeft, new Vector2(60, 50), new Vector2(300, 100), panel.OnClickPrevious);
        var close = kit.Button(body, "CloseButton", "Got it", Bottom, new Vector2(0, 50), new Vector2(380, 100), panel.OnClickBack, primary: true);
        close.IsBackAction = true;
        var next = kit.Button(body, "NextButton", "Next", BottomRight, new Vector2(-60, 50), new Vector2(300, 100), panel.OnClickNext);

        panel._scrollRect = scroll;
        scroll.OnDragEnded += panel.OnDragEnded;
        panel._closeButton = close;
        panel._previousButton = previous;
        panel._nextButton = next;
        // The card waits 800 + 120 + 40 = 960 lower, moving from 40 to -920, which leaves its top
        // 120 below the screen's edge.
        PanelWiring.SlidingFromEdges(panel, root, group, header, body, hidesPrevious: true);
        return new TutorialsPanelLayout { Panel = panel, Pages = scroll, Previous = previous, Next = next, Close = close };
    }

    private static void Dots(SceneObject body, ScrollView scroll, int count)
    {
        const float size = 18f, gap = 16f;
        var row = Box(body, "PageDots", Bottom, new Vector2(0, 190), new Vector2(count * (size + gap), size));
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // Spreads the dots evenly about the row's centre: four dots with a step of 34 land at
            // -51, -17, 17 and 51, and a single dot at 0.
            float x = (i - (count - 1) * 0.5f) * (size + gap);
            dots[i] = Paint(Box(row, $"Dot{i}", Center, new Vector2(x, 0), new Vector2(size, size)), Palette.Track, radius: size * 0.5f);
        }
        // The dots are passed in page order, left to right, and all start in the unlit colour. The
        // pager gets the scroll view itself, so the panel does not have to pass it the current
        // page.
        var pager = row.AddComponent<PageDots>();
        pager._scrollView = scroll;
        pager._dots = dots;
        pager._litColor = Palette.Accent;
        pager._unlitColor = Palette.Track;
    }
}
