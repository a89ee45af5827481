using System.Text.Json;
using System.Text.RegularExpressions;

namespace ZT.Platform.Services;

/// <summary>The operator's identifiers: ad units, leaderboard, achievements and the share link, read from zintrel.json.</summary>
public sealed partial class DeploymentConfig
{
    public const string FileName = "zintrel.json";

    public string BannerAdUnitId { get; private init; }
    public string InterstitialAdUnitId { get; private init; }
    public string RewardedAdUnitId { get; private init; }
    public string LeaderboardId { get; private init; }
    public string FoodFirstAchievementId { get; private init; }
    public string FoodSecondAchievementId { get; private init; }
    public string FoodThirdAchievementId { get; private init; }
    public string SurvivorBeginnerAchievementId { get; private init; }
    public string SurvivorIntermediateAchievementId { get; private init; }
    public string SurvivorNinjaAchievementId { get; private init; }
    public string ShareLink { get; private init; }

    /// <summary>Where the file is looked for when --config is not given: next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Stand-in identifiers for hosts started without a deployment file (tests, benchmarks);
    /// the command line always loads a real file and stops if it cannot.
    /// </summary>
    public static DeploymentConfig Placeholder { get; } = new()
    {
        BannerAdUnitId = "ca-app-pub-0000000000000000/0000000001",
        InterstitialAdUnitId = "ca-app-pub-0000000000000000/0000000002",
        RewardedAdUnitId = "ca-app-pub-0000000000000000/0000000003",
        LeaderboardId = "CgkIplaceholderLB0",
        FoodFirstAchievementId = "CgkIplaceholderAF1",
        FoodSecondAchievementId = "CgkIplaceholderAF2",
        FoodThirdAchievementId = "CgkIplaceholderAF3",
        SurvivorBeginnerAchievementId = "CgkIplaceholderAS1",
        SurvivorIntermediateAchievementId = "CgkIplaceholderAS2",
        SurvivorNinjaAchievementId = "CgkIplaceholderAS3",
        ShareLink = "https://example.invalid/zintrel",
    };

    /// <summary>Reads and checks the file; throws <see cref="DeploymentConfigException"/> naming the file and the problem.</summary>
    public static DeploymentConfig Load(string path)
    {
        string full = Path.GetFullPath(path);
        string text;
        try { text = System.IO.File.ReadAllText(full); }
        catch (FileNotFoundException) { throw new DeploymentConfigException(full, "not found"); }
        catch (DirectoryNotFoundException) { throw new DeploymentConfigException(full, "not found"); }
        catch (IOException e) { throw new DeploymentConfigException(full, "cannot be read: " + e.Message); }
        catch (UnauthorizedAccessException e) { throw new DeploymentConfigException(full, "cannot be read: " + e.Message); }
        return Parse(text, full);
    }

    /// <summary>Checks the text of a deployment file; <paramref name="file"/> names it in errors.</summary>
    public static DeploymentConfig Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}" : "";
            throw new DeploymentConfigException(file, $"not valid JSON{where}: {WithoutPosition(e.Message)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DeploymentConfigException(file, "the top level must be a JSON object");
            var reader = new Reader(root, file);
            return new DeploymentConfig
            {
                BannerAdUnitId = reader.AdUnit("ads", "banner"),
                InterstitialAdUnitId = reader.AdUnit("ads", "interstitial"),
                RewardedAdUnitId = reader.AdUnit("ads", "rewarded"),
                LeaderboardId = reader.Id("gameServices", "leaderboard"),
                FoodFirstAchievementId = reader.Id("gameServices", "achievements", "food", "first"),
                FoodSecondAchievementId = reader.Id("gameServices", "achievements", "food", "second"),
                FoodThirdAchievementId = reader.Id("gameServices", "achievements", "food", "third"),
                SurvivorBeginnerAchievementId = reader.Id("gameServices", "achievements", "survivor", "beginner"),
                SurvivorIntermediateAchievementId = reader.Id("gameServices", "achievements", "survivor", "intermediate"),
                SurvivorNinjaAchievementId = reader.Id("gameServices", "achievements", "survivor", "ninja"),
                ShareLink = reader.Link("shareLink"),
            };
        }
    }

    // System.Text.Json appends its own position; ours is already in front in the player's terms
    private static string WithoutPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex AdUnitPattern();

    /// <summary>Walks dotted paths of the document and turns each wrong value into one clear error.</summary>
    private readonly struct Reader
    {
        private readonly JsonElement _root;
        private readonly string _file;

        public Reader(JsonElement root, string file) { _root = root; _file = file; }

        public string AdUnit(params string[] path)
        {
            string value = Text(path);
            if (!AdUnitPattern().IsMatch(value))
                throw Fail(path, $"is \"{Clip(value)}\", not an ad-unit id like ca-app-pub-<16 digits>/<10 digits>");
            return value;
        }

        public string Id(params string[] path)
        {
            string value = Text(path);
            if (value.Any(char.IsWhiteSpace)) throw Fail(path, $"is \"{Clip(value)}\"; an identifier has no spaces");
            return value;
        }

        public string Link(params string[] path)
        {
            string value = Text(path);
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw Fail(path, $"is \"{Clip(value)}\", not an http(s) link");
            return value;
        }

        private string Text(string[] path)
        {
            var e = _root;
            for (int i = 0; i < path.Length; i++)
            {
                if (e.ValueKind != JsonValueKind.Object) throw Fail(path[..i], "must be a JSON object");
                if (!e.TryGetProperty(path[i], out e)) throw Fail(path[..(i + 1)], "is missing");
            }
            if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"must be a text, not {Kind(e.ValueKind)}");
            string value = e.GetString();
            if (string.IsNullOrWhiteSpace(value)) throw Fail(path, "is empty");
            return value;
        }

        // the error is one line on a terminal: a pasted-in page of text must not become a page of error
        private static string Clip(string value) => value.Length <= 80 ? value : value[..80] + "...";

        private DeploymentConfigException Fail(string[] path, string problem) =>
            new(_file, $"\"{string.Join('.', path)}\" {problem}");

        private static string Kind(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => kind.ToString(),
        };
    }
}
