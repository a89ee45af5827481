using Raylib_cs;
using ZT.Platform.Services;

namespace ZT.Desktop.Hosting;

/// <summary>The system clipboard through the window's GLFW connection; used from the frame thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
