/*
 * Holds a replay's summary and converts it to and from JSON. ToJson and TryParse share property
 * names and must change together; a field that the checksum should cover also goes into Sealed,
 * whose text and order decide the hash, so changing them makes existing files fail their check.
 * TryParse accepts a header only when each field is present and of the right kind, and ignores
 * properties it does not know.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ZT.Platform.Replay;

/// <summary>The uncompressed head of a replay file: who played what, and what was played, readable without inflating the rest.</summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// TryParse accepts only 32 digits from 0-9 and a-f; ReplayKeeper puts it in the file name.
    /// </summary>
    public string RunId;
    public string Build;
    public int Seed;
    public bool Autoplay;
    public int Score;
    public int Meals;
    public int Frames;
    /// <summary>
    /// Must be finite for the JSON writer to take it. Sealed prints it in round-trip form, so the
    /// value parsed back gives the text that was hashed.
    /// </summary>
    public double Seconds;
    /// <summary>
    /// ReplayKeeper.FileName keeps only the digits and List sorts by them, so newest first holds
    /// only for a fixed-width time with the year first.
    /// </summary>
    public string EndedAt;

    public byte[] ToJson()
    {
        using var stream = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("runId", RunId);
            w.WriteString("build", Build);
            w.WriteNumber("seed", Seed);
            w.WriteBoolean("autoplay", Autoplay);
            w.WriteNumber("score", Score);
            w.WriteNumber("meals", Meals);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Seconds);
            w.WriteString("endedAt", EndedAt);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>What the checksum covers of the header: everything but the score and meals, which the re-run checks instead.</summary>
    internal byte[] Sealed() => Encoding.UTF8.GetBytes(string.Join('\n', RunId, Build,
        Seed.ToString(CultureInfo.InvariantCulture), Autoplay ? "true" : "false",
        Frames.ToString(CultureInfo.InvariantCulture), Seconds.ToString("R", CultureInfo.InvariantCulture), EndedAt) + "\n");

    public static bool TryParse(ReadOnlySpan<byte> json, out ReplayHeader header, out string why)
    {
        // Stays null on each refusal; the parsed object is handed out only after the last check.
        header = null;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            // Looking up a property on anything but an object throws InvalidOperationException,
            // which the catch below would report as bad UTF-8.
            if (root.ValueKind != JsonValueKind.Object) { why = "the header is not a JSON object"; return false; }
            var h = new ReplayHeader();
            // Text comes first so that a missing runId ends the test before its length is read
            // from null.
            if (!Text(root, "runId", out h.RunId) || h.RunId.Length != 32 || !h.RunId.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            { why = "the header's runId is not 32 lowercase hex digits"; return false; }
            if (!Text(root, "build", out h.Build)) { why = "the header has no build"; return false; }
            if (!Text(root, "endedAt", out h.EndedAt)) { why = "the header has no endedAt"; return false; }
            // Only frames must not be negative; seed, score and meals may be any 32-bit integer.
            if (!Whole(root, "seed", out h.Seed) || !Whole(root, "score", out h.Score) || !Whole(root, "meals", out h.Meals)
                || !Whole(root, "frames", out h.Frames) || h.Frames < 0)
            { why = "the header's seed, score, meals or frames is not a whole number"; return false; }
            if (!root.TryGetProperty("autoplay", out var a) || a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            { why = "the header's autoplay is not true or false"; return false; }
            h.Autoplay = a.GetBoolean();
            // A literal such as 1e999 can parse to infinity, hence the test after parsing.
            if (!root.TryGetProperty("seconds", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetDouble(out h.Seconds) || !double.IsFinite(h.Seconds))
            { why = "the header's seconds is not a number"; return false; }
            header = h;
            why = null;
            return true;
        }
        catch (JsonException e)
        {
            // Keeps the message up to its first full stop, leaving out the position details that
            // follow.
            why = "the header is not JSON (" + e.Message.Split('.')[0] + ")";
            return false;
        }
        catch (InvalidOperationException)
        {
            // a string of bytes that are not UTF-8
            why = "the header is not UTF-8 text";
            return false;
        }
    }

    /// <summary>
    /// False when the property is missing, null or not a string; an empty string passes.
    /// </summary>
    private static bool Text(JsonElement root, string name, out string value)
    {
        value = root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return value != null;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 1.5 and for 3000000000, which is past the int range.
    /// </summary>
    private static bool Whole(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
