using ZT.Platform.Diagnostics;

namespace ZT.Platform.Tests.Diagnostics;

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

    [Fact]
    public void Every_value_the_game_logs_reaches_the_line_clipped_and_escaped_while_its_own_words_stay()
    {
        // a data folder a player named, an SQLite message, a name: the game's own format around them is kept as written
        string folder = "/tmp/odd\n\u001b[2J" + new string('d', 500);
        var line = Log.Format("Game services: {0} refused a {1} ({2})", new object[] { folder, "score", new IOException("disk\nfull") });

        Assert.StartsWith("Game services: /tmp/odd\\n\\u001B[2Jddd", line);
        Assert.Contains(" refused a score (System.IO.IOException: disk\\nfull)", line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.InRange(line.Length, 1, 2 * OutsideText.MaxLength + 60);
        Assert.Equal("score 675 to board", Log.Format("score {0} to {1}", new object[] { 675L, "board" }));
    }
}
