/*
 * Feeds PreferencesStore damaged files and checks that nothing the player had is lost. A file that
 * cannot be read as a whole is moved aside under a ".corrupt-" name and the store starts empty; a
 * file with one bad value still loads the rest and is copied to a ".bak-" name before its first
 * rewrite. Each test writes raw bytes to prefs.json, opens a store on them, then compares the
 * folder's names and bytes.
 */
using System.Text;
using ZT.Platform.Storage;

namespace ZT.Platform.Tests.Storage;

public class PreferencesBadFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Shared by each store that Open makes in a test, so messages from a reopened store land here
    /// too.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Hides System.IO.Path inside this class.
    /// </summary>
    private string Path => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    private PreferencesStore Open() => new(Path, _log.Add);

    /// <summary>
    /// The NaN here is bare, which JSON does not allow, so the whole file is unusable; the quoted
    /// "NaN" in a later test is ordinary text. The "Big" case is well-formed and fails on size
    /// alone: 1,048,576 letters plus 10 characters of key, quotes and braces.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Unusable = new()
    {
        ["empty"] = [],
        ["truncated"] = Encoding.UTF8.GetBytes("{\"HighScore\":12,\"Sett"),
        ["not JSON"] = Encoding.UTF8.GetBytes("HighScore=12\n"),
        ["a JSON array"] = Encoding.UTF8.GetBytes("[1,2,3]"),
        ["a bare text"] = Encoding.UTF8.GetBytes("\"HighScore\""),
        ["a bare NaN value"] = Encoding.UTF8.GetBytes("{\"Volume\":NaN}"),
        ["binary garbage"] = [0x00, 0xFF, 0xFE, 0x7B, 0x01],
        ["2 MiB of garbage"] = Garbage(2 * 1024 * 1024),
        ["valid but over 1 MiB"] = Encoding.UTF8.GetBytes("{\"Big\":\"" + new string('x', 1024 * 1024) + "\"}"),
    };

    public static TheoryData<string> UnusableCases => new(Unusable.Keys);

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void An_unusable_file_is_moved_aside_intact_and_the_store_starts_empty(string kind)
    {
        byte[] original = Unusable[kind];
        File.WriteAllBytes(Path, original);

        var store = Open();

        Assert.Empty(store.Keys);
        // A single entry means prefs.json itself is gone and that opening did not create a new
        // one.
        string aside = Assert.Single(_dir.Names());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(original, File.ReadAllBytes(_dir.File(aside)));
        string line = Assert.Single(_log);
        Assert.Contains(Path, line);
        Assert.Contains(aside, line);

        // The game goes on: the next change makes a fresh file and leaves the kept one alone.
        store.SetInt("HighScore", 5);
        Assert.Equal(5, Open().GetInt("HighScore"));
        Assert.Equal(original, File.ReadAllBytes(_dir.File(aside)));
    }

    [Fact]
    public void Two_bad_files_in_the_same_second_are_both_kept()
    {
        // A fixed clock gives both files the same time stamp, so the second name must be told
        // apart by its "-2" ending.
        var now = new DateTime(2026, 12, 23, 2, 15, 0, DateTimeKind.Utc);
        byte[] firstBad = Encoding.UTF8.GetBytes("{oops");
        byte[] secondBad = Encoding.UTF8.GetBytes("[]");

        File.WriteAllBytes(Path, firstBad);
        // Building the store is enough to load the file and move it aside; no call on it is
        // needed.
        _ = new PreferencesStore(Path, _log.Add, () => now);
        File.WriteAllBytes(Path, secondBad);
        _ = new PreferencesStore(Path, _log.Add, () => now);

        Assert.Equal(new[] { "prefs.json.corrupt-20261223T021500Z", "prefs.json.corrupt-20261223T021500Z-2" }, _dir.Names());
        Assert.Equal(firstBad, File.ReadAllBytes(_dir.File("prefs.json.corrupt-20261223T021500Z")));
        Assert.Equal(secondBad, File.ReadAllBytes(_dir.File("prefs.json.corrupt-20261223T021500Z-2")));
    }

    /// <summary>
    /// The whole numbers sit just outside int: 2147483648 is int.MaxValue + 1 and -2147483649 is
    /// int.MinValue - 1. The last case makes "Bad" a duplicate key, which keeps its place in the
    /// order but is still logged.
    /// </summary>
    [Theory]
    [InlineData("1.5", "")]
    [InlineData("true", "")]
    [InlineData("{\"music\":0.4}", "")]
    [InlineData("[1]", "")]
    [InlineData("null", "")]
    [InlineData("2147483648", "")]
    [InlineData("-2147483649", "")]
    [InlineData("1e400", "")]
    [InlineData("1234567890123456789012345678901234567890", "")]
    [InlineData("1,\"Bad\":2", "Bad")]
    public void A_bad_value_is_skipped_the_rest_loads_and_the_original_is_backed_up_before_the_first_rewrite(
        string badValue, string keptKey)
    {
        // badValue is pasted in as raw JSON, so 1,"Bad":2 yields
        // {"HighScore":12,"Bad":1,"Bad":2,...}.
        string json = "{\"HighScore\":12,\"Bad\":" + badValue + ",\"Volume\":\"NaN\",\"Settings\":\"{\\\"music\\\":0.4}\"}";
        byte[] original = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(Path, original);

        var store = Open();

        string[] expectedKeys = keptKey == "" ? ["HighScore", "Volume", "Settings"] : ["HighScore", keptKey, "Volume", "Settings"];
        Assert.Equal(expectedKeys, store.Keys);
        Assert.Equal(12, store.GetInt("HighScore"));
        Assert.Equal("NaN", store.GetString("Volume"));
        Assert.Equal("{\"music\":0.4}", store.GetString("Settings"));
        Assert.Contains(_log, l => l.Contains("'Bad'") && l.Contains(Path));
        // Loading alone leaves the file as it was; only the set below triggers the backup and the
        // rewrite.
        Assert.Equal(original, File.ReadAllBytes(Path));

        store.SetInt("HighScore", 13);

        string backup = Assert.Single(_dir.Names(), n => n != "prefs.json");
        Assert.StartsWith("prefs.json.bak-", backup);
        Assert.Equal(original, File.ReadAllBytes(_dir.File(backup)));
        var reopened = Open();
        Assert.Equal(13, reopened.GetInt("HighScore"));
        Assert.Equal(expectedKeys, reopened.Keys);

        // Only the first rewrite needs a backup; later ones have nothing left to lose.
        reopened.SetInt("HighScore", 14);
        Assert.Equal(2, _dir.Names().Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temp_file_left_by_a_crashed_save_is_ignored_and_removed(bool realFileExists)
    {
        if (realFileExists) File.WriteAllText(Path, "{\"HighScore\":12}");
        // The cut-off 99 must never surface: the value is 12 from the real file, or the default 0
        // without one.
        File.WriteAllText(Path + ".tmp", "{\"HighScore\":99,\"Sett");

        var store = Open();

        Assert.Equal(realFileExists ? 12 : 0, store.GetInt("HighScore"));
        Assert.Equal(realFileExists ? new[] { "prefs.json" } : [], _dir.Names());
    }

    [Fact]
    public void A_byte_order_mark_from_a_text_editor_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark; the folder check below shows the file was not
        // taken for a corrupt one.
        File.WriteAllBytes(Path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"HighScore\":12}")]);

        Assert.Equal(12, Open().GetInt("HighScore"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    /// <summary>
    /// The fixed seed yields the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
