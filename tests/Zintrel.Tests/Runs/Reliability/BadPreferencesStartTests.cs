using System.Text;
using System.Text.Json;

namespace ZT.Tests.Runs.Reliability;

/// <summary>A spoiled preferences file never stops the game, is never lost, and is named in the log.</summary>
public class BadPreferencesStartTests
{
    private const string Whole = "{\"TutorialFinished\":1,\"Settings\":\"{\\\"music\\\":0.25,\\\"sound\\\":0.5,\\\"controls\\\":1,\\\"vibration\\\":false}\"}";

    private static readonly Dictionary<string, byte[]> Files = new()
    {
        ["empty"] = [],
        ["truncated"] = Encoding.UTF8.GetBytes(Whole[..(Whole.Length * 2 / 3)]),
        ["not JSON"] = Encoding.UTF8.GetBytes("TutorialFinished=1\nmusic=0.25\n"),
        ["binary garbage"] = [0x7B, 0x00, 0xFF, 0xFE, 0x22, 0x0A],
        ["a list, not an object"] = Encoding.UTF8.GetBytes("[1,\"Settings\"]"),
        ["a NaN value"] = Encoding.UTF8.GetBytes("{\"TutorialFinished\":NaN}"),
        ["10 MB long"] = Encoding.UTF8.GetBytes("{\"TutorialFinished\":1,\"Notes\":\"" + new string('z', 10 * 1024 * 1024) + "\"}"),
        ["wrong types"] = Encoding.UTF8.GetBytes("{\"TutorialFinished\":\"yes\",\"Settings\":{\"music\":0.25}}"),
        ["huge numbers"] = Encoding.UTF8.GetBytes("{\"TutorialFinished\":1e400,\"Other\":-99999999999999999999}"),
    };

    public static TheoryData<string> Cases => new(Files.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_plays_keeps_the_bad_file_byte_for_byte_and_logs_it(string kind)
    {
        using var owned = new OwnedDataDir();
        string dir = owned.Path;
        byte[] original = Files[kind];
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), original);

        using (var start = new PlayableRun(dir))
        {
            Assert.True(start.PlaysAndEats(), $"{kind}: the game did not get to a run in which the snake eats");
            Assert.Contains(Path.Combine(dir, "prefs.json"), start.Log);
            Assert.True(start.Keeps(original), $"{kind}: the original file is gone");
        }

        // the start went on with what it could read and saved what it learned (the tutorials were seen) to a whole file
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("TutorialFinished").GetInt32());

        // and the start after that finds the file good and leaves the kept copy alone
        int logged = File.ReadAllText(Path.Combine(dir, "zintrel.log")).Length;
        using (var again = GameRun.Start(dir))
        {
            Assert.True(again.RunUntil(() => again.ActiveScene == "MainMenu", 4f));
        }
        Assert.DoesNotContain("Preferences:", File.ReadAllText(Path.Combine(dir, "zintrel.log"))[logged..]);
        Assert.Contains(Directory.GetFiles(dir), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
    }
}
