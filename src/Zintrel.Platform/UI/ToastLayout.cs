using System.Numerics;
using ZT.Platform.Loop;

namespace ZT.Platform.UI;

/// <summary>Where a toast shows: a pill of wrapped lines, near the bottom by choice, moved up or down so it never covers a live widget.</summary>
/// <remarks>Screen pixels, origin at the lower left. The host that draws toasts and the tests that check them both ask here.</remarks>
public static class ToastLayout
{
    // the usual spot: the pill's bottom this far above the window's bottom
    public const float PreferredBottom = 0.09f;

    /// <summary>The pill's text size for a window.</summary>
    public static float FontPixels(Vector2 screen) => Math.Clamp(Math.Min(screen.Y / 30f, screen.X / 40f), 14f, 40f);

    /// <summary>The pill's box and its text laid out inside it (offsets from the box's upper-left corner).</summary>
    public readonly record struct Placement(Rect Box, float FontSize, Vector2 Padding, IReadOnlyList<TextPiece> Lines);

    /// <summary>The rectangles of the live widgets a toast must leave uncovered, in screen pixels.</summary>
    public static List<Rect> Obstacles(GameRuntime runtime, Vector2 screen)
    {
        var widgets = new List<Selectable>();
        runtime.UI.GetWidgets(widgets);
        var rects = new List<Rect>(widgets.Count);
        foreach (var w in widgets)
        {
            // a scroll view or a full-window catcher is a surface, not a button
            if (w is ScrollView || !w.IsInteractableInHierarchy) continue;
            var r = w.GetComponent<UIRect>();
            if (r == null) continue;
            var box = r.GetScreenRect(screen);
            if (box.Width >= screen.X * 0.98f && box.Height >= screen.Y * 0.98f) continue;
            rects.Add(box);
        }
        return rects;
    }

    public static Placement Place(string text, Vector2 screen, ITextMeasurer measurer, IReadOnlyList<Rect> avoid)
    {
        float px = FontPixels(screen);
        var pad = new Vector2(px * 1.1f, px * 0.55f);
        float maxText = MathF.Max(px * 4f, MathF.Min(screen.X * 0.9f, px * 28f) - pad.X * 2f);
        var runs = new[] { new TextRun(text ?? "") };
        var measured = TextLayout.Layout(runs, false, px, new Vector2(maxText, 0), TextAnchor.UpperLeft, true, measurer);
        float width = 0;
        int lines = 0;
        foreach (var p in measured)
        {
            width = MathF.Max(width, p.Offset.X + p.Width);
            lines = Math.Max(lines, p.Line + 1);
        }
        var textSize = new Vector2(MathF.Ceiling(width), lines * measurer.LineHeight(px));
        var pieces = TextLayout.Layout(runs, false, px, textSize, TextAnchor.MiddleCenter, true, measurer);
        var size = textSize + pad * 2f;
        float margin = MathF.Max(8f, px * 0.5f);
        float preferred = screen.Y * PreferredBottom;
        float lowest = margin, highest = screen.Y - size.Y - margin;
        // the centre first, then either side, at the nearest free height above or below the usual spot
        Span<float> xs = stackalloc float[] { (screen.X - size.X) * 0.5f, margin, screen.X - size.X - margin };
        for (float d = 0f; d <= screen.Y; d += 4f)
        {
            float up = preferred + d, down = preferred - d;
            if (up > highest && down < lowest) break;
            for (int side = 0; side < (d == 0f ? 1 : 2); side++)
            {
                float y = side == 0 ? up : down;
                if (y > highest || y < lowest) continue;
                foreach (float x in xs)
                {
                    var box = new Rect(x, y, size.X, size.Y);
                    if (!Covers(box, avoid)) return new Placement(box, px, pad, pieces);
                }
            }
        }
        return new Placement(new Rect(xs[0], preferred, size.X, size.Y), px, pad, pieces);
    }

    private static bool Covers(Rect box, IReadOnlyList<Rect> avoid)
    {
        for (int i = 0; i < avoid.Count; i++)
            if (box.Overlaps(avoid[i])) return true;
        return false;
    }
}
