using System.Buffers.Binary;
using System.Text.Json;

namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>What the client reads of a replay: its plain header ("ZTRP", version 1, uint16 length, JSON). The server checks the rest.</summary>
internal sealed record ReplayHeaderInfo(string RunId, long Score, bool Autoplay)
{
    private const int Prefix = 7;

    public static ReplayHeaderInfo Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < Prefix || file[0] != 'Z' || file[1] != 'T' || file[2] != 'R' || file[3] != 'P' || file[4] != 1) return null;
        int n = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(5, 2));
        if (file.Length < Prefix + n) return null;
        try
        {
            using var doc = JsonDocument.Parse(file.Slice(Prefix, n).ToArray());
            var h = doc.RootElement;
            string runId = h.GetProperty("runId").GetString();
            if (!IsRunId(runId)) return null;
            return new ReplayHeaderInfo(runId, h.GetProperty("score").GetInt64(), h.GetProperty("autoplay").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }

    /// <summary>32 lowercase hex digits: safe as a file name too.</summary>
    public static bool IsRunId(string s)
    {
        if (s == null || s.Length != 32) return false;
        foreach (char c in s)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
