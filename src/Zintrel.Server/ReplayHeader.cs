/*
 * Turns the front of a replay into a typed record, or into null with a short error text. Read goes
 * from the fixed prefix to the JSON and then to the values, stopping at the first failure, and
 * leaves the run id's form to IsRunId. Bytes after the header must exist but are not examined.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace ZT.Server;

/// <summary>
/// The replay's plain header ("ZTRP", version 1, uint16 length, JSON), read without inflating the body.
/// The body and its checksum are the verifier's to check: the server trusts nothing here but what it re-simulated.
/// </summary>
public sealed record ReplayHeader(string RunId, string Build, int Seed, bool Autoplay, long Score, int Meals, int Frames, double Seconds)
{
    public const int FormatVersion = 1;
    /// <summary>
    /// Four magic bytes, one version byte and a two-byte length: 4 + 1 + 2 = 7, which is also where
    /// the JSON starts.
    /// </summary>
    private const int Prefix = 7;

    /// <summary>The header, or null with the reason the file is refused.</summary>
    public static ReplayHeader Read(ReadOnlySpan<byte> file, out string error)
    {
        error = null;
        if (file.Length < Prefix) { error = "truncated replay"; return null; }
        if (file[0] != 'Z' || file[1] != 'T' || file[2] != 'R' || file[3] != 'P') { error = "not a replay file"; return null; }
        if (file[4] != FormatVersion) { error = $"unknown replay version {file[4]}"; return null; }
        // Bytes 2C 01 give 300, so the JSON fills offsets 7 to 306 and the body starts at 307. The
        // value tops out at 65535, so adding Prefix cannot overflow.
        int n = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(5, 2));
        if (file.Length < Prefix + n) { error = "truncated replay"; return null; }
        if (file.Length == Prefix + n) { error = "replay without a body"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(file.Slice(Prefix, n).ToArray());
            var h = doc.RootElement;
            string runId = h.GetProperty("runId").GetString();
            if (!IsRunId(runId)) { error = "bad runId in replay"; return null; }
            string build = h.GetProperty("build").GetString();
            if (string.IsNullOrEmpty(build) || build.Length > 100) { error = "bad build in replay"; return null; }
            var r = new ReplayHeader(runId, build, h.GetProperty("seed").GetInt32(), h.GetProperty("autoplay").GetBoolean(),
                h.GetProperty("score").GetInt64(), h.GetProperty("meals").GetInt32(), h.GetProperty("frames").GetInt32(),
                h.GetProperty("seconds").GetDouble());
            // NaN makes each "less than" test false, so it needs a test of its own.
            if (r.Score < 0 || r.Meals < 0 || r.Frames < 0 || r.Seconds < 0 || double.IsNaN(r.Seconds)) { error = "bad numbers in replay header"; return null; }
            return r;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            error = "unreadable replay header";
            return null;
        }
    }

    /// <summary>32 lowercase hex digits.</summary>
    public static bool IsRunId(string s)
    {
        // Only lowercase passes, so an id has a single spelling and a plain text comparison is
        // enough to find duplicates.
        if (s == null || s.Length != 32) return false;
        foreach (char c in s)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
