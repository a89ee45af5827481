using System.Numerics;
using Raylib_cs;
using ZT.Platform.Loop;
using ZT.Platform.UI;
using RColor = Raylib_cs.Color;
using UColor = ZT.Platform.Rendering.Color;

using ZT.Desktop.Rendering;

namespace ZT.Desktop.UI;

/// <summary>Paints the widget draw list with raylib, on top of the 3D pass: rounded cards, shadows, fills, rich text, focus rings.</summary>
/// <remarks>
/// The draw list has its origin at the lower left, raylib at the upper left: <see cref="ToScreen(Rect)"/> is the one
/// place that flips y. Call <see cref="Load"/> after InitWindow, <see cref="Draw"/> inside BeginDrawing, <see cref="Unload"/> before CloseWindow.
/// </remarks>
public sealed class UIRenderer
{
    private const int ShadowLayers = 4;

    private readonly UIDrawList _list = new();
    private readonly RaylibTextMeasurer _measurer = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private float _screenHeight;
    private float _scale = 1f;
    private bool _scissor;
    private Rect _scissorRect;

    /// <summary>What the last <see cref="Draw"/> painted, bottom to top.</summary>
    public IReadOnlyList<UIDrawItem> LastItems => _list.Items;

    public ITextMeasurer Measurer => _measurer;

    public void Load() => Fonts.Preload();

    public void Unload()
    {
        Fonts.Unload();
        _textures.Clear(); // owned by whoever registered them
    }

    /// <summary>Lets images whose source has this key draw the texture (the caller keeps ownership).</summary>
    public void SetTexture(string key, Texture2D texture) => _textures[key] = texture;

    public void RemoveTexture(string key) => _textures.Remove(key);

    public void Draw(GameRuntime runtime, int screenWidth, int screenHeight)
    {
        if (runtime == null || screenWidth <= 0 || screenHeight <= 0) return;
        _list.Collect(runtime, new Vector2(screenWidth, screenHeight));
        _screenHeight = screenHeight;
        _scale = Canvas.ScaleFor(new Vector2(screenWidth, screenHeight));
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        var items = _list.Items;
        // raylib batches 2D shapes until the texture (shapes vs a font atlas) or the scissor changes:
        // each change is one more draw call
        int lastBatch = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var visible = item.Clipped ? item.Clip.Intersect(screen) : screen;
            if (visible.Width <= 0 || visible.Height <= 0 || !item.Rect.Inflated(16f * _scale).Overlaps(visible)) continue;
            int batch = (item.Kind == UIDrawKind.Text ? 1 : 0) | (item.Clipped ? 2 : 0);
            if (batch != lastBatch) { DrawStats.Add(); lastBatch = batch; }
            SetClip(item.Clipped ? item.Clip : (Rect?)null);
            switch (item.Kind)
            {
                case UIDrawKind.Rect: DrawImage(item); break;
                case UIDrawKind.Text: DrawText(item); break;
                case UIDrawKind.FocusOutline: DrawOutline(item); break;
            }
        }
        SetClip(null);
    }

    /// <summary>A draw-list rectangle (origin lower left) as a raylib rectangle (origin upper left).</summary>
    private Rectangle ToScreen(Rect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void SetClip(Rect? clip)
    {
        if (clip == null)
        {
            if (_scissor) { Raylib.EndScissorMode(); _scissor = false; }
            return;
        }
        if (_scissor && _scissorRect == clip.Value) return;
        if (_scissor) Raylib.EndScissorMode();
        var r = ToScreen(clip.Value);
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
        _scissorRect = clip.Value;
    }

    private void DrawImage(in UIDrawItem item)
    {
        var rect = ToScreen(item.Rect);
        float radius = MathF.Min(item.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (item.Shadow) DrawShadow(rect, radius, item.Alpha * item.Color.A);

        if (item.Shape != ImageShape.Rect)
        {
            DrawTriangle(rect, item.Shape, ToRaylib(item.Color));
            return;
        }
        if (item.Source != null && _textures.TryGetValue(item.Source.Key, out var texture))
        {
            DrawTexture(texture, rect, item);
            return;
        }
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                if (item.FillAmount <= 0f) return;
                rect.Width *= item.FillAmount;
                RoundedRect(rect, MathF.Min(radius, rect.Width * 0.5f), ToRaylib(item.Color));
                break;
            case FillMethod.Radial360:
                DrawRadial(rect, item);
                break;
            default:
                RoundedRect(rect, radius, ToRaylib(item.Color));
                break;
        }
    }

    /// <summary>A soft drop shadow: a few translucent rounded rectangles, each a little larger, a little lower.</summary>
    /// <remarks>
    /// Drawn as a core and rings, each pixel blended once with the darkness of all the layers over it rather than once
    /// per layer: the same picture for about a quarter of the fill, which is what a software rasteriser pays for.
    /// </remarks>
    private void DrawShadow(Rectangle rect, float radius, float alpha)
    {
        float spread = 3f * _scale;
        float drop = 6f * _scale;
        float layer = Byte(0.09f * alpha) / 255f;
        if (layer <= 0f) return;
        // one tessellation for the core and every ring, so their edges meet exactly
        int segments = Segments(radius + spread * ShadowLayers);
        var core = Grown(rect, spread, drop);
        Raylib.DrawRectangleRounded(core, Roundness(core, radius + spread), segments, Darkness(layer, ShadowLayers));
        for (int i = 1; i < ShadowLayers; i++)
        {
            // the band just outside layer i lies under the layers larger than it
            var inner = Grown(rect, spread * i, drop);
            Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, radius + spread * i), segments, spread, Darkness(layer, ShadowLayers - i));
        }
    }

    private static Rectangle Grown(Rectangle r, float grow, float drop) => new(r.X - grow, r.Y - grow + drop, r.Width + 2 * grow, r.Height + 2 * grow);

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    /// <summary>Black as dark as <paramref name="layers"/> layers of <paramref name="alpha"/> blended one over another.</summary>
    private static RColor Darkness(float alpha, int layers) => new RColor((byte)0, (byte)0, (byte)0, Byte(1f - MathF.Pow(1f - alpha, layers)));

    private static void DrawRadial(Rectangle rect, in UIDrawItem item)
    {
        if (item.FillAmount <= 0f) return;
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var color = ToRaylib(item.Color);
        if (item.FillAmount >= 1f)
        {
            Raylib.DrawCircleV(center, r, color);
            return;
        }
        // raylib measures angles clockwise on screen from +x; the sweep starts at the top
        float sweep = 360f * item.FillAmount;
        float start = item.FillClockwise ? -90f : -90f - sweep;
        Raylib.DrawCircleSector(center, r, start, start + sweep, Math.Max(8, (int)(64 * item.FillAmount)), color);
    }

    private static void DrawTexture(Texture2D texture, Rectangle rect, in UIDrawItem item)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (item.FillMethod == FillMethod.Horizontal)
        {
            source.Width *= item.FillAmount;
            rect.Width *= item.FillAmount;
        }
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, ToRaylib(item.Color));
    }

    private void DrawText(in UIDrawItem item)
    {
        var box = ToScreen(item.Rect);
        var pieces = item.LayoutText(_measurer);
        float size = item.FontSize;
        float lead = (_measurer.LineHeight(size) - size) * 0.5f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var font = Fonts.Get(size, piece.Bold || item.Bold);
            // whole pixels keep the glyphs crisp
            var at = new Vector2(MathF.Round(box.X + piece.Offset.X), MathF.Round(box.Y + piece.Offset.Y + lead));
            Raylib.DrawTextEx(font, piece.Text, at, size, Fonts.Spacing(font, size), ToRaylib(item.ColorOf(piece)));
        }
    }

    private void DrawOutline(in UIDrawItem item)
    {
        var rect = ToScreen(item.Rect);
        var color = ToRaylib(item.Color);
        float radius = MathF.Min(item.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleLinesEx(rect, item.LineWidth, color);
            return;
        }
        float roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, Segments(radius), item.LineWidth, color);
    }

    /// <summary>A triangle filling the rectangle, its tip at the middle of one side; raylib wants the corners counter-clockwise on screen.</summary>
    private static void DrawTriangle(Rectangle r, ImageShape shape, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        float left = r.X, right = r.X + r.Width, top = r.Y, bottom = r.Y + r.Height;
        float midX = r.X + r.Width * 0.5f, midY = r.Y + r.Height * 0.5f;
        var (a, b, c) = shape switch
        {
            ImageShape.TriangleUp => (new Vector2(midX, top), new Vector2(left, bottom), new Vector2(right, bottom)),
            ImageShape.TriangleDown => (new Vector2(midX, bottom), new Vector2(right, top), new Vector2(left, top)),
            ImageShape.TriangleLeft => (new Vector2(left, midY), new Vector2(right, bottom), new Vector2(right, top)),
            _ => (new Vector2(right, midY), new Vector2(left, top), new Vector2(left, bottom)),
        };
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void RoundedRect(Rectangle rect, float radius, RColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(rect, roundness, Segments(radius), color);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 4, 16);

    private static RColor ToRaylib(UColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
