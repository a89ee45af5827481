using ZT.Platform.Diagnostics;

namespace ZT.Platform.Tests.Services;

public class OutsideTextTests
{
    public static TheoryData<string, string> Cleaned => new()
    {
        { null, "" },
        { "zintrel-team", "zintrel-team" },
        { "Zoë 🐍 /topics/news", "Zoë 🐍 /topics/news" },
        // a forged log line and a terminal colour stay visible as what they are, on the one line
        { "x\n[runtime] forged\r\n", "x\\n[runtime] forged\\r\\n" },
        { "\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m" },
        { "tab\there\0end\u007f\u0085", "tab\\there\\u0000end\\u007F\\u0085" },
        // text turned around by a direction override, and the line breaks a terminal does not count as controls
        { "abc\u202Eexe.txt", "abc\\u202Eexe.txt" },
        { "one\u2028two\u2029", "one\\u2028two\\u2029" },
    };

    [Theory, MemberData(nameof(Cleaned))]
    public void Control_characters_are_shown_escaped_and_everything_else_is_kept(string text, string shown) =>
        Assert.Equal(shown, OutsideText.Clip(text));

    [Fact]
    public void Half_a_surrogate_pair_is_shown_escaped() =>
        // not in the table above: the test runner would turn it into a replacement character on the way
        Assert.Equal("half \\uD83D pair", OutsideText.Clip("half \uD83D pair"));

    [Theory]
    [InlineData(200, 200)]
    [InlineData(201, 200)]
    [InlineData(20_000_000, 200)]
    public void A_long_text_is_cut_to_the_limit_with_an_ellipsis(int length, int shownLength)
    {
        string shown = OutsideText.Clip(new string('x', length));
        Assert.Equal(shownLength, shown.Length);
        Assert.Equal(length > 200, shown.EndsWith("...", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cut_never_splits_an_escape_or_a_pair_of_surrogates()
    {
        foreach (string unit in new[] { "\u001b", "🐍" })
            for (int lead = 0; lead < 12; lead++)
            {
                string shown = OutsideText.Clip(new string('a', lead) + string.Concat(Enumerable.Repeat(unit, 10)), 16);
                Assert.InRange(shown.Length, 1, 16);
                Assert.EndsWith("...", shown);
                string body = shown[..^3];
                Assert.DoesNotContain('\u001b', body);
                // what is left is whole escapes and whole pairs only
                Assert.Equal(body, OutsideText.Clip(body.Replace("\\u001B", "\u001b"), 100));
                Assert.False(char.IsHighSurrogate(body[^1]));
            }
    }

    [Fact]
    public void A_limit_can_be_asked_for()
    {
        Assert.Equal("abcdefg...", OutsideText.Clip("abcdefghijklmnop", 10));
        Assert.Equal("abcdefghij", OutsideText.Clip("abcdefghij", 10));
    }
}
