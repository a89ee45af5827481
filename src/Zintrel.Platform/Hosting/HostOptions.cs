using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using ZT.Platform.Diagnostics;

namespace ZT.Platform.Hosting;

/// <summary>The command line of the game, parsed; every host takes the same options.</summary>
public sealed class HostOptions
{
    public string DataDir;
    /// <summary>Set by the headless host when it made <see cref="DataDir"/> itself and removes it at exit.</summary>
    internal bool DataDirRemovedAtExit;
    public string ConfigFile;
    public bool Headless;
    public float? FixedStep;
    public float? Seconds;
    public int? Seed;
    public string TraceFile;
    public string ScreenshotFile;
    public float? ScreenshotAt;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Fullscreen;
    public string Ads = "fill";
    public bool Autoplay;
    public bool Debug;
    public bool Help;
    public bool Version;
    public string ReplayFile;
    public bool Verify;

    /// <summary>The run a replay host plays (read from --replay); the game starts it instead of its menus.</summary>
    public Replay.RunPlayer ReplayPlayer;

    /// <summary>Failures the services database meets (tests only; no command line sets it).</summary>
    internal Services.GameServices.StorageFaults StorageFaults;

    /// <summary>Disk writes on their own threads as in a window (null: only in a window); tests set it for the headless host.</summary>
    internal bool? StorageThreads;

    /// <summary>The SDKs answer on their own threads on the wall clock as in a window (null: only in a window); tests set it.</summary>
    internal bool? WorkerThreads;

    /// <summary>How long a send to the server under way may still take when the game closes (null: a moment); tests that
    /// check the close's send give it all the time it needs.</summary>
    internal TimeSpan? ServerCloseGrace;

    /// <summary>How much of its log, analytics and read messages the data folder keeps; no option sets it (tests make it small).</summary>
    public DataLimits Limits = DataLimits.Default;

    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowSide = 16384;

    /// <summary>The synopsis, as README gives it.</summary>
    public const string Synopsis =
        "usage: zintrel [--data-dir DIR] [--config FILE] [--headless] [--fixed-step S] [--seconds S]\n" +
        "               [--seed N] [--trace FILE] [--screenshot FILE [--screenshot-at S]] [--window WxH]\n" +
        "               [--fullscreen] [--ads fill|nofill|slow] [--autoplay] [--replay FILE [--verify]] [--debug]\n" +
        "               [--help] [--version]\n";

    private static string _usage;

    /// <summary>The synopsis and one line per option, made from the options the parser knows.</summary>
    public static string Usage => _usage ??= MakeUsage();

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var cli = new CommandLine();
        // no response files: an argument starting with '@' is a value, never a file to read arguments from
        var result = cli.Command.Parse(args ?? Array.Empty<string>(), new ParserConfiguration { ResponseFileTokenReplacer = null });
        var problems = new List<string>();
        cli.Check(result, problems);
        var o = problems.Count == 0 ? cli.Read(result, problems) : null;
        if (problems.Count > 0)
        {
            // the reasons quote what was typed: one line, no terminal controls, a sane length
            error = OutsideText.Clip(string.Join("; ", problems), 1000);
            return null;
        }
        error = null;
        return o;
    }

    private static string MakeUsage()
    {
        var text = new StringBuilder(Synopsis).Append('\n');
        foreach (var option in new CommandLine().All)
        {
            string name = option.Name + (option.Aliases.Count > 0 ? " (" + string.Join(", ", option.Aliases) + ")" : "");
            if (option.HelpName != null) name += " " + option.HelpName;
            text.Append("  ").Append(name.PadRight(20)).Append(name.Length >= 20 ? " " : "");
            Wrap(text, option.Description, 22, 100);
        }
        return text.ToString();
    }

    private static void Wrap(StringBuilder text, string words, int indent, int width)
    {
        int column = indent;
        bool first = true;
        foreach (string word in words.Split(' '))
        {
            if (!first && column + 1 + word.Length > width)
            {
                text.Append('\n').Append(' ', indent);
                column = indent;
                first = true;
            }
            if (!first) { text.Append(' '); column++; }
            text.Append(word);
            column += word.Length;
            first = false;
        }
        text.Append('\n');
    }

    /// <summary>The options as the parser knows them: names, value names and the help's descriptions.</summary>
    private sealed class CommandLine
    {
        public readonly Option<string> DataDir = Value("--data-dir", "DIR",
            "where settings, scores and logs live (default $XDG_DATA_HOME/zintrel, else ~/.local/share/zintrel; " +
            "with --headless a new temporary folder, removed at exit)");
        public readonly Option<string> Config = Value("--config", "FILE", "deployment configuration (default zintrel.json next to the executable)");
        public readonly Option<bool> Headless = Flag("--headless",
            "run without a window, on a fixed time step, until --seconds S of game time (without it, until Ctrl+C)");
        public readonly Option<string> FixedStep = Value("--fixed-step", "S", "seconds of game time per frame when headless (default 1/60)");
        public readonly Option<string> Seconds = Value("--seconds", "S", "quit after S seconds of game time");
        public readonly Option<string> Seed = Value("--seed", "N", "seed of the random numbers");
        public readonly Option<string> Trace = Value("--trace", "FILE", "write every game event as a JSON line");
        public readonly Option<string> Screenshot = Value("--screenshot", "FILE", "save a screenshot (at --screenshot-at S, else just before quitting)");
        public readonly Option<string> ScreenshotAt = Value("--screenshot-at", "S", "when to take the screenshot, in seconds of game time");
        public readonly Option<string> Window = Value("--window", "WxH", "window size (default 1280x720; 320x240 to 16384x16384)");
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in fullscreen (F11 or Alt+Enter toggles)");
        public readonly Option<string> Ads = Value("--ads", "MODE", "house ads: fill (default), nofill or slow (each load takes 40 s)");
        public readonly Option<bool> Autoplay = Flag("--autoplay", "let the game play itself (attract mode)");
        public readonly Option<string> Replay = Value("--replay", "FILE",
            "play a replay in a window (Space pauses, . steps a frame, 1/2/4 set the speed, Esc leaves); add --headless and --verify to re-run it and print whether it matches");
        public readonly Option<bool> Verify = Flag("--verify", "with --headless and --replay FILE print one JSON line and exit 0 on a match, 3 on a mismatch, 2 on a bad file");
        public readonly Option<bool> Debug = Flag("--debug", "show the debug overlay and keep the game's log on, device lines included");
        public readonly Option<bool> Help = Flag("--help", "print this help and quit", "-h");
        public readonly Option<bool> Version = Flag("--version", "print the version and quit");

        public readonly Option[] All;
        public readonly Command Command = new("zintrel");

        public CommandLine()
        {
            All = new Option[] { DataDir, Config, Headless, FixedStep, Seconds, Seed, Trace, Screenshot, ScreenshotAt, Window, Fullscreen, Ads, Autoplay, Replay, Verify, Debug, Help, Version };
            foreach (var option in All) Command.Options.Add(option);
        }

        private static Option<string> Value(string name, string valueName, string description) =>
            new(name) { HelpName = valueName, Description = description };

        private static Option<bool> Flag(string name, string description, params string[] aliases) =>
            new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>What the parser found wrong, in our words: unknown words, options given twice or without their value.</summary>
        public void Check(ParseResult result, List<string> problems)
        {
            // a leading [word] is a directive to the parser, which it would drop without a word
            foreach (var token in result.Tokens)
                if (token.Type == TokenType.Directive) problems.Add($"unexpected argument \"{token.Value}\"");
            foreach (string token in result.UnmatchedTokens)
                problems.Add(token.StartsWith('-') ? $"unknown option \"{token}\"" : $"unexpected argument \"{token}\"");
            foreach (var option in All)
            {
                var found = result.GetResult(option);
                if (found == null || found.Implicit) continue;
                if (found.IdentifierTokenCount > 1) problems.Add($"{option.Name} is given more than once");
                else if (option.Arity.MinimumNumberOfValues > 0 && found.Tokens.Count == 0) problems.Add($"{option.Name} needs a value");
            }
            // anything else the parser refused (its own wording)
            if (problems.Count == 0)
                foreach (var e in result.Errors) problems.Add(e.Message);
        }

        public HostOptions Read(ParseResult result, List<string> problems)
        {
            var o = new HostOptions
            {
                Headless = Given(result, Headless),
                Fullscreen = Given(result, Fullscreen),
                Autoplay = Given(result, Autoplay),
                Debug = Given(result, Debug),
                Verify = Given(result, Verify),
                Help = Given(result, Help),
                Version = Given(result, Version),
            };
            string v;
            if ((v = Text(result, DataDir)) != null && Checked(problems, FolderProblem(DataDir.Name, v))) o.DataDir = v;
            if ((v = Text(result, Config)) != null) o.ConfigFile = v;
            if ((v = Text(result, FixedStep)) != null) o.FixedStep = Duration(problems, FixedStep.Name, v);
            if ((v = Text(result, Seconds)) != null) o.Seconds = Duration(problems, Seconds.Name, v);
            if ((v = Text(result, Seed)) != null) o.Seed = Whole(problems, Seed.Name, v);
            if ((v = Text(result, Trace)) != null && Checked(problems, FileProblem(Trace.Name, v))) o.TraceFile = v;
            if ((v = Text(result, Screenshot)) != null && Checked(problems, FileProblem(Screenshot.Name, v))) o.ScreenshotFile = v;
            if ((v = Text(result, ScreenshotAt)) != null) o.ScreenshotAt = Duration(problems, ScreenshotAt.Name, v);
            if ((v = Text(result, Window)) != null && WindowSize(problems, v, out int w, out int h)) { o.WindowWidth = w; o.WindowHeight = h; }
            if ((v = Text(result, Ads)) != null)
            {
                if (v is "fill" or "nofill" or "slow") o.Ads = v;
                else problems.Add($"--ads is fill, nofill or slow, not \"{v}\"");
            }
            if ((v = Text(result, Replay)) != null) o.ReplayFile = v;
            if (o.ScreenshotAt.HasValue && o.ScreenshotFile == null) problems.Add("--screenshot-at needs --screenshot");
            return o;
        }

        private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

        private static string Text(ParseResult result, Option option) =>
            result.GetResult(option) is { Implicit: false, Tokens.Count: > 0 } found ? found.Tokens[0].Value : null;

        private static bool Checked(List<string> problems, string problem)
        {
            if (problem == null) return true;
            problems.Add(problem);
            return false;
        }

        private static float? Duration(List<string> problems, string name, string v)
        {
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
                problems.Add($"{name} needs a number of seconds, not \"{v}\"");
            else if (d <= 0) problems.Add($"{name} needs a positive number of seconds, not \"{v}\"");
            else if (d > float.MaxValue) problems.Add($"{name} {v} is too large: at most {float.MaxValue.ToString(CultureInfo.InvariantCulture)} seconds");
            else return (float)d;
            return null;
        }

        private static int? Whole(List<string> problems, string name, string v)
        {
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
            problems.Add($"{name} needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{v}\"");
            return null;
        }

        private static bool WindowSize(List<string> problems, string v, out int w, out int h)
        {
            var parts = v.Split('x', 'X');
            h = 0;
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h))
            {
                w = 0;
                // digits past what an int holds are a size, just far too large
                bool digits = parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
                problems.Add(digits
                    ? $"--window {v} is too large: at most {MaxWindowSide}x{MaxWindowSide}"
                    : $"--window needs WIDTHxHEIGHT such as 1280x720, not \"{v}\"");
                return false;
            }
            if (w < MinWindowWidth || h < MinWindowHeight) problems.Add($"--window {v} is too small: at least {MinWindowWidth}x{MinWindowHeight}");
            else if (w > MaxWindowSide || h > MaxWindowSide) problems.Add($"--window {v} is too large: at most {MaxWindowSide}x{MaxWindowSide}");
            else return true;
            return false;
        }

        /// <summary>A data folder that names a file cannot hold anything; one that does not exist yet is made.</summary>
        private static string FolderProblem(string name, string path)
        {
            if (File.Exists(path)) return $"{name} {path} is a file, not a folder";
            for (string up = Path.GetDirectoryName(Path.GetFullPath(path)); up != null; up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{name} {path}: {up} is a file, not a folder";
            return null;
        }

        /// <summary>A file to write: not a folder, and in a folder that exists.</summary>
        private static string FileProblem(string name, string path)
        {
            if (Directory.Exists(path)) return $"{name} {path} is a folder, not a file";
            string folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && !Directory.Exists(folder))
                return File.Exists(folder) ? $"{name} {path}: {folder} is a file, not a folder" : $"{name} {path}: the folder {folder} does not exist";
            return null;
        }
    }
}
