using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace ZT.Desktop.UI;

/// <summary>The system's sans-serif TTF (regular and bold) at a few pixel sizes, found with fc-match; raylib's built-in font when there is none.</summary>
/// <remarks>Needs the window: call after InitWindow. Each size is loaded the first time it is asked for.</remarks>
public static class Fonts
{
    // text is drawn at the nearest loaded size at or above the asked one, scaled down bilinearly
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 128 };

    // ASCII, plus the few typographic marks texts use; '?' is what raylib draws for anything else
    private const string Extra = "…•×·–—°’“”★✓";

    private static readonly Dictionary<int, Font> _loaded = new();
    private static readonly object _locateLock = new();
    private static volatile bool _located;
    private static string _regularFile, _boldFile;
    private static int[] _codepoints;

    /// <summary>True when no TTF was found and raylib's built-in font draws everything.</summary>
    public static bool UsingFallback
    {
        get
        {
            Locate();
            return _regularFile == null;
        }
    }

    public static Font Get(float pixelSize, bool bold)
    {
        Locate();
        string file = bold ? _boldFile ?? _regularFile : _regularFile;
        // fonts live in GL textures: without a window there is only the built-in font
        if (file == null || !Raylib.IsWindowReady()) return Raylib.GetFontDefault();
        int size = Bucket(pixelSize);
        int key = bold ? -size : size;
        if (_loaded.TryGetValue(key, out var font)) return font;
        font = Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _loaded[key] = font;
        return font;
    }

    /// <summary>Width and height of <paramref name="text"/> drawn with <see cref="Get"/> at <paramref name="pixelSize"/>.</summary>
    public static Vector2 Measure(string text, float pixelSize, bool bold)
    {
        var font = Get(pixelSize, bold);
        return Raylib.MeasureTextEx(font, text ?? "", pixelSize, Spacing(font, pixelSize));
    }

    /// <summary>The spacing argument of DrawTextEx for this font: the built-in bitmap font needs a gap, TTF advances include it.</summary>
    public static float Spacing(Font font, float pixelSize) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? MathF.Max(1f, pixelSize / 10f) : 0f;

    /// <summary>Loads the common sizes up front so the first menu does not stutter.</summary>
    public static void Preload()
    {
        Get(32, false);
        Get(48, false);
        Get(48, true);
        Get(64, true);
    }

    public static void Unload()
    {
        int builtIn = (int)Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _loaded.Values)
            if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
        _loaded.Clear();
    }

    private static int Bucket(float pixelSize)
    {
        foreach (int s in Sizes) if (s >= pixelSize) return s;
        return Sizes[^1];
    }

    /// <summary>Finds the font files (fc-match runs twice); safe from any thread, so the host can do it while the window opens.</summary>
    public static void Locate()
    {
        lock (_locateLock)
        {
            if (_located) return;
            var points = new List<int>();
            for (int c = 32; c < 127; c++) points.Add(c);
            foreach (char c in Extra) points.Add(c);
            _codepoints = points.ToArray();
            _regularFile = FontFile("DejaVu Sans") ?? FontFile("sans-serif");
            _boldFile = FontFile("DejaVu Sans:bold") ?? FontFile("sans-serif:bold");
            if (_regularFile == null) Console.Error.WriteLine("no TTF font found with fc-match; using raylib's built-in font");
            _located = true;
        }
    }

    /// <summary>The TTF file fontconfig picks for a pattern, or null (no fc-match, or not a TrueType file).</summary>
    private static string FontFile(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            bool usable = file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fc-match is not installed
        }
    }
}
