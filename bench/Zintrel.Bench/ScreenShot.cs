using Raylib_cs;

namespace ZT.Bench;

/// <summary>Saves what has been drawn so far this frame as a PNG, to look at what a bench draws.</summary>
internal static class ScreenShot
{
    /// <summary>Set to a folder to have the render bench save one frame of each side there.</summary>
    public const string Variable = "ZINTREL_BENCH_SHOTS";

    /// <summary>Call inside BeginDrawing, before EndDrawing: after the swap the back buffer is undefined.</summary>
    public static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Console.Error.WriteLine($"render bench: saved {path}");
    }
}
