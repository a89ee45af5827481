using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using ZT.Platform.Diagnostics;

namespace ZT.Platform.Storage;

/// <summary>Turns the preferences into their file form (one flat JSON object) and back.</summary>
internal static class PreferencesJson
{
    // The file is only ever read by this game and by a curious player, never by a browser,
    // so quotes stay \" and accented text stays readable instead of \u escapes.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(OrderedDictionary<string, object> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                if (value is int number) writer.WriteNumber(key, number);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads the file's bytes. Throws <see cref="FormatException"/> when the file as a whole is unusable;
    /// single values that are neither an int nor a text are left out and described in <paramref name="skipped"/>.
    /// </summary>
    public static OrderedDictionary<string, object> Parse(ReadOnlyMemory<byte> bytes, List<string> skipped)
    {
        // Editors on some systems save a byte order mark, which the reader does not accept.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty) throw new FormatException("the file is empty");

        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException("not valid JSON (" + e.Message + ")"); }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the top level is {Describe(root.ValueKind)}, not a JSON object");

            var entries = new OrderedDictionary<string, object>(StringComparer.Ordinal);
            int index = 0;
            foreach (var property in root.EnumerateObject())
            {
                index++;
                string key;
                try { key = property.Name; }
                catch (InvalidOperationException) { skipped.Add($"the name of entry {index} is not readable text"); continue; }

                if (!TryRead(property.Value, out object value, out string why))
                {
                    skipped.Add($"'{OutsideText.Clip(key, 80)}' {why}");
                    continue;
                }
                if (entries.ContainsKey(key)) skipped.Add($"'{OutsideText.Clip(key, 80)}' appears more than once; the last value is kept");
                entries[key] = value;
            }
            return entries;
        }
    }

    private static bool TryRead(JsonElement element, out object value, out string why)
    {
        value = null;
        why = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetInt32(out int number)) { value = number; return true; }
                why = $"holds {Clip(element.GetRawText())}, which is not a whole number in int range";
                return false;
            case JsonValueKind.String:
                try { value = element.GetString(); return true; }
                catch (InvalidOperationException) { why = "holds text that is not valid Unicode"; return false; }
            default:
                why = $"holds {Describe(element.ValueKind)}, neither a number nor a text";
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(string raw) => OutsideText.Clip(raw, 40);
}
