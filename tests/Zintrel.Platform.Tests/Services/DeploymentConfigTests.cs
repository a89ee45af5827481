using System.Runtime.CompilerServices;
using ZT.Platform.Services;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services;

public class DeploymentConfigTests
{
    private const string Good = """
        {
          "ads": { "banner": "ca-app-pub-1111222233334444/1000000001",
                   "interstitial": "ca-app-pub-1111222233334444/1000000002",
                   "rewarded": "ca-app-pub-1111222233334444/1000000003" },
          "gameServices": {
            "leaderboard": "CgkILeaderboard001",
            "achievements": {
              "food": { "first": "F1", "second": "F2", "third": "F3" },
              "survivor": { "beginner": "S1", "intermediate": "S2", "ninja": "S3" }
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
        Assert.Equal(
            new[] { "ca-app-pub-1111222233334444/1000000001", "ca-app-pub-1111222233334444/1000000002", "ca-app-pub-1111222233334444/1000000003",
                    "CgkILeaderboard001", "F1", "F2", "F3", "S1", "S2", "S3", "https://example.com/zintrel" },
            new[] { c.BannerAdUnitId, c.InterstitialAdUnitId, c.RewardedAdUnitId, c.LeaderboardId,
                    c.FoodFirstAchievementId, c.FoodSecondAchievementId, c.FoodThirdAchievementId,
                    c.SurvivorBeginnerAchievementId, c.SurvivorIntermediateAchievementId, c.SurvivorNinjaAchievementId, c.ShareLink });
    }

    [Fact]
    public void The_file_shipped_with_the_game_is_valid() => CheckShippedFile();

    private static void CheckShippedFile([CallerFilePath] string here = "")
    {
        string dir = Path.GetDirectoryName(here);
        while (dir != null && !File.Exists(Path.Combine(dir, "Zintrel.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var c = DeploymentConfig.Load(Path.Combine(dir, "src", "Zintrel.Desktop", "zintrel.json"));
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
        { Good.Replace("{ \"first\": \"F1\", \"second\": \"F2\", \"third\": \"F3\" }", "[\"F1\"]"), "\"gameServices.achievements.food\" must be a JSON object" },
        { Good.Replace("\"S3\"", "\"S 3\""), "\"gameServices.achievements.survivor.ninja\" is \"S 3\"; an identifier has no spaces" },
        { Good.Replace("https://example.com/zintrel", "example.com/zintrel"), "\"shareLink\" is \"example.com/zintrel\", not an http(s) link" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_file_is_one_line_naming_the_file_and_the_problem(string json, string problem)
    {
        using var dir = new TempFolder();
        string path = dir.File("zintrel.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path));
        Assert.StartsWith($"config file \"{path}\": ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
