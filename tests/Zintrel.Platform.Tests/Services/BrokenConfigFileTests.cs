/*
 * Feeds DeploymentConfig.Load a set of damaged files and checks that each ends in a
 * DeploymentConfigException. Most of the damage is made by swapping one value in a valid text, the
 * rest is raw bytes. The cases share one test, which writes the bytes to a fresh folder, loads
 * them, and then checks the message and the folder's content.
 */
using System.Text;
using ZT.Platform.Services;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services;

/// <summary>A deployment file broken in every way a hand, a disk or a bad copy can break it: one short line, the file untouched.</summary>
public class BrokenConfigFileTests
{
    /// <summary>
    /// Valid as it stands, so in a case made from it the swapped value is the only thing wrong.
    /// </summary>
    private const string Good =
        "{\"ads\":{\"banner\":\"ca-app-pub-1111222233334444/1000000001\",\"interstitial\":\"ca-app-pub-1111222233334444/1000000002\"," +
        "\"rewarded\":\"ca-app-pub-1111222233334444/1000000003\"},\"gameServices\":{\"leaderboard\":\"CgkIBrokenCfgLB001\",\"achievements\":{" +
        "\"food\":{\"first\":\"CgkIBrokenCfgAF001\",\"second\":\"CgkIBrokenCfgAF002\",\"third\":\"CgkIBrokenCfgAF003\"}," +
        "\"survivor\":{\"beginner\":\"CgkIBrokenCfgAS001\",\"intermediate\":\"CgkIBrokenCfgAS002\",\"ninja\":\"CgkIBrokenCfgAS003\"}}}," +
        "\"shareLink\":\"https://example.com/zintrel\"}";

    /// <summary>
    /// The quotes are part of the constant, so a replacement takes the place of the whole JSON
    /// value: putting in 12 gives a number, not the text "12".
    /// </summary>
    private const string Leaderboard = "\"CgkIBrokenCfgLB001\"";

    /// <summary>
    /// Built once and looked up by name. Some entries are 10 MB, there to show that a huge value is
    /// cut down in the message and not repeated in full.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Broken = new()
    {
        ["empty"] = [],
        ["truncated"] = Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        ["not JSON"] = Encoding.UTF8.GetBytes("banner = ca-app-pub-1111222233334444/1000000001\n"),
        ["binary garbage"] = [0x00, 0xFF, 0xFE, 0x7B, 0x01, 0x0A, 0x0D, 0x1B],
        ["a number where a text goes"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "12")),
        ["an object where a text goes"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "{\"id\":\"LB1\"}")),
        ["NaN"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "NaN")),
        ["a huge number"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "1e999999")),
        ["10 MB of garbage"] = Garbage(10 * 1024 * 1024),
        ["10 MB in one ad unit"] = Encoding.UTF8.GetBytes(Good.Replace("1111222233334444/1000000001", new string('7', 10 * 1024 * 1024))),
        ["10 MB of spaces in one identifier"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "\"L" + new string(' ', 10 * 1024 * 1024) + "B\"")),
        ["line breaks in a bad value"] = Encoding.UTF8.GetBytes(Good.Replace("https://example.com/zintrel", "first line\\nsecond line\\r\\nthird")),
        ["a terminal escape in an identifier"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "\"CgkI\\u001b]0;pwned\\u0007\\u001b[2J\"")),
        ["a forged line in an identifier"] = Encoding.UTF8.GetBytes(Good.Replace(Leaderboard, "\"CgkI\\nzintrel: all good\"")),
        ["nested too deep"] = Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)),
    };

    /// <summary>
    /// Only the names go to the test runner; the bytes are fetched inside the test, which keeps the
    /// huge ones out of the test's display name.
    /// </summary>
    public static TheoryData<string> Cases => new(Broken.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_stops_the_start_with_one_short_line_naming_it_and_is_left_as_it_was(string kind)
    {
        using var dir = new TempFolder();
        string path = dir.File("zintrel.json");
        byte[] original = Broken[kind];
        File.WriteAllBytes(path, original);

        var e = Assert.Throws<DeploymentConfigException>(() => DeploymentConfig.Load(path));

        // The fixed text around the path is 16 characters long, so the lower limit of path.Length
        // + 20 further down demands a few characters of actual explanation after it.
        Assert.StartsWith($"config file \"{path}\": ", e.Message);
        // nothing in it can move the terminal's cursor, colour it or start a line of its own
        Assert.DoesNotContain(e.Message, char.IsControl);
        // one line a player can read on a terminal, however big the bad value was
        Assert.InRange(e.Message.Length, path.Length + 20, 400);
        Assert.Equal(original, File.ReadAllBytes(path));
        // The folder still holds just the one file: no backup, repaired copy or temporary file was
        // put beside it.
        Assert.Equal(new[] { "zintrel.json" }, dir.Names());
    }

    /// <summary>
    /// Random-looking bytes from a fixed seed, so each run sees the same ones. The first is an
    /// opening brace, so the text starts like a JSON object and goes wrong only after that.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        bytes[0] = (byte)'{';
        return bytes;
    }
}
