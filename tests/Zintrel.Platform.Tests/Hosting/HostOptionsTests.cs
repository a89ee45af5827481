/*
 * Pins down the command line of the host: which arguments HostOptions.Parse accepts, what it
 * stores, and how it words a refusal. Parse yields either options with a null error, or null
 * options with an error text, and the tests check both sides of that rule. The tables feed
 * one-line commands through the local Parse helper and read results back by field name. The last
 * two tests tie the usage text to README.md and to the parser, so adding an option means updating
 * all of these together.
 */
using System.Globalization;
using ZT.Platform.Hosting;

namespace ZT.Platform.Tests.Hosting;

public class HostOptionsTests
{
    /// <summary>
    /// Splits at spaces as a simple shell would, with no quoting, so an argument that itself holds
    /// a space cannot be tested through this helper. An empty command line becomes an empty array,
    /// which is how the rows for the defaults work.
    /// </summary>
    private static HostOptions Parse(string commandLine, out string error) =>
        HostOptions.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), out error);

    /// <summary>
    /// Reads a public field by name through reflection, so one table can cover options of different
    /// types. The text is culture-independent: 2.5 gives "2.5" on any machine, a bool gives "True"
    /// or "False", and an option left unset gives "null". A renamed field or one turned into a
    /// property makes GetField return null, and the row fails.
    /// </summary>
    private static string FieldText(HostOptions options, string field)
    {
        var value = typeof(HostOptions).GetField(field).GetValue(options);
        return value == null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rows with an empty command line fix the defaults. A command that sets two fields, such as
    /// --window, has a row for each of them.
    /// </summary>
    [Theory]
    [InlineData("", "WindowWidth", "1280")]
    [InlineData("", "WindowHeight", "720")]
    [InlineData("", "Ads", "fill")]
    [InlineData("", "Seconds", "null")]
    [InlineData("", "Headless", "False")]
    [InlineData("--data-dir /tmp/zt", "DataDir", "/tmp/zt")]
    [InlineData("--config deploy.json", "ConfigFile", "deploy.json")]
    [InlineData("--headless", "Headless", "True")]
    [InlineData("--fixed-step 0.02", "FixedStep", "0.02")]
    [InlineData("--seconds 4", "Seconds", "4")]
    [InlineData("--seconds 2.5", "Seconds", "2.5")]
    [InlineData("--seconds 1e1", "Seconds", "10")]
    [InlineData("--seed 42", "Seed", "42")]
    [InlineData("--seed -7", "Seed", "-7")]
    [InlineData("--trace t.jsonl", "TraceFile", "t.jsonl")]
    [InlineData("--screenshot s.png", "ScreenshotFile", "s.png")]
    [InlineData("--screenshot s.png", "ScreenshotAt", "null")]
    [InlineData("--screenshot s.png --screenshot-at 1.5", "ScreenshotAt", "1.5")]
    [InlineData("--screenshot-at 1.5 --screenshot s.png", "ScreenshotAt", "1.5")] // order does not matter
    [InlineData("--window 800x600", "WindowWidth", "800")]
    [InlineData("--window 800x600", "WindowHeight", "600")]
    [InlineData("--window 1024X768", "WindowHeight", "768")]
    [InlineData("--window 320x240", "WindowWidth", "320")]                       // the smallest allowed
    [InlineData("--fullscreen", "Fullscreen", "True")]
    [InlineData("--ads nofill", "Ads", "nofill")]
    [InlineData("--ads slow", "Ads", "slow")]
    [InlineData("--autoplay", "Autoplay", "True")]
    [InlineData("--debug", "Debug", "True")]
    [InlineData("--help", "Help", "True")]
    [InlineData("-h", "Help", "True")]
    [InlineData("--version", "Version", "True")]
    [InlineData("--seconds=2.5", "Seconds", "2.5")]                              // the POSIX spelling
    [InlineData("--window=800x600", "WindowWidth", "800")]
    [InlineData("--seconds 3.4e38", "Seconds", "3.4E+38")]                       // about the largest a float holds
    [InlineData("--headless --seconds 4 --data-dir d --trace t.jsonl", "TraceFile", "t.jsonl")]
    public void A_good_command_line_sets_its_option(string commandLine, string field, string expected)
    {
        var options = Parse(commandLine, out string error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(expected, FieldText(options, field));
    }

    /// <summary>
    /// The second value is a fragment the error must contain: usually the option at fault,
    /// sometimes the bad value, as with "four" or "1,5". In the row for --screenshot-at 2 the
    /// expected --screenshot is the option that is missing, since a capture time alone is refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("play", "play")]
    [InlineData("--headless --bogus --seconds 4", "--bogus")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--config", "--config")]
    [InlineData("--trace", "--trace")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--window", "--window")]
    [InlineData("--ads", "--ads")]
    [InlineData("--seed", "--seed")]
    [InlineData("--headless --seconds", "--seconds")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds four", "four")]
    [InlineData("--seconds 1,5", "1,5")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds Infinity", "--seconds")]
    [InlineData("--fixed-step 0", "--fixed-step")]
    [InlineData("--fixed-step x", "--fixed-step")]
    [InlineData("--screenshot s.png --screenshot-at 0", "--screenshot-at")]
    [InlineData("--screenshot s.png --screenshot-at soon", "--screenshot-at")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--screenshot-at 2", "--screenshot")]
    [InlineData("--window 1280", "--window")]
    [InlineData("--window 1280x", "--window")]
    [InlineData("--window x720", "--window")]
    [InlineData("--window 1280x720x2", "--window")]
    [InlineData("--window 1280*720", "--window")]
    [InlineData("--window 319x240", "--window")]
    [InlineData("--window 320x239", "--window")]
    [InlineData("--window -1280x720", "--window")]
    [InlineData("--window 20000x720", "--window")]
    [InlineData("--window wide", "--window")]
    [InlineData("--ads none", "--ads")]
    [InlineData("--ads FILL", "--ads")]
    [InlineData("--seconds 3 --seconds 5", "--seconds")]
    [InlineData("--headless false", "false")]
    public void A_bad_command_line_is_refused_with_a_reason_naming_it(string commandLine, string named)
    {
        var options = Parse(commandLine, out string error);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Contains(named, error);
    }

    /// <summary>
    /// Here the wording matters, because a number that is too large, too small or not a number at
    /// all must get different reasons. For example 319x240 is one pixel under the least width and
    /// is called too small, while 99999999999x720, whose width does not fit an int, is still called
    /// too large and not malformed.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e39", "--seconds 1e39 is too large: at most 3.4028235E+38 seconds")]
    [InlineData("--fixed-step 1e40", "--fixed-step 1e40 is too large")]
    [InlineData("--seconds -1", "--seconds needs a positive number of seconds, not \"-1\"")]
    [InlineData("--seconds Infinity", "--seconds needs a number of seconds, not \"Infinity\"")]
    [InlineData("--window 99999x99999", "--window 99999x99999 is too large: at most 16384x16384")]
    [InlineData("--window 99999999999x720", "--window 99999999999x720 is too large")]
    [InlineData("--window 319x240", "--window 319x240 is too small: at least 320x240")]
    [InlineData("--window wide", "--window needs WIDTHxHEIGHT such as 1280x720, not \"wide\"")]
    [InlineData("--window -1280x720", "--window needs WIDTHxHEIGHT")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--seconds 3 --seconds 5", "--seconds is given more than once")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--help -h", "--help is given more than once")]
    [InlineData("--data-dir {file}", "--data-dir {file} is a file, not a folder")]
    [InlineData("--data-dir {file}/data", "--data-dir {file}/data: {file} is a file, not a folder")]
    [InlineData("--trace {dir}", "--trace {dir} is a folder, not a file")]
    [InlineData("--trace {dir}/missing/t.jsonl", "--trace {dir}/missing/t.jsonl: the folder {dir}/missing does not exist")]
    [InlineData("--screenshot {dir}", "--screenshot {dir} is a folder, not a file")]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("[diagram] --headless", "unexpected argument \"[diagram]\"")]
    [InlineData("--seconds", "--seconds needs a value")]
    public void A_refused_command_line_names_the_real_problem(string commandLine, string expected)
    {
        // The path rows need a real file and a real folder on disk, as the refusals depend on what
        // exists there.
        using var folder = new ZT.Platform.Tests.Storage.TempFolder();
        string file = folder.File("plain.txt");
        File.WriteAllText(file, "");
        // Puts the real paths in for {file} and {dir}, in the command and in the expected text
        // alike, since attribute arguments must be constants. The filled command is then split at
        // spaces, so the temporary path must not contain one.
        string Fill(string text) => text.Replace("{file}", file).Replace("{dir}", folder.Path);

        var options = Parse(Fill(commandLine), out string error);

        Assert.Null(options);
        Assert.Contains(Fill(expected), error);
    }

    [Fact]
    public void A_refusal_quoting_an_odd_argument_stays_one_short_line_without_terminal_controls()
    {
        // Goes to HostOptions.Parse directly because the value contains a space, which the helper
        // would split into two arguments.
        var options = HostOptions.Parse(new[] { "--seed", "1\u001b[2J\n[runtime] forged" + new string('9', 5000) }, out string error);

        Assert.Null(options);
        Assert.StartsWith("--seed needs a whole number", error);
        Assert.Contains("\\u001B[2J\\n[runtime] forged", error);
        Assert.DoesNotContain(error, char.IsControl);
        // The value alone is over 5000 characters, so an error of at most 1000 shows that the
        // quoted part was cut.
        Assert.InRange(error.Length, 1, 1000);
    }

    [Fact]
    public void The_help_lists_every_option_after_README_s_usage_line()
    {
        // Climbs from the test's output folder until it meets the solution file, so the test does
        // not depend on the working directory. GetDirectoryName returns null above the root, which
        // ends the loop and fails the next assertion.
        string root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Zintrel.sln"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        string readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Joins the words with single spaces (a null separator splits at white space), so the
        // usage line may be wrapped differently in README.md.
        static string Words(string text) => string.Join(' ', text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries));

        // The synopsis is the part of the usage text before the first blank line; without a blank
        // line the slice would throw.
        string synopsis = HostOptions.Usage[..HostOptions.Usage.IndexOf("\n\n", StringComparison.Ordinal)];
        Assert.StartsWith("usage: zintrel ", synopsis);
        Assert.Contains(Words(synopsis["usage: ".Length..]), Words(readme));
        // Brackets and bars are separators too, so an entry like "[--headless]" yields
        // "--headless". Distinct allows an option to appear more than once in the synopsis.
        var named = synopsis.Split(new[] { ' ', '\n', '[', ']', '|' }, StringSplitOptions.RemoveEmptyEntries)
            .Where(w => w.StartsWith("--", StringComparison.Ordinal)).Distinct();
        // A description is a line that starts with exactly two spaces and then the option. Cutting
        // at a space or comma leaves the long name: "  --help, -h" would give "--help". Lines
        // indented deeper are skipped as continuation text.
        var described = HostOptions.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => l.Trim().Split(' ', ',')[0]).ToList();
        // Sorting both sides makes the order of the descriptions free, yet an option described
        // twice still fails, as only the named ones were made distinct.
        Assert.Equal(named.Order(StringComparer.Ordinal), described.Order(StringComparer.Ordinal));
        // README describes each of them too
        Assert.All(described, o => Assert.Contains("`" + o, readme));
    }

    [Fact]
    public void Every_option_the_usage_names_is_understood()
    {
        // A valid sample for each option that takes a value. An option absent from this table is
        // passed alone, as a switch, so a new option with a value must be added here or it is
        // refused for lacking one.
        var values = new Dictionary<string, string>
        {
            ["--data-dir"] = "d", ["--config"] = "c.json", ["--fixed-step"] = "0.02", ["--seconds"] = "4",
            ["--seed"] = "1", ["--trace"] = "t.jsonl", ["--screenshot"] = "s.png", ["--window"] = "800x600", ["--ads"] = "slow", ["--replay"] = "r.ztr",
        };
        var named = HostOptions.Usage.Split(new[] { ' ', '\n', '[', ']', '|' }, StringSplitOptions.RemoveEmptyEntries)
            .Where(w => w.StartsWith("--", StringComparison.Ordinal)).Distinct().ToList();
        // Makes sure the name filtered out below is really in the usage text, so the exception
        // cannot outlive the option.
        Assert.Contains("--screenshot-at", named);

        // Options are tried one at a time, and --screenshot-at is refused without --screenshot, so
        // it is left out here; the table of good command lines covers the pair.
        foreach (string option in named.Where(o => o != "--screenshot-at"))
        {
            var args = values.TryGetValue(option, out string v) ? new[] { option, v } : new[] { option };
            Assert.True(HostOptions.Parse(args, out string error) != null, $"{option}: {error}");
        }
    }
}
