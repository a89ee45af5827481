/*
 * Walks the frame's draw list in order and appends ready-to-make calls to a buffer, which is
 * handed out as an array. One item can yield several calls, such as a shadow and its box or the
 * pieces of a text, or none when nothing of it would show. The add methods convert from the list's
 * lower-left origin to raylib's upper-left one, and clipping is stamped afterwards on the calls an
 * item added. Screen height and scale are fields set at the start of each recording, and the
 * helpers depend on them.
 */
using System.Numerics;
using Raylib_cs;
using ZT.Desktop.UI;
using ZT.Platform.Loop;
using ZT.Platform.UI;
using UColor = ZT.Platform.Rendering.Color;

namespace ZT.Bench;

/// <summary>Turns the frame's widget draw list into the plain raylib calls a small program would make to draw the same widgets.</summary>
/// <remarks>
/// Layout, fonts and screen placement are worked out here, untimed, so the bare side only makes the calls. Shadows are
/// one translucent rounded rectangle a little lower, not the renderer's soft layers.
/// </remarks>
internal sealed class WidgetRecorder
{
    private readonly UIDrawList _list = new();
    private readonly RaylibTextMeasurer _measurer = new();
    private readonly List<BareWidget> _calls = new(128);
    private float _screenHeight;
    private float _scale;

    /// <summary>Draw-list items that made at least one call in the last recording.</summary>
    public int Items { get; private set; }

    /// <summary>Batches raylib flushes for the last recording: one more each time shapes, text or the scissor change.</summary>
    public int Batches { get; private set; }

    /// <summary>
    /// The returned array is a copy, so it outlives the next recording, while the internal buffer
    /// and both counters start over each time. The calls keep the list's order, so later widgets
    /// cover earlier ones.
    /// </summary>
    public BareWidget[] Record(GameRuntime runtime, int width, int height)
    {
        _calls.Clear();
        Items = 0;
        Batches = 0;
        _list.Collect(runtime, new Vector2(width, height));
        _screenHeight = height;
        _scale = Canvas.ScaleFor(new Vector2(width, height));
        var screen = new Rect(0, 0, width, height);
        // No batch key is negative, so the first item that draws opens batch one.
        int lastBatch = -1;
        foreach (var item in _list.Items)
        {
            // what is off screen or clipped away is not drawn
            var visible = item.Clipped ? item.Clip.Intersect(screen) : screen;
            // The margin of 16 scaled units keeps an item whose box is just outside but whose
            // shadow, reaching 9 units below the box, may still show.
            if (visible.Width <= 0 || visible.Height <= 0 || !item.Rect.Inflated(16f * _scale).Overlaps(visible)) continue;
            int before = _calls.Count;
            switch (item.Kind)
            {
                case UIDrawKind.Rect: AddRect(item); break;
                case UIDrawKind.Text: AddText(item); break;
                case UIDrawKind.FocusOutline: AddOutline(item); break;
            }
            // An item that added no call, such as an empty bar or a fully transparent box, must
            // neither be counted nor break the current batch.
            if (_calls.Count == before) continue;
            Items++;
            // The key is 0 for shapes and 1 for text, plus 2 when clipped. An unclipped box, its
            // label and another box give 0, 1, 0, which is three batches.
            int batch = (item.Kind == UIDrawKind.Text ? 1 : 0) | (item.Clipped ? 2 : 0);
            if (batch != lastBatch) { Batches++; lastBatch = batch; }
            if (item.Clipped) ClipFrom(before, item.Clip);
        }
        return _calls.ToArray();
    }

    private void AddRect(in UIDrawItem item)
    {
        var rect = ToScreen(item.Rect);
        // A corner cannot be rounder than half the shorter side: a 40 by 20 box asking for 30 gets
        // 10.
        float radius = MathF.Min(item.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (item.Shadow)
        {
            // The shadow grows 3 scaled units on each side and drops by 6, since y runs downward
            // here. It is added before the box so that the box covers it.
            float grow = 3f * _scale;
            var shadow = new Rectangle(rect.X - grow, rect.Y - grow + 6f * _scale, rect.Width + 2 * grow, rect.Height + 2 * grow);
            Rounded(shadow, radius + grow, Black(0.3f * item.Alpha * item.Color.A));
        }
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                // An empty bar adds no fill, but a shadow added above stays.
                if (item.FillAmount <= 0f) return;
                rect.Width *= item.FillAmount;
                // The bar shrinks toward its left edge, and the radius is capped again for the new
                // width: 100 by 20 with radius 10, filled to 0.1, is 10 wide with radius 5.
                Rounded(rect, MathF.Min(radius, rect.Width * 0.5f), ToRaylib(item.Color));
                break;
            case FillMethod.Radial360:
                AddRadial(rect, item);
                break;
            default:
                Rounded(rect, radius, ToRaylib(item.Color));
                break;
        }
    }

    /// <summary>
    /// The disc is centred in the box with the shorter side as its diameter. A full or overfull
    /// amount becomes a plain circle, which needs no angles.
    /// </summary>
    private void AddRadial(Rectangle rect, in UIDrawItem item)
    {
        if (item.FillAmount <= 0f) return;
        var call = new BareWidget
        {
            Kind = item.FillAmount >= 1f ? BareWidgetKind.Circle : BareWidgetKind.Sector,
            Center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f),
            Radius = MathF.Min(rect.Width, rect.Height) * 0.5f,
            Color = ToRaylib(item.Color),
        };
        if (call.Kind == BareWidgetKind.Sector)
        {
            // raylib's angles run clockwise on screen from +x; the sweep starts at the top
            float sweep = 360f * item.FillAmount;
            // A quarter fill sweeps 90 degrees: from -90 to 0 clockwise, or from -180 to -90 the
            // other way, so the start angle stays the smaller one. Its 64 * 0.25 = 16 segments
            // stay above the floor of 8.
            call.StartAngle = item.FillClockwise ? -90f : -90f - sweep;
            call.EndAngle = call.StartAngle + sweep;
            call.Segments = Math.Max(8, (int)(64 * item.FillAmount));
        }
        _calls.Add(call);
    }

    private void AddText(in UIDrawItem item)
    {
        var box = ToScreen(item.Rect);
        var pieces = item.LayoutText(_measurer);
        float size = item.FontSize;
        // Half of what the line height leaves over the font size, so the glyphs sit in the middle
        // of their line: size 20 in a line of 26 moves down 3.
        float lead = (_measurer.LineHeight(size) - size) * 0.5f;
        foreach (var piece in pieces)
        {
            var font = Fonts.Get(size, piece.Bold || item.Bold);
            // Each laid-out piece becomes its own call, because weight and colour can differ
            // within one text. Positions are rounded to whole pixels.
            _calls.Add(new BareWidget
            {
                Kind = BareWidgetKind.Text,
                Font = font,
                Text = piece.Text,
                At = new Vector2(MathF.Round(box.X + piece.Offset.X), MathF.Round(box.Y + piece.Offset.Y + lead)),
                Size = size,
                Spacing = Fonts.Spacing(font, size),
                Color = ToRaylib(item.ColorOf(piece)),
            });
        }
    }

    private void AddOutline(in UIDrawItem item)
    {
        var rect = ToScreen(item.Rect);
        float radius = MathF.Min(item.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        _calls.Add(new BareWidget
        {
            Kind = BareWidgetKind.Outline,
            Rect = rect,
            Roundness = radius < 0.5f ? 0f : Roundness(rect, radius),
            Segments = Segments(radius),
            LineWidth = item.LineWidth,
            Color = ToRaylib(item.Color),
        });
    }

    /// <summary>
    /// Adds nothing for an empty or invisible rectangle; the unchanged call count is how the
    /// recording loop knows. Alpha is tested after conversion to a byte, so a very faint colour
    /// counts as invisible too.
    /// </summary>
    private void Rounded(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        _calls.Add(new BareWidget
        {
            Kind = BareWidgetKind.Rounded,
            Rect = rect,
            Roundness = radius < 0.5f ? 0f : Roundness(rect, radius),
            Segments = Segments(radius),
            Color = color,
        });
    }

    /// <summary>
    /// Covers the calls from index first to the end, those of the current item. The span writes
    /// straight into the list's own storage, so nothing may be added to the list while it is in
    /// use.
    /// </summary>
    private void ClipFrom(int first, Rect clip)
    {
        var r = ToScreen(clip);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls)[first..];
        foreach (ref var call in span)
        {
            call.Clipped = true;
            call.ClipX = (int)MathF.Floor(r.X);
            call.ClipY = (int)MathF.Floor(r.Y);
            call.ClipWidth = (int)MathF.Ceiling(r.Width);
            call.ClipHeight = (int)MathF.Ceiling(r.Height);
        }
    }

    // the draw list has its origin at the lower left, raylib at the upper left
    private Rectangle ToScreen(Rect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side: radius 5 on 40 by 20 gives 0.5.
    /// Callers pass 0 themselves below half a pixel, which also keeps a zero-sided outline from
    /// dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    /// <summary>
    /// One segment per 3 pixels of radius, within 4 to 16: radius 5 gives 4, 30 gives 10, and 48 or
    /// more gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 4, 16);

    private static Color Black(float alpha) => new((byte)0, (byte)0, (byte)0, Byte(alpha));

    private static Color ToRaylib(UColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 before the cut rounds to the nearest step, so 0.5 becomes 128; values outside 0
    /// to 1 are clamped, so 1.2 becomes 255 instead of wrapping.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
