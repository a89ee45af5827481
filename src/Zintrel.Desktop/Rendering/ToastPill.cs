using System.Numerics;
using Raylib_cs;
using ZT.Desktop.Hosting;
using ZT.Platform.Services;

namespace ZT.Desktop.Rendering;

/// <summary>Draws the current toast as a dark rounded pill near the bottom centre, fading in and out.</summary>
internal static class ToastPill
{
    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.4f;

    public static void Draw(ToastQueue queue, double now, int screenWidth, int screenHeight)
    {
        if (queue == null) return;
        string text = queue.Current(now);
        if (string.IsNullOrEmpty(text)) return;

        float age = (float)queue.Age(now);
        float alpha = Math.Clamp(age / FadeIn, 0f, 1f) * Math.Clamp(((float)ToastQueue.ShowSeconds - age) / FadeOut, 0f, 1f);
        if (alpha <= 0f) return;

        float px = Math.Clamp(screenHeight / 30f, 16f, 40f);
        var size = UiBridge.Measure(text, px, false);
        var pad = new Vector2(px * 1.1f, px * 0.55f);
        var box = new Rectangle(
            (screenWidth - size.X) / 2f - pad.X,
            screenHeight - screenHeight * 0.09f - size.Y - pad.Y * 2f,
            size.X + pad.X * 2f,
            size.Y + pad.Y * 2f);

        Raylib.DrawRectangleRounded(box, 1f, 16, new Color(24, 26, 36, (int)(225 * alpha)));
        var font = UiBridge.Font(px, false);
        Raylib.DrawTextEx(font, text, new Vector2(box.X + pad.X, box.Y + pad.Y), px, UiBridge.Spacing(font, px),
            new Color(255, 255, 255, (int)(255 * alpha)));
        DrawStats.Add(2);
    }
}
