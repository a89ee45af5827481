/*
 * Walks a raw name by text element, so that a letter with its combining marks counts once towards
 * the limit, and keeps only what may be shown.
 */
using System.Globalization;
using System.Text;

namespace ZT.Server;

/// <summary>A name as shown to every player: no control or formatting characters (no bidi tricks), spaces collapsed, clipped.</summary>
public static class PlayerName
{
    public static string Clean(string raw, int maxLength)
    {
        if (raw == null) return "";
        var sb = new StringBuilder();
        bool space = false;
        var e = StringInfo.GetTextElementEnumerator(raw.Normalize(NormalizationForm.FormC));
        int elements = 0;
        while (e.MoveNext() && elements < maxLength)
        {
            string el = e.GetTextElement();
            var cat = CharUnicodeInfo.GetUnicodeCategory(el, 0);
            // Tested before the categories, because tab and newline are control characters too:
            // "a\tb" becomes "a b", not "ab".
            if (char.IsWhiteSpace(el, 0))
            {
                // Held back until another element is kept, and never set while the result is
                // empty, which drops leading spaces.
                space = sb.Length > 0;
                continue;
            }
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            if (space) { sb.Append(' '); elements++; space = false; if (elements >= maxLength) break; }
            sb.Append(el);
            elements++;
        }
        return sb.ToString();
    }
}
