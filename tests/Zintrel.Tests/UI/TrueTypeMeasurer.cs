/*
 * Computes text widths from TrueType files read by hand, so layout tests need no window or
 * graphics device. Desktop asks fc-match for a regular and a bold file once and parses each into a
 * Face. Width picks a loaded size, turns each character into a glyph through the Face's character
 * map, adds up truncated advances and scales the total. A Face reads its table offsets in its
 * constructor and afterwards only looks numbers up in the byte array.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using ZT.Platform.UI;

namespace ZT.Tests.UI;

/// <summary>Measures text as the desktop draws it: the same TTF files fontconfig picks, with raylib's arithmetic.</summary>
/// <remarks>
/// raylib loads a font at the nearest of a few pixel sizes at or above the asked one, keeps each glyph's advance
/// rounded down at that size (scaled by pixel height: ascent minus descent), and scales the sum to the asked size.
/// </remarks>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    // the desktop's loaded sizes and line spacing (Fonts, RaylibTextMeasurer)
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 128 };
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Lazy puts off running fc-match until Desktop is first read and shares the result; if the
    /// factory throws, the same exception comes back on later reads.
    /// </summary>
    private static readonly Lazy<TrueTypeMeasurer> Shared = new(() =>
        new TrueTypeMeasurer(FontFile("DejaVu Sans"), FontFile("DejaVu Sans:bold")));

    private readonly Face _regular, _bold;

    public static TrueTypeMeasurer Desktop => Shared.Value;

    /// <summary>
    /// A missing regular font throws, while a missing bold one falls back to the regular face, so
    /// bold text then measures as regular.
    /// </summary>
    public TrueTypeMeasurer(string regularFile, string boldFile)
    {
        _regular = new Face(File.ReadAllBytes(regularFile ?? throw new InvalidOperationException("no TTF font found with fc-match")));
        _bold = boldFile != null ? new Face(File.ReadAllBytes(boldFile)) : _regular;
    }

    public float Width(string text, float size, bool bold)
    {
        var face = bold ? _bold : _regular;
        // Starts at the largest size, which stays in use when the request exceeds 128. Sizes must
        // remain ascending, as the first match wins: 20 picks 24.
        int bucket = Sizes[^1];
        foreach (int s in Sizes) if (s >= size) { bucket = s; break; }
        // Descent is normally negative, so subtracting it adds the depth below the baseline. With
        // ascent 1900 and descent -500, size 24 gives 24 / 2400 = 0.01 pixels per font unit.
        float scale = bucket / (float)(face.Ascent - face.Descent);
        float sum = 0;
        // Runes keep a surrogate pair as one character, and null text measures 0.
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            int glyph = face.Glyph(rune.Value);
            if (glyph == 0) glyph = face.Glyph('?');
            // The cast truncates each glyph before adding: two advances of 12.5 pixels sum to 24,
            // not 25.
            sum += (int)(face.Advance(glyph) * scale);
        }
        return sum * (size / bucket);
    }

    public float LineHeight(float size) => size * LineSpacing;

    private static string FontFile(string pattern)
    {
        var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        using var p = Process.Start(info)!;
        // Reads to the end before waiting, because a child blocked on a full output pipe would
        // never exit.
        string file = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // Anything but an existing .ttf becomes null, which the constructor turns into an
        // exception or the bold fallback.
        return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
    }

    /// <summary>The few tables a width needs: hhea's ascent and descent, hmtx's advances, cmap's format 4.</summary>
    private sealed class Face
    {
        private readonly byte[] _data;
        /// <summary>
        /// _cmap stays 0 when no usable character map is found, and Glyph then returns 0 for
        /// everything.
        /// </summary>
        private readonly int _hmtx, _metrics, _cmap;
        public readonly short Ascent, Descent;

        public Face(byte[] data)
        {
            _data = data;
            int tables = U16(4);
            int hhea = 0;
            for (int i = 0; i < tables; i++)
            {
                // The table directory follows a 12-byte header in 16-byte records: tag at 0,
                // offset at 8.
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                if (tag == "hhea") hhea = offset;
                else if (tag == "hmtx") _hmtx = offset;
                else if (tag == "cmap") _cmap = FindUnicodeMap(offset);
            }
            Ascent = (short)U16(hhea + 4);
            Descent = (short)U16(hhea + 6);
            _metrics = U16(hhea + 34);
        }

        /// <summary>
        /// Glyphs past the last full metric share its advance, hence the clamp; each entry is 4
        /// bytes, advance first.
        /// </summary>
        public int Advance(int glyph) => U16(_hmtx + 4 * Math.Min(glyph, _metrics - 1));

        public int Glyph(int codepoint)
        {
            if (codepoint > 0xFFFF || _cmap == 0) return 0;
            int segX2 = U16(_cmap + 6);
            // segX2 is twice the segment count, so it is the byte length of each array. The extra
            // 2 skips the padding after the end codes.
            int ends = _cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2; s += 2)
            {
                // Segments are sorted by end code, so the first whose end reaches the codepoint
                // decides; if it starts later, the character is unmapped.
                if (codepoint > U16(ends + s)) continue;
                int start = U16(starts + s);
                if (codepoint < start) return 0;
                int range = U16(ranges + s);
                // Deltas wrap modulo 65536: codepoint 65 with delta -29 gives glyph 36.
                if (range == 0) return (codepoint + (short)U16(deltas + s)) & 0xFFFF;
                // The range offset counts from its own position in the file, so that address is
                // part of the sum.
                int g = U16(ranges + s + range + 2 * (codepoint - start));
                return g == 0 ? 0 : (g + (short)U16(deltas + s)) & 0xFFFF;
            }
            return 0;
        }

        private int FindUnicodeMap(int cmap)
        {
            int count = U16(cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(rec), encoding = U16(rec + 2);
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
                // Accepts only the Windows Unicode BMP map in format 4, the layout Glyph can walk.
                if (platform == 3 && encoding == 1 && U16(sub) == 4) return sub;
            }
            return 0;
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    }
}
