using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

// A TEST DOUBLE of the game's verifier. Its replays carry their true result in the body (deflated JSON, then a SHA-256 of
// everything before it), so a header whose score was edited is a mismatch, as with the real game.
// Body keys: score, meals, seconds (the truth); gate (wait for this file, after writing gate + ".started"); hang; nativeMb.
int at = Array.IndexOf(args, "--replay");
if (at < 0 || at + 1 >= args.Length || !args.Contains("--verify")) return Bad("usage: --headless --replay FILE --verify");
byte[] file;
try { file = File.ReadAllBytes(args[at + 1]); } catch (Exception e) { return Bad("unreadable: " + e.Message); }
if (file.Length < 7 + 32 || file[0] != 'Z' || file[1] != 'T' || file[2] != 'R' || file[3] != 'P') return Bad("not a replay");
if (file[4] != 1) return Bad("unknown version");
int n = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(5, 2));
if (file.Length < 7 + n + 32) return Bad("truncated");
var sum = SHA256.HashData(file.AsSpan(0, file.Length - 32));
if (!sum.AsSpan().SequenceEqual(file.AsSpan(file.Length - 32))) return Bad("checksum does not match");
JsonElement header, body;
try
{
    header = JsonDocument.Parse(file.AsMemory(7, n)).RootElement;
    using var inflate = new DeflateStream(new MemoryStream(file, 7 + n, file.Length - 32 - 7 - n), CompressionMode.Decompress);
    body = JsonDocument.Parse(inflate).RootElement;
}
catch (Exception e) { return Bad("unreadable: " + e.Message); }

string runId = header.GetProperty("runId").GetString();
// one file per verification in the folder the tests name, so processes running at once cannot lose each other's
string log = Environment.GetEnvironmentVariable("ZINTREL_DOUBLE_LOG");
if (!string.IsNullOrEmpty(log)) File.WriteAllText(Path.Combine(log, $"{runId}.{Guid.NewGuid():N}"), "");

if (body.TryGetProperty("gate", out var gate))
{
    string g = gate.GetString();
    File.WriteAllText(g + ".started", Environment.ProcessId.ToString());
    // the test opens the gate when it is ready; bounded so a forgotten gate cannot hang a run for ever
    for (int i = 0; i < 6000 && !File.Exists(g); i++) Thread.Sleep(20);
}
if (body.TryGetProperty("hang", out var hang) && hang.GetBoolean()) Thread.Sleep(Timeout.Infinite);
if (body.TryGetProperty("nativeMb", out var mb))
{
    long bytes = mb.GetInt64() * 1024 * 1024;
    IntPtr p = Marshal.AllocHGlobal((IntPtr)bytes);
    unsafe { for (long i = 0; i < bytes; i += 4096) ((byte*)p)[i] = 1; }
    Thread.Sleep(Timeout.Infinite);
}

long rs = header.GetProperty("score").GetInt64(), ps = body.GetProperty("score").GetInt64();
int rm = header.GetProperty("meals").GetInt32(), pm = body.GetProperty("meals").GetInt32();
bool match = rs == ps && rm == pm;
var result = new Dictionary<string, object>
{
    ["runId"] = runId,
    ["build"] = header.GetProperty("build").GetString(),
    ["autoplay"] = header.GetProperty("autoplay").GetBoolean(),
    ["seed"] = header.GetProperty("seed").GetInt32(),
    ["recorded"] = new { score = rs, meals = rm },
    ["replayed"] = new { score = ps, meals = pm, seconds = body.GetProperty("seconds").GetDouble() },
    ["match"] = match,
};
Console.Out.WriteLine(JsonSerializer.Serialize(result));
return match ? 0 : 3;

static int Bad(string why)
{
    Console.Error.WriteLine(why);
    return 2;
}
