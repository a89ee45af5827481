using System.Text.Json;
using ZT.Platform.Hosting;
using ZT.Platform.Replay;
using ZT.Scenes;

namespace ZT.Replay;

/// <summary>Re-runs a replay on the headless host from its recorded inputs only, and says whether it plays what it claims.</summary>
public static class ReplayVerifier
{
    public const int Match = 0, Mismatch = 3, BadFile = 2;

    /// <summary>How long the start-up scene may take to reach the run, in game seconds, before the file is called bad.</summary>
    private const float StartLimit = 30f;

    /// <summary>What a re-run gave.</summary>
    public sealed record Outcome(int Score, int Meals, int Frames, IReadOnlyList<string> Trace);

    /// <summary>The --headless --replay FILE --verify command: one JSON line on stdout, or one line on stderr for a bad file.</summary>
    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!TryLoad(path, out var header, out var body, out string why))
        {
            stderr.WriteLine($"zintrel: {path}: {why}");
            return BadFile;
        }
        Outcome outcome;
        try { outcome = Resimulate(header, body); }
        catch (Exception e) when (e is InvalidDataException or ReplayException)
        {
            stderr.WriteLine($"zintrel: {path}: {e.Message}");
            return BadFile;
        }
        bool match = outcome.Score == header.Score && outcome.Meals == header.Meals;
        stdout.WriteLine(Line(header, outcome, match));
        return match ? Match : Mismatch;
    }

    /// <summary>Reads and checks a replay file: magic, version, checksum, body and build.</summary>
    public static bool TryLoad(string path, out ReplayHeader header, out ReplayBody body, out string why)
    {
        header = null;
        body = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { why = "no such file"; return false; }
            if (!ZT.Platform.Storage.DataFile.TryReadAtMost(path, ReplayKeeper.MaxFileBytes, out bytes)) { why = "larger than any replay"; return false; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "cannot be read: " + e.Message;
            return false;
        }
        if (!ReplayFile.TryRead(bytes, out header, out body, out why)) return false;
        if (header.Build != BuildInfo.BuildId)
        {
            why = $"recorded on build {header.Build}, this is {BuildInfo.BuildId}";
            return false;
        }
        return true;
    }

    /// <summary>Plays the recorded run in a new headless host: its clock, input and outside answers from the file, no autopilot.</summary>
    public static Outcome Resimulate(ReplayHeader header, ReplayBody body, Action<HostOptions> configure = null, Action<HeadlessHost> started = null)
    {
        var player = new RunPlayer(header, body);
        var options = new HostOptions { Headless = true, FixedStep = 1f / 60f, ReplayPlayer = player };
        configure?.Invoke(options);
        using var host = HeadlessHost.Start(new ZintrelGame(), options);
        started?.Invoke(host);
        try
        {
            if (!host.RunUntil(() => player.Started, StartLimit)) throw new ReplayException("the re-run never reached the recorded run");
            var runtime = host.Runtime;
            while (player.Remaining > 0)
            {
                runtime.MakeCurrent();
                runtime.Frame(player.NextDelta());
            }
            if (!player.TapeAtEnd) throw new ReplayException("the tape holds more than its frames");
            var tapes = RunTapes.Of(runtime);
            var (score, meals) = tapes.Ended ?? tapes.Now;
            return new Outcome(score, meals, player.Played, host.Trace.ToArray());
        }
        finally { player.Stop(); }
    }

    private static string Line(ReplayHeader header, Outcome outcome, bool match)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("runId", header.RunId);
            w.WriteString("build", header.Build);
            w.WriteBoolean("autoplay", header.Autoplay);
            w.WriteNumber("seed", header.Seed);
            w.WriteStartObject("recorded");
            w.WriteNumber("score", header.Score);
            w.WriteNumber("meals", header.Meals);
            w.WriteEndObject();
            w.WriteStartObject("replayed");
            w.WriteNumber("score", outcome.Score);
            w.WriteNumber("meals", outcome.Meals);
            w.WriteEndObject();
            w.WriteBoolean("match", match);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>A replay that cannot be played as it says (it never reaches its run, or its tape runs on).</summary>
public sealed class ReplayException(string message) : Exception(message);
