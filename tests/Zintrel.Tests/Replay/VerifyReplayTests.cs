/*
 * Records one autoplayed run, then hands its replay file, whole or damaged, to
 * ReplayVerifier.Verify and checks the exit code and what it prints. OneRun makes the bytes once
 * and the tests share them, so a test that edits works on a copy. Verify puts those bytes in a
 * folder belonging to the test instance and returns the exit code with both texts. The assertions
 * fix the codes: 0 for a match, 2 for a file that is refused, 3 for a replay whose result differs
 * from what its header claims.
 */
using System.Buffers.Binary;
using System.Text;
using ZT.Platform.Replay;
using ZT.Replay;
using ZT.Tests.Runs;

namespace ZT.Tests.Replay;

/// <summary>--verify on a kept replay: a match as played, and every edit refused as a mismatch or a bad file, never a crash.</summary>
public sealed class VerifyReplayTests : IClassFixture<VerifyReplayTests.OneRun>, IDisposable
{
    /// <summary>One autoplayed run with meals in it, kept as the game keeps it.</summary>
    public sealed class OneRun
    {
        /// <summary>
        /// Shared by the tests that take this fixture: changing an element here would change the
        /// input of the others.
        /// </summary>
        public readonly byte[] File;

        public OneRun()
        {
            // Only the bytes outlive the constructor; the folder goes once the game inside the
            // inner using has been disposed.
            using var dir = new OwnedDataDir();
            using (var game = GameRun.Start(dir.Path, 1f / 60f, "--seed", "21", "--autoplay"))
            {
                string folder = Path.Combine(dir.Path, ReplayKeeper.FolderName);
                // Stops at the first frame in which a kept replay's header counts a meal; a run
                // that ended without eating leaves the search going.
                Assert.True(game.RunUntil(() => Kept(folder).Any(f => Header(f).Meals > 0), 600f), "no run with meals was kept");
                File = Kept(folder).First(f => Header(f).Meals > 0);
            }
        }

        /// <summary>
        /// The field File hides the File class inside OneRun, hence the full System.IO.File name. A
        /// folder that does not exist yet gives an empty sequence, so the polling above can begin
        /// before anything is kept.
        /// </summary>
        private static IEnumerable<byte[]> Kept(string folder) =>
            Directory.Exists(folder) ? Directory.GetFiles(folder, "*.ztr").Select(System.IO.File.ReadAllBytes) : [];
    }

    private readonly OneRun _run;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case writes in a folder of its own
    /// while the fixture stays the same.
    /// </summary>
    private readonly OwnedDataDir _dir = new();

    public VerifyReplayTests(OneRun run) => _run = run;

    /// <summary>
    /// Null when the header cannot be read. Callers use the result unchecked, so pass only files
    /// known to be whole.
    /// </summary>
    private static ReplayHeader Header(byte[] file) => ReplayFile.TryReadHeader(file, out var h, out _) ? h : null;

    private (int Exit, string Out, string Err) Verify(byte[] bytes)
    {
        // The name is the same on each call and WriteAllBytes replaces the content, so one test
        // can verify many variants in turn.
        string path = _dir.File("run.ztr");
        File.WriteAllBytes(path, bytes);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = ReplayVerifier.Verify(path, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_kept_run_matches_and_says_so_in_one_line()
    {
        var h = Header(_run.File);
        var (exit, output, err) = Verify(_run.File);
        Assert.Equal(0, exit);
        Assert.Equal("", err);
        // Both score and meal pairs are filled from the header, so the text only matches if the
        // replay reached the recorded result. Doubled braces stand for single ones, and the
        // closing newline is part of the comparison.
        Assert.Equal($"{{\"runId\":\"{h.RunId}\",\"build\":\"{h.Build}\",\"autoplay\":true,\"seed\":{h.Seed}," +
            $"\"recorded\":{{\"score\":{h.Score},\"meals\":{h.Meals}}},\"replayed\":{{\"score\":{h.Score},\"meals\":{h.Meals}}},\"match\":true}}\n", output);
    }

    // offsets as fractions of the file: magic, version, header length, header, body length, body, checksum
    [Theory]
    [InlineData(0)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(20)]
    [InlineData(40)] [InlineData(60)] [InlineData(80)] [InlineData(100)] [InlineData(140)] [InlineData(180)]
    [InlineData(-1)] [InlineData(-16)] [InlineData(-32)] [InlineData(-33)] [InlineData(-40)] [InlineData(-60)]
    [InlineData(-100)] [InlineData(-200)]
    public void A_flipped_byte_anywhere_is_a_bad_file_or_a_mismatch(int offset)
    {
        var bytes = (byte[])_run.File.Clone();
        // A negative offset counts back from the end: -1 in a file of 1000 bytes is index 999.
        int at = offset >= 0 ? offset : bytes.Length + offset;
        Assert.InRange(at, 0, bytes.Length - 1);
        // Flips the lowest bit, the highest bit and then all eight.
        foreach (byte mask in new byte[] { 0x01, 0x80, 0xff })
        {
            bytes[at] ^= mask;
            var (exit, output, err) = Verify(bytes);
            Assert.True(exit is 2 or 3, $"offset {at} ^ {mask:x2}: exit {exit}");
            // A refused file leaves standard output empty and explains itself in exactly one line
            // of error text.
            if (exit == 2) { Assert.Equal("", output); Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
            // XOR with the same mask restores the byte, so each round differs from the kept file
            // in one place only.
            bytes[at] ^= mask;
        }
    }

    /// <summary>
    /// A keep of zero or more is the number of leading bytes left; a negative one is how many are
    /// cut from the end. Keeping 4 stops before the version byte, and 7 stops right before the
    /// header's JSON.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(4)] [InlineData(7)] [InlineData(50)] [InlineData(-33)] [InlineData(-32)] [InlineData(-1)]
    public void A_cut_file_is_a_bad_file(int keep)
    {
        var (exit, output, err) = Verify(_run.File[..(keep >= 0 ? keep : _run.File.Length + keep)]);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.NotEqual("", err);
    }

    /// <summary>
    /// Changed score or meals still replay and give 3, because the replayed result contradicts the
    /// claim; the other fields lead to a refusal with 2.
    /// </summary>
    [Theory]
    [InlineData("score", 1, 3)]
    [InlineData("score", -1, 3)]
    [InlineData("meals", 1, 3)]
    [InlineData("seed", 1, 2)]
    [InlineData("frames", 1, 2)]
    [InlineData("build", 0, 2)]
    [InlineData("autoplay", 0, 2)]
    [InlineData("version", 1, 2)]
    public void An_edited_header_is_a_mismatch_when_it_claims_another_score_else_a_bad_file(string field, int by, int expected)
    {
        var h = Header(_run.File);
        byte[] edited;
        if (field == "version")
        {
            edited = (byte[])_run.File.Clone();
            // The version is the single byte after the four of the magic, outside the JSON, so it
            // is edited in place.
            edited[4] = (byte)(ReplayFile.Version + by);
        }
        else
        {
            string json = Encoding.UTF8.GetString(h.ToJson());
            string changed = field switch
            {
                "score" => json.Replace($"\"score\":{h.Score}", $"\"score\":{h.Score + by}"),
                "meals" => json.Replace($"\"meals\":{h.Meals}", $"\"meals\":{h.Meals + by}"),
                "seed" => json.Replace($"\"seed\":{h.Seed}", $"\"seed\":{h.Seed + by}"),
                "frames" => json.Replace($"\"frames\":{h.Frames}", $"\"frames\":{h.Frames + by}"),
                "build" => json.Replace(h.Build, h.Build + "x"),
                _ => json.Replace("\"autoplay\":true", "\"autoplay\":false"),
            };
            // Replace returns the text unchanged when it finds nothing; without this check a
            // renamed JSON field would send the unedited file to the verifier.
            Assert.NotEqual(json, changed);
            edited = WithHeader(_run.File, Encoding.UTF8.GetBytes(changed));
        }
        var (exit, output, _) = Verify(edited);
        Assert.Equal(expected, exit);
        if (expected == 3) Assert.Contains("\"match\":false", output);
    }

    /// <summary>
    /// Swaps the JSON header and keeps the rest. The layout is five bytes of magic and version, a
    /// two-byte little-endian length n, n bytes of JSON, then the tail. With n = 200 the tail
    /// starts at 207; a new header of 201 bytes moves it to 208. The tail is copied as it was, with
    /// no checksum worked out again.
    /// </summary>
    private static byte[] WithHeader(byte[] file, byte[] json)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(5));
        var rest = file.AsSpan(7 + n);
        var result = new byte[7 + json.Length + rest.Length];
        file.AsSpan(0, 5).CopyTo(result);
        // The length field has 16 bits, so the new header must stay below 65536 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(5), (ushort)json.Length);
        json.CopyTo(result, 7);
        rest.CopyTo(result.AsSpan(7 + json.Length));
        return result;
    }

    [Fact]
    public void Odd_files_are_bad_files()
    {
        Assert.Equal(2, Verify([]).Exit);
        Assert.Equal(2, Verify(Encoding.UTF8.GetBytes("ZTRP")).Exit);
        Assert.Equal(2, Verify(new byte[100_000]).Exit);
        // Random bytes behind a readable start: the first five are overwritten with the magic and
        // a version byte of 1. The fixed seed makes the noise the same in each run.
        var noise = new byte[5000];
        new Random(3).NextBytes(noise);
        "ZTRP\x01"u8.CopyTo(noise);
        Assert.Equal(2, Verify(noise).Exit);
    }

    public void Dispose() => _dir.Dispose();
}
