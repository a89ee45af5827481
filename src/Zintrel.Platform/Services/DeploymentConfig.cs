using System.Text.Json;
using System.Text.RegularExpressions;
using ZT.Platform.Diagnostics;
using ZT.Platform.Storage;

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
    /// <summary>The leaderboard server's base URL, or null: without one the game keeps to its local services.</summary>
    public string Server { get; private init; }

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
        // a pipe would wait for a writer and a device might never end; a link is read where it leads
        var kind = DataFile.KindOf(full, followLinks: true);
        if (kind is EntryKind.Folder or EntryKind.Pipe or EntryKind.Socket or EntryKind.Device)
            throw new DeploymentConfigException(full, $"is {DataFile.Describe(full, kind)}, not a file");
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
            var config = new DeploymentConfig
            {
                BannerAdUnitId = reader.AdUnit(Banner),
                InterstitialAdUnitId = reader.AdUnit(Interstitial),
                RewardedAdUnitId = reader.AdUnit(Rewarded),
                LeaderboardId = reader.Id(Leaderboard),
                FoodFirstAchievementId = reader.Id(FoodFirst),
                FoodSecondAchievementId = reader.Id(FoodSecond),
                FoodThirdAchievementId = reader.Id(FoodThird),
                SurvivorBeginnerAchievementId = reader.Id(SurvivorBeginner),
                SurvivorIntermediateAchievementId = reader.Id(SurvivorIntermediate),
                SurvivorNinjaAchievementId = reader.Id(SurvivorNinja),
                ShareLink = reader.Link("shareLink"),
                Server = reader.Has("server") ? reader.Link("server") : null,
            };
            // the three units are one app's, issued to one publisher account, one unit per kind of ad
            reader.SamePublisher(Banner, config.BannerAdUnitId, Interstitial, config.InterstitialAdUnitId);
            reader.SamePublisher(Banner, config.BannerAdUnitId, Rewarded, config.RewardedAdUnitId);
            reader.Distinct((Banner, config.BannerAdUnitId), (Interstitial, config.InterstitialAdUnitId), (Rewarded, config.RewardedAdUnitId));
            // the console gives every leaderboard and achievement an id of its own
            reader.Distinct((Leaderboard, config.LeaderboardId),
                (FoodFirst, config.FoodFirstAchievementId), (FoodSecond, config.FoodSecondAchievementId), (FoodThird, config.FoodThirdAchievementId),
                (SurvivorBeginner, config.SurvivorBeginnerAchievementId), (SurvivorIntermediate, config.SurvivorIntermediateAchievementId),
                (SurvivorNinja, config.SurvivorNinjaAchievementId));
            return config;
        }
    }

    private static readonly string[] Banner = ["ads", "banner"], Interstitial = ["ads", "interstitial"], Rewarded = ["ads", "rewarded"];
    private static readonly string[] Leaderboard = ["gameServices", "leaderboard"];
    private static readonly string[] FoodFirst = ["gameServices", "achievements", "food", "first"],
        FoodSecond = ["gameServices", "achievements", "food", "second"], FoodThird = ["gameServices", "achievements", "food", "third"];
    private static readonly string[] SurvivorBeginner = ["gameServices", "achievements", "survivor", "beginner"],
        SurvivorIntermediate = ["gameServices", "achievements", "survivor", "intermediate"],
        SurvivorNinja = ["gameServices", "achievements", "survivor", "ninja"];

    // System.Text.Json appends its own position; ours is already in front in the player's terms
    private static string WithoutPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    // ASCII digits only (\d takes any script's), and \z: $ would let a line break through at the end
    [GeneratedRegex(@"\Aca-app-pub-[0-9]{16}/[0-9]{10}\z")]
    private static partial Regex AdUnitPattern();

    // the game-services console's ids: 18 characters of URL-safe base64
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{18}\z")]
    private static partial Regex GameServicesIdPattern();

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
            if (!GameServicesIdPattern().IsMatch(value))
                throw Fail(path, $"is \"{Clip(value)}\", not a game-services id (18 letters, digits, '-' or '_')");
            return value;
        }

        public void SamePublisher(string[] firstPath, string first, string[] path, string value)
        {
            string publisher = first[..first.IndexOf('/')];
            if (!value.StartsWith(publisher + "/", StringComparison.Ordinal))
                throw Fail(path, $"is \"{Clip(value)}\", from another publisher than \"{string.Join('.', firstPath)}\" ({publisher})");
        }

        public void Distinct(params (string[] path, string value)[] ids)
        {
            for (int i = 1; i < ids.Length; i++)
                for (int j = 0; j < i; j++)
                    if (ids[i].value == ids[j].value)
                        throw Fail(ids[i].path, $"is \"{Clip(ids[i].value)}\", the same id as \"{string.Join('.', ids[j].path)}\"");
        }

        public bool Has(string key) => _root.TryGetProperty(key, out _);

        public string Link(params string[] path)
        {
            string value = Text(path);
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw Fail(path, $"is \"{Clip(value)}\", not an http(s) link");
            // the link is shown in the share dialog: nothing in it may turn the text around or break the line
            if (!OutsideText.IsPrintable(value)) throw Fail(path, $"is \"{Clip(value)}\", which holds control characters");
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
        private static string Clip(string value) => OutsideText.Clip(value, 80);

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
