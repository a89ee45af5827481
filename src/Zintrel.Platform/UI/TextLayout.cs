/*
 * Turns styled runs into positioned pieces ready to paint. Split cuts the runs into word, space
 * and newline atoms and measures the words and spaces, Flow gives the atoms a line and an x, and
 * Layout joins neighbours of one style on one line into pieces and shifts them for the alignment.
 * The atoms stay in text order throughout, and a line of -1 marks those that paint nothing. No
 * state outlives a call.
 */
using System.Numerics;
using System.Text;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>Breaks styled runs into lines that fit a box (at spaces and newlines) and aligns them.</summary>
/// <remarks>A word wider than the box gets a line of its own and overflows; spaces at a wrap are dropped.</remarks>
public static class TextLayout
{
    private enum Kind : byte { Word, Space, Newline }

    /// <summary>
    /// X counts from the start of the line, before alignment; Line stays -1 until Flow places the
    /// atom.
    /// </summary>
    private struct Atom
    {
        public string Text;
        public Kind Kind;
        public bool Bold, HasColor;
        public Color Color;
        public float Width;
        public float X;
        public int Line;
    }

    public static List<TextPiece> Layout(IReadOnlyList<TextRun> runs, bool baseBold, float size, Vector2 box,
        TextAnchor alignment, bool wrap, ITextMeasurer measurer)
    {
        var pieces = new List<TextPiece>();
        Layout(runs, baseBold, size, box, alignment, wrap, measurer, pieces);
        return pieces;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses one empties it first, as
    /// TextLabel does.
    /// </summary>
    public static void Layout(IReadOnlyList<TextRun> runs, bool baseBold, float size, Vector2 box,
        TextAnchor alignment, bool wrap, ITextMeasurer measurer, List<TextPiece> into)
    {
        var atoms = Split(runs, baseBold, size, measurer);
        if (atoms.Count == 0) return;
        var lineWidths = Flow(atoms, box.X, wrap);

        float lineHeight = measurer.LineHeight(size);
        // Relies on TextAnchor listing three columns per row: MiddleRight is 5, so row 1 and col
        // 2.
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float total = lineWidths.Count * lineHeight;
        // Text taller than the box makes top negative in the middle and lower rows, so it sticks
        // out above.
        float top = row switch { 0 => 0f, 1 => (box.Y - total) * 0.5f, _ => box.Y - total };

        var text = new StringBuilder();
        int i = 0;
        while (i < atoms.Count)
        {
            var first = atoms[i];
            // Newlines and the spaces dropped at a wrap or a line's end were never placed, so they
            // make no piece.
            if (first.Kind == Kind.Newline || first.Line < 0) { i++; continue; }
            text.Clear();
            float width = 0;
            int j = i;
            // one piece per stretch of one style on one line
            while (j < atoms.Count && atoms[j].Line == first.Line && atoms[j].Kind != Kind.Newline
                   && atoms[j].Bold == first.Bold && atoms[j].HasColor == first.HasColor && atoms[j].Color == first.Color)
            {
                text.Append(atoms[j].Text);
                width = atoms[j].X + atoms[j].Width - first.X;
                j++;
            }
            float lineWidth = lineWidths[first.Line];
            float left = col switch { 0 => 0f, 1 => (box.X - lineWidth) * 0.5f, _ => box.X - lineWidth };
            var offset = new Vector2(left + first.X, top + first.Line * lineHeight);
            into.Add(new TextPiece(text.ToString(), offset, width, first.Line, first.Bold, first.HasColor, first.Color));
            i = j;
        }
    }

    private static List<Atom> Split(IReadOnlyList<TextRun> runs, bool baseBold, float size, ITextMeasurer measurer)
    {
        var atoms = new List<Atom>();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            string s = run.Text ?? "";
            bool bold = run.Bold || baseBold;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\r') { i++; continue; }
                if (c == '\n') { atoms.Add(new Atom { Kind = Kind.Newline, Line = -1 }); i++; continue; }
                // Only ' ' is a space; a tab stays in its word. "Go now" gives a word, a space and
                // a word.
                bool space = c == ' ';
                int j = i + 1;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ') == space) j++;
                string part = s.Substring(i, j - i);
                atoms.Add(new Atom
                {
                    Text = part,
                    Kind = space ? Kind.Space : Kind.Word,
                    Bold = bold,
                    HasColor = run.HasColor,
                    Color = run.Color,
                    Width = measurer.Width(part, size, bold),
                    Line = -1,
                });
                i = j;
            }
        }
        return atoms;
    }

    /// <summary>Gives every placed atom its line and x; returns each line's width. Unplaced atoms keep line -1.</summary>
    private static List<float> Flow(List<Atom> atoms, float maxWidth, bool wrap)
    {
        var widths = new List<float>();
        int line = 0;
        float x = 0;
        int k = 0, n = atoms.Count;
        while (k < n)
        {
            if (atoms[k].Kind == Kind.Newline)
            {
                widths.Add(x);
                line++;
                x = 0;
                k++;
                continue;
            }
            int spaceStart = k;
            float spaceWidth = 0;
            while (k < n && atoms[k].Kind == Kind.Space) spaceWidth += atoms[k++].Width;
            int wordStart = k;
            // Words that touch across runs are summed and move as one, so a change of style inside
            // a word is no place to break.
            float wordWidth = 0;
            while (k < n && atoms[k].Kind == Kind.Word) wordWidth += atoms[k++].Width;
            if (wordStart == k) continue; // spaces at the end of a line take no room

            // Without x > 0 a too-wide word would leave an empty line before it; the 0.01 absorbs
            // float rounding. In a box of 100, with x at 60, a space of 5 and a word of 40, 105 >
            // 100.01 starts a new line.
            bool breakHere = wrap && x > 0 && x + spaceWidth + wordWidth > maxWidth + 0.01f;
            if (breakHere)
            {
                widths.Add(x);
                line++;
                x = 0;
            }
            else
            {
                for (int s = spaceStart; s < wordStart; s++) Place(atoms, s, ref x, line);
            }
            for (int w = wordStart; w < k; w++) Place(atoms, w, ref x, line);
        }
        // The last line has no break to close it, so there is one width more than there are
        // breaks, and text ending in a newline gets an empty last line.
        widths.Add(x);
        return widths;
    }

    private static void Place(List<Atom> atoms, int index, ref float x, int line)
    {
        var a = atoms[index];
        a.X = x;
        a.Line = line;
        // Atom is a struct, so the indexer gave a copy that must be written back.
        atoms[index] = a;
        x += a.Width;
    }
}
