using System.Globalization;
using System.Text;

namespace ZT.Platform.Diagnostics;

/// <summary>
/// A text the game did not write itself (a push sender, a configuration value, a file name, the OS user's name)
/// as it may reach the log, a terminal or the screen: one line, no terminal controls, a sane length.
/// </summary>
public static class OutsideText
{
    public const int MaxLength = 200;

    private const string Ellipsis = "...";

    /// <summary>
    /// <paramref name="text"/> with every control character shown as an escape (\n, \u001B, ...) and cut to
    /// at most <paramref name="maxLength"/> characters, ending in "..." when cut.
    /// </summary>
    /// <remarks>Reads no more of the text than it shows: a 20 MB text costs as little as a short one.</remarks>
    public static string Clip(string text, int maxLength = MaxLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, Ellipsis.Length + 1);
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxLength && !NeedsEscape(text)) return text;

        var shown = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        // the length up to the last whole unit that still leaves room for the ellipsis
        int fitsWithEllipsis = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(c).Append(text[++i]);
            }
            else if (IsControl(c))
            {
                shown.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                });
            }
            else
            {
                shown.Append(c);
            }

            if (shown.Length > maxLength)
            {
                shown.Length = fitsWithEllipsis;
                return shown.Append(Ellipsis).ToString();
            }
            if (shown.Length <= maxLength - Ellipsis.Length) fitsWithEllipsis = shown.Length;
        }
        return shown.ToString();
    }

    /// <summary>True when <paramref name="text"/> holds nothing <see cref="Clip"/> would have to escape.</summary>
    public static bool IsPrintable(string text) => text == null || !NeedsEscape(text);

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (IsControl(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// What can move a terminal's cursor, colour it, start a line or turn the text around: C0 and C1 controls,
    /// the Unicode line and paragraph separators, the direction overrides, and a surrogate without its pair.
    /// </summary>
    private static bool IsControl(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069';
}
