/*
 * Checks the parsing of bold and colour tags into styled runs, and the stripping of those tags.
 * Expected runs are written as one compact string; Describe and Hex turn the parsed runs into the
 * same notation, so a single string comparison covers text, weight, colour and order.
 */
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text|b|#rrggbbaa" ("-" for no colour), separated by " / ".</summary>
    [Theory]
    [InlineData("plain", "plain|-|-")]
    [InlineData("<b>Bold</b> text", "Bold|b|- / ' text'|-|-")]
    [InlineData("<color=#ff0000ff>red</color>", "red|-|#ff0000ff")]
    [InlineData("<color=#00ff00>six digits</color>", "six digits|-|#00ff00ff")]
    [InlineData("<color=#a52a2aff><b>both</b></color>!", "both|b|#a52a2aff / !|-|-")]
    [InlineData("<color=#ff0000ff>a<color=#0000ffff>b</color>c</color>", "a|-|#ff0000ff / b|-|#0000ffff / c|-|#ff0000ff")]
    [InlineData("<i>kept</i>", "<i>kept</i>|-|-")]
    [InlineData("a < b > c", "a < b > c|-|-")]
    [InlineData("</b>stray close", "</b>stray close|-|-")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>|-|-")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>|-|-")]
    [InlineData("<B>Upper</B>", "Upper|b|-")]
    [InlineData("<b>open to the end", "open to the end|b|-")]
    [InlineData("<b></b>", "")]
    public void Tags_split_text_into_styled_runs(string text, string expected)
    {
        // Unknown, malformed or stray tags must come back as literal text, an unclosed tag lasts
        // to the end, and an empty tag pair yields no run at all.
        var runs = RichText.Parse(text);
        Assert.Equal(expected, string.Join(" / ", runs.Select(Describe)));
    }

    [Fact]
    public void Strip_leaves_what_the_player_reads()
    {
        // The <i> survives because it is not a supported tag and so counts as text.
        Assert.Equal("Score: 120 <i>", RichText.Strip("<b>Score:</b> <color=#ffb703ff>120</color> <i>"));
    }

    private static string Describe(TextRun r)
    {
        // Quotes make a space at either edge visible: " text" is written as ' text'.
        string text = r.Text.StartsWith(' ') || r.Text.EndsWith(' ') ? $"'{r.Text}'" : r.Text;
        return $"{text}|{(r.Bold ? "b" : "-")}|{(r.HasColor ? Hex(r.Color) : "-")}";
    }

    /// <summary>
    /// Channels are floats scaled by 255. Rounding matters because a value such as 165 may come
    /// back as 164.99999, which a plain cast would turn into a4 instead of a5.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}";
}
