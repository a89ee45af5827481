/*
 * Works out the toast's opacity from its age, has the layout place it given the screen and the
 * runtime's obstacles, then paints the pill and its text over it. No fade state is kept between
 * calls, so the toast shows only in frames that call this.
 */
using System.Numerics;
using Raylib_cs;
using ZT.Desktop.Hosting;
using ZT.Desktop.UI;
using ZT.Platform.Loop;
using ZT.Platform.Services;
using ZT.Platform.UI;

namespace ZT.Desktop.Rendering;

/// <summary>Draws the current toast as a dark rounded pill where <see cref="ToastLayout"/> puts it, fading in and out.</summary>
internal static class ToastPill
{
    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.4f;

    private static readonly RaylibTextMeasurer Measurer = new();

    public static void Draw(ToastQueue queue, GameRuntime runtime, double now, int screenWidth, int screenHeight)
    {
        if (queue == null) return;
        string text = queue.Current(now);
        if (string.IsNullOrEmpty(text)) return;

        float age = (float)queue.Age(now);
        // Two ramps multiplied: at age 0.1 the fade-in gives 0.4, and with 0.1 s left the fade-out
        // gives 0.25.
        float alpha = Math.Clamp(age / FadeIn, 0f, 1f) * Math.Clamp(((float)ToastQueue.ShowSeconds - age) / FadeOut, 0f, 1f);
        if (alpha <= 0f) return;

        var screen = new Vector2(screenWidth, screenHeight);
        var avoid = runtime != null ? ToastLayout.Obstacles(runtime, screen) : new List<ZT.Platform.UI.Rect>();
        var place = ToastLayout.Place(text, screen, Measurer, avoid);
        // the layout's y runs up from the bottom; raylib's down from the top
        float top = screenHeight - (place.Box.Y + place.Box.Height);
        var box = new Rectangle(place.Box.X, top, place.Box.Width, place.Box.Height);
        // Roundness is a fraction of half the shorter side, so a wide box taller than 2.2 font
        // sizes keeps a corner radius of 1.1 font sizes; lower ones get fully round ends.
        Raylib.DrawRectangleRounded(box, MathF.Min(1f, place.FontSize * 2.2f / MathF.Max(1f, place.Box.Height)), 16, new Color(24, 26, 36, (int)(225 * alpha)));
        float px = place.FontSize;
        var font = UiBridge.Font(px, false);
        var white = new Color(255, 255, 255, (int)(255 * alpha));
        foreach (var piece in place.Lines)
            Raylib.DrawTextEx(font, piece.Text, new Vector2(box.X + place.Padding.X + piece.Offset.X, box.Y + place.Padding.Y + piece.Offset.Y),
                px, UiBridge.Spacing(font, px), white);
        DrawStats.Add(1 + place.Lines.Count);
    }
}
