/*
 * Checks word wrapping, alignment, styled pieces and the refreshing of a label's layout. Mono
 * replaces real font metrics with fixed widths, so expected positions can be worked out by hand.
 * Text goes through RichText.Parse and then TextLayout.Layout, which returns pieces carrying a
 * line number, text, offset and weight; the label test calls the label's own Layout instead.
 */
using System.Numerics;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide (12 when bold), lines 20 px apart.</summary>
    private sealed class Mono : ITextMeasurer
    {
        /// <summary>
        /// Font size is ignored: "hello" is 50 wide at any size, and two bold characters are 24.
        /// </summary>
        public float Width(string text, float size, bool bold) => text.Length * (bold ? 12f : 10f);
        public float LineHeight(float size) => 20f;
    }

    /// <summary>
    /// At width 80, "one two" takes 70 and fits, while adding " three" would take 130, so the break
    /// falls there. Spaces at a break or at the end of the text are dropped.
    /// </summary>
    [Theory]
    [InlineData("one two three", 200f, true, "one two three")]
    [InlineData("one two three", 80f, true, "one two|three")]
    [InlineData("one two three", 40f, true, "one|two|three")]
    [InlineData("one two three", 40f, false, "one two three")]     // no wrapping: one long line
    [InlineData("a\nb c", 200f, true, "a|b c")]
    [InlineData("enormousword x", 50f, true, "enormousword|x")]    // too long for any line: overflows on its own
    [InlineData("trailing   ", 200f, true, "trailing")]
    public void Words_wrap_at_spaces_to_fit_the_box(string text, float width, bool wrap, string expectedLines)
    {
        var pieces = TextLayout.Layout(RichText.Parse(text), false, 20f, new Vector2(width, 200), TextAnchor.UpperLeft, wrap, new Mono());
        // A line may consist of several pieces, so they are joined by line number before
        // comparing.
        var lines = pieces.GroupBy(p => p.Line).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(p => p.Text)));
        Assert.Equal(expectedLines, string.Join("|", lines));
    }

    /// <summary>
    /// "hello" measures 50 by 20, which leaves 140 by 80 free in the 190 by 100 box; centring uses
    /// half of that (70, 40) and lower right all of it. Offsets count from the upper left corner,
    /// with y growing downwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 40f)]
    [InlineData(TextAnchor.LowerRight, 140f, 80f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float x, float y)
    {
        var piece = TextLayout.Layout(RichText.Parse("hello"), false, 20f, new Vector2(190, 100), anchor, true, new Mono()).Single();
        Assert.Equal(new Vector2(x, y), piece.Offset);
    }

    [Fact]
    public void Styled_runs_become_pieces_side_by_side_and_bold_measures_wider()
    {
        var pieces = TextLayout.Layout(RichText.Parse("ab<b>cd</b> ef"), false, 20f, new Vector2(500, 100), TextAnchor.UpperLeft, true, new Mono());
        // The third run keeps its leading space because it continues the same line. Offsets add up
        // the widths before each piece: 2 x 10 = 20, then 20 + 2 x 12 = 44.
        Assert.Equal(new[] { "ab", "cd", " ef" }, pieces.Select(p => p.Text));
        Assert.Equal(new[] { 0f, 20f, 44f }, pieces.Select(p => p.Offset.X));
        Assert.True(pieces[1].Bold);
    }

    [Fact]
    public void A_label_keeps_its_layout_until_the_text_or_the_box_changes()
    {
        var bed = new UIWorld();
        var label = UIKit.Label(bed.Canvas(), "Score", "10", 40f, UIStyle.Plain.Text, UIKit.Center, Vector2.Zero, Vector2.Zero);
        var mono = new Mono();
        var first = label.Layout(20f, new Vector2(100, 50), mono).Single();
        Assert.Equal("10", label.Layout(20f, new Vector2(100, 50), mono).Single().Text);
        // Size and box stay as they were, so the new text alone has to bring a new layout; a stale
        // one would still say "10".
        label.Text = "120";
        Assert.Equal("120", label.Layout(20f, new Vector2(100, 50), mono).Single().Text);
        // Here the text is unchanged since the last call and only the box grows, from 100 to 300
        // wide.
        Assert.NotEqual(first.Offset, label.Layout(20f, new Vector2(300, 50), mono).Single().Offset);
    }
}
