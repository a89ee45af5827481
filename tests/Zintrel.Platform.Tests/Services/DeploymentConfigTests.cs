/*
 * Checks what DeploymentConfig takes from its JSON file and how it refuses a bad one. Good is the
 * valid text that most cases start from; a case changes one piece of it and expects a message
 * about that piece. Tests go through Load with a file in a temporary folder, except the one for
 * the optional server address, which hands the text to Parse. Wrong things in the file's place,
 * such as a folder or a pipe, are checked as well.
 */
using System.Runtime.CompilerServices;
using ZT.Platform.Services;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services;

public class DeploymentConfigTests
{
    /// <summary>
    /// Edits here must keep the rules the loader enforces: the three ad units share one publisher
    /// part, each id differs from the others, and game-services ids are 18 characters long, as in
    /// CgkI + Leaderboard + 001 (4 + 11 + 3). Many cases in Broken replace exact pieces of this
    /// text, so they change with it.
    /// </summary>
    private const string Good = """
        {
          "ads": { "banner": "ca-app-pub-1111222233334444/1000000001",
                   "interstitial": "ca-app-pub-1111222233334444/1000000002",
                   "rewarded": "ca-app-pub-1111222233334444/1000000003" },
          "gameServices": {
            "leaderboard": "CgkILeaderboard001",
            "achievements": {
              "food": { "first": "CgkITestFood000001", "second": "CgkITestFood000002", "third": "CgkITestFood000003" },
              "survivor": { "beginner": "CgkITestSurv000001", "intermediate": "CgkITestSurv000002", "ninja": "CgkITestSurv000003" }
            }
          },
          "shareLink": "https://example.com/zintrel"
        }
        """;

    [Fact]
    public void A_good_file_gives_every_identifier_in_its_role()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("zintrel.json"), Good);
        var c = DeploymentConfig.Load(dir.File("zintrel.json"));
        // The ids all differ and both arrays are in the same order, so two properties swapped by
        // mistake would show up here.
        Assert.Equal(
            new[] { "ca-app-pub-1111222233334444/1000000001", "ca-app-pub-1111222233334444/1000000002", "ca-app-pub-1111222233334444/1000000003",
                    "CgkILeaderboard001", "CgkITestFood000001", "CgkITestFood000002", "CgkITestFood000003",
                    "CgkITestSurv000001", "CgkITestSurv000002", "CgkITestSurv000003", "https://example.com/zintrel" },
            new[] { c.BannerAdUnitId, c.InterstitialAdUnitId, c.RewardedAdUnitId, c.LeaderboardId,
                    c.FoodFirstAchievementId, c.FoodSecondAchievementId, c.FoodThirdAchievementId,
                    c.SurvivorBeginnerAchievementId, c.SurvivorIntermediateAchievementId, c.SurvivorNinjaAchievementId, c.ShareLink });
    }

    /// <summary>
    /// No server in the file gives null, not an error or an empty text. A given one comes back as
    /// written, with its trailing slash.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("https://scores.example.com/zintrel/", "https://scores.example.com/zintrel/")]
    public void The_server_is_optional_and_an_http_url_when_named(string given, string expected)
    {
        // The server entry is put in just before shareLink, which keeps the JSON valid; null
        // leaves the text without one.
        string json = given == null ? Good : Good.Replace("\"shareLink\"", $"\"server\": \"{given}\", \"shareLink\"");
        Assert.Equal(expected, DeploymentConfig.Parse(json, "zintrel.json").Server);
    }

    [Fact]
    public void The_file_shipped_with_the_game_is_valid() => CheckShippedFile();

    /// <summary>
    /// The compiler fills in the path of this source file where the method is called without an
    /// argument. That needs an optional parameter, so the check sits in a method of its own and not
    /// in the test.
    /// </summary>
    private static void CheckShippedFile([CallerFilePath] string here = "")
    {
        // Climbs from this source file's folder to the one holding the solution file.
        // GetDirectoryName gives null above the root, which ends the loop and fails the assert if
        // no such folder is found.
        string dir = Path.GetDirectoryName(here);
        while (dir != null && !File.Exists(Path.Combine(dir, "Zintrel.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var c = DeploymentConfig.Load(Path.Combine(dir, "src", "Zintrel.Desktop", "zintrel.json"));
        // An ad-unit id is 11 characters of "ca-app-pub-", 16 digits, a slash and 10 digits, 38 in
        // all.
        Assert.Equal(38, c.RewardedAdUnitId.Length);
        Assert.Equal(18, c.LeaderboardId.Length);
    }

    [Fact]
    public void A_missing_file_is_named_in_full()
    {
        using var dir = new TempFolder();
        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(dir.File("nowhere.json")));
        Assert.Equal($"config file \"{dir.File("nowhere.json")}\": not found", e.Message);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "", "not valid JSON" },
        { "{ \"ads\": { \"banner\": ", "not valid JSON at line 1" },
        { "{\n  \"ads\": {\n    \"banner\" \"x\"\n  }\n}", "not valid JSON at line 3" },
        { "[1, 2]", "the top level must be a JSON object" },
        { "{}", "\"ads\" is missing" },
        { Good.Replace("\"banner\"", "\"baner\""), "\"ads.banner\" is missing" },
        { Good.Replace("\"ca-app-pub-1111222233334444/1000000003\"", "42"), "\"ads.rewarded\" must be a text, not a number" },
        { Good.Replace("1111222233334444/1000000002", "1111222233334444-1000000002"), "\"ads.interstitial\" is \"ca-app-pub-1111222233334444-1000000002\", not an ad-unit id" },
        { Good.Replace("\"CgkILeaderboard001\"", "\"  \""), "\"gameServices.leaderboard\" is empty" },
        { Good.Replace("{ \"first\": \"CgkITestFood000001\", \"second\": \"CgkITestFood000002\", \"third\": \"CgkITestFood000003\" }", "[\"CgkITestFood000001\"]"), "\"gameServices.achievements.food\" must be a JSON object" },
        { Good.Replace("\"CgkITestSurv000003\"", "\"CgkITestSurv 00003\""), "\"gameServices.achievements.survivor.ninja\" is \"CgkITestSurv 00003\"; an identifier has no spaces" },
        { Good.Replace("https://example.com/zintrel", "example.com/zintrel"), "\"shareLink\" is \"example.com/zintrel\", not an http(s) link" },
        { Good.Replace("https://example.com/zintrel", "https://example.com/\\u202Eexe.gnp"), "\"shareLink\" is \"https://example.com/\\u202Eexe.gnp\", which holds control characters" },
        // identifiers hold the form the consoles issue them in
        { Good.Replace("CgkILeaderboard001", "CgkILeaderboa\\u001b[31m"), "\"gameServices.leaderboard\" is \"CgkILeaderboa\\u001B[31m\", not a game-services id (18 letters, digits, '-' or '_')" },
        { Good.Replace("CgkILeaderboard001", "CgkIL"), "\"gameServices.leaderboard\" is \"CgkIL\", not a game-services id (18 letters, digits, '-' or '_')" },
        { Good.Replace("CgkITestFood000002", "CgkITestFood00002é"), "\"gameServices.achievements.food.second\" is \"CgkITestFood00002é\", not a game-services id" },
        { Good.Replace("1111222233334444/1000000003", "9999222233334444/1000000003"),
          "\"ads.rewarded\" is \"ca-app-pub-9999222233334444/1000000003\", from another publisher than \"ads.banner\" (ca-app-pub-1111222233334444)" },
        { Good.Replace("1111222233334444/1000000002", "1111222233334444/1000000001"),
          "\"ads.interstitial\" is \"ca-app-pub-1111222233334444/1000000001\", the same id as \"ads.banner\"" },
        { Good.Replace("CgkITestSurv000002", "CgkITestFood000001"),
          "\"gameServices.achievements.survivor.intermediate\" is \"CgkITestFood000001\", the same id as \"gameServices.achievements.food.first\"" },
        { Good.Replace("CgkITestFood000003", "CgkILeaderboard001"),
          "\"gameServices.achievements.food.third\" is \"CgkILeaderboard001\", the same id as \"gameServices.leaderboard\"" },
        // the leaderboard server is optional, but when named it is an http(s) URL
        { Good.Replace("\"shareLink\"", "\"server\": \"ftp://scores.example.com\", \"shareLink\""), "\"server\" is \"ftp://scores.example.com\", not an http(s) link" },
        { Good.Replace("\"shareLink\"", "\"server\": 8080, \"shareLink\""), "\"server\" must be a text, not a number" },
        { Good.Replace("\"shareLink\"", "\"server\": \"\", \"shareLink\""), "\"server\" is empty" },
        { Good.Replace("\"shareLink\"", "\"server\": \"localhost:8080\", \"shareLink\""), "\"server\" is \"localhost:8080\", not an http(s) link" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_file_is_one_line_naming_the_file_and_the_problem(string json, string problem)
    {
        using var dir = new TempFolder();
        string path = dir.File("zintrel.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path));
        Assert.StartsWith($"config file \"{path}\": ", e.Message);
        // Only a part is matched, so a case may leave out the end of a message, such as the
        // position within the line or the list of allowed characters.
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_named_as_one()
    {
        using var dir = new TempFolder();
        string path = dir.File("zintrel.json");
        // The path exists but as a folder, which must be told apart from a missing file.
        Directory.CreateDirectory(path);
        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path));
        Assert.Equal($"config file \"{path}\": is a folder, not a file", e.Message);
    }

    [Fact]
    public void A_named_pipe_in_the_file_s_place_is_refused_without_waiting_for_a_writer()
    {
        // Where named pipes cannot be made, the test passes without checking anything.
        if (!SpecialFiles.Supported) return;
        using var dir = new TempFolder();
        string path = dir.File("zintrel.json");
        SpecialFiles.MakePipe(path);
        // Declared out here because the exception is caught inside the lambda and its message is
        // checked after it.
        DeploymentConfigException e = null;
        // Opening a pipe to read waits until someone opens it to write, and nobody does here, so
        // Load has to find out what the path is before opening it.
        SpecialFiles.WithoutHanging(() => e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path)), path);
        Assert.Equal($"config file \"{path}\": is a named pipe, not a file", e.Message);
        // Refusing must leave the pipe where it was; loading the settings is no reason to replace
        // it.
        Assert.True(SpecialFiles.IsPipe(path));
    }

    [Fact]
    public void A_file_name_with_control_characters_is_shown_escaped()
    {
        using var dir = new TempFolder();
        string path = dir.File("zin\u001b[2Jtrel\n.json");
        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path));
        Assert.Equal($"config file \"{dir.Path}/zin\\u001B[2Jtrel\\n.json\": not found", e.Message);
    }
}
