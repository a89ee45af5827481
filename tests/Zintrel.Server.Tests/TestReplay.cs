using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ZT.Server.Tests;

/// <summary>Replays in the shared file layout for the verifier double: the header as the game writes it, the true result in the body.</summary>
internal static class TestReplay
{
    public const string Build = "0.1.0+test";

    public static string NewRunId() => Guid.NewGuid().ToString("N");

    public static byte[] Make(string runId, long score, int meals, double seconds = 30, bool autoplay = false, string build = Build,
        long? trueScore = null, object extra = null)
    {
        var header = JsonSerializer.SerializeToUtf8Bytes(new
        {
            runId, build, seed = 7, autoplay, score, meals, frames = (int)(seconds * 60), seconds, endedAt = "2025-01-01T00:00:00Z",
        });
        var truth = new Dictionary<string, object> { ["score"] = trueScore ?? score, ["meals"] = meals, ["seconds"] = seconds };
        if (extra != null)
            foreach (var p in extra.GetType().GetProperties()) truth[p.Name] = p.GetValue(extra);
        using var body = new MemoryStream();
        using (var d = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
            d.Write(JsonSerializer.SerializeToUtf8Bytes(truth));
        var file = new MemoryStream();
        file.Write("ZTRP"u8);
        file.WriteByte(1);
        Span<byte> n = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(n, (ushort)header.Length);
        file.Write(n);
        file.Write(header);
        file.Write(body.ToArray());
        file.Write(SHA256.HashData(file.ToArray()));
        return file.ToArray();
    }

    /// <summary>Pads the body to a given size (the double does not read past the checksum, but the server sees the size).</summary>
    public static byte[] OfSize(int size)
    {
        var bytes = Make(NewRunId(), 10, 1);
        var big = new byte[size];
        bytes.CopyTo(big, 0);
        return big;
    }

    public static string HeaderRunId(byte[] replay)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(replay.AsSpan(5, 2));
        return JsonDocument.Parse(Encoding.UTF8.GetString(replay, 7, n)).RootElement.GetProperty("runId").GetString();
    }
}
