/*
 * Scans the text once from left to right, collecting plain characters in a buffer while a bold
 * depth and a stack of colours hold the current style. TryTag recognizes a tag at a '<', and Flush
 * turns the buffer into a run before the tag changes the style. Strip goes through the same
 * parser, so both agree on what counts as a tag. Parsing state lives within one call; only the
 * caller's list carries over between calls.
 */
using System.Text;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>Splits text with &lt;b&gt; and &lt;color=#rrggbb[aa]&gt; tags into styled runs; any other tag stays as written.</summary>
public static class RichText
{
    private enum Tag { BoldOpen, BoldClose, ColorOpen, ColorClose }

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/>; neighbouring runs of one style are merged.</summary>
    public static void Parse(string text, List<TextRun> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        // most texts carry no tags (scores, countdowns): one run of the text itself, nothing allocated
        if (text.IndexOf('<') < 0)
        {
            into.Add(new TextRun(text));
            return;
        }
        var pending = new StringBuilder(text.Length);
        var colors = new List<Color>(2);
        int bold = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag, out var color))
            {
                // a closing tag with nothing open is just text
                bool applies = tag switch
                {
                    Tag.BoldClose => bold > 0,
                    Tag.ColorClose => colors.Count > 0,
                    _ => true,
                };
                if (applies)
                {
                    // The buffered text was read under the old style, so it must become a run
                    // before the switch changes bold or colors.
                    Flush(pending, bold > 0, colors, into);
                    switch (tag)
                    {
                        // A depth rather than a flag: after two opens and one close, text is still
                        // bold.
                        case Tag.BoldOpen: bold++; break;
                        case Tag.BoldClose: bold--; break;
                        case Tag.ColorOpen: colors.Add(color); break;
                        case Tag.ColorClose: colors.RemoveAt(colors.Count - 1); break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            // Only the '<' itself is consumed when no tag applies, so a real tag further on, even
            // one starting before the '>' that TryTag found, is still seen.
            pending.Append(text[i]);
            i++;
        }
        Flush(pending, bold > 0, colors, into);
    }

    /// <summary>The text without the tags that <see cref="Parse(string)"/> understands.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    private static void Flush(StringBuilder pending, bool bold, List<Color> colors, List<TextRun> into)
    {
        if (pending.Length == 0) return;
        Color? color = colors.Count > 0 ? colors[^1] : null;
        var run = new TextRun(pending.ToString(), bold, color);
        pending.Clear();
        // Tags that enclose nothing leave two neighbours of one style, so the new run is joined to
        // the last one; that may be a run already in the list when Parse was called.
        if (into.Count > 0 && into[^1].SameStyle(run))
            into[^1] = new TextRun(into[^1].Text + run.Text, bold, color);
        else
            into.Add(run);
    }

    private static bool TryTag(string text, int start, out int end, out Tag tag, out Color color)
    {
        tag = default;
        color = Color.White;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldOpen; return true; }
        if (inner.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldClose; return true; }
        if (inner.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColorClose; return true; }
        const string prefix = "color=";
        if (!inner.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var value = inner[prefix.Length..].Trim().Trim('"').Trim('\'');
        // The length counts the '#': 7 for six hex digits, 9 when two alpha digits follow.
        if (value.Length != 7 && value.Length != 9) return false;
        if (!Color.TryParseHex(value.ToString(), out color)) return false;
        tag = Tag.ColorOpen;
        return true;
    }
}
