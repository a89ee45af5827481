using System.Globalization;
using System.Text;
using System.Text.Json;
using ZT.Platform.Diagnostics;

namespace ZT.Common;

/// <summary>The player's four settings: music and sound volume, control scheme, vibration.</summary>
public sealed class SettingsData
{
    private float _music = GlobalConstants.DefaultMusicVolume;
    private float _sound = GlobalConstants.DefaultSoundVolume;
    private int _controls = (int)GlobalConstants.ControlType.Touch;
    private bool _vibration = true;

    public float GetMusicVolume() => _music;
    public float GetSoundVolume() => _sound;
    public GlobalConstants.ControlType GetControls() => (GlobalConstants.ControlType)_controls;
    public bool ShouldVibrate() => _vibration;

    public void SetMusicVolume(float value) => _music = value;
    public void SetSoundVolume(float value) => _sound = value;
    public void SetControls(GlobalConstants.ControlType type) => _controls = (int)type;
    public void SetVibration(bool value) => _vibration = value;

    /// <summary>The stored form: the four keys in order, no whitespace, e.g. {"music":0.4,"sound":1.0,"controls":1,"vibration":true}.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64);
        sb.Append("{\"music\":").Append(Number(_music, GlobalConstants.DefaultMusicVolume));
        sb.Append(",\"sound\":").Append(Number(_sound, GlobalConstants.DefaultSoundVolume));
        sb.Append(",\"controls\":").Append(_controls.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"vibration\":").Append(_vibration ? "true" : "false");
        return sb.Append('}').ToString();
    }

    /// <summary>Reads a stored text: keys in any order, unknown keys ignored, missing or unusable ones keep their defaults.</summary>
    /// <returns>False when the text is not a JSON object at all.</returns>
    public static bool TryParse(string json, out SettingsData data) => TryParse(json, out data, null);

    /// <param name="ignored">Receives each known key whose value could not be used, with that value.</param>
    public static bool TryParse(string json, out SettingsData data, List<string> ignored)
    {
        data = new SettingsData();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                bool used = true;
                switch (p.Name)
                {
                    case "music":
                        if (TryFloat(p.Value, out float m)) data._music = m; else used = false;
                        break;
                    case "sound":
                        if (TryFloat(p.Value, out float s)) data._sound = s; else used = false;
                        break;
                    case "controls":
                        // a scheme the game does not know leaves the snake deaf to every finger and key
                        if (TryControls(p.Value, out int c)) data._controls = c; else used = false;
                        break;
                    case "vibration":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) data._vibration = p.Value.GetBoolean(); else used = false;
                        break;
                }
                if (!used) ignored?.Add($"\"{p.Name}\":{Clip(p.Value.GetRawText())}");
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryControls(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && TryWholeNumber(e.GetRawText(), out value) && Enum.IsDefined((GlobalConstants.ControlType)value);
    }

    /// <summary>The value of a JSON number when it is exactly a whole number that fits an int: 2, 2.0, 2e0 and 20e-1 alike.</summary>
    /// <remarks>Worked out on the digits, so 2.0000000000000000001 is not taken for 2 as a double would take it.</remarks>
    private static bool TryWholeNumber(string raw, out int value)
    {
        value = 0;
        int i = 0;
        bool negative = raw[i] == '-';
        if (negative) i++;
        var digits = new StringBuilder(raw.Length);
        int scale = 0;
        for (; i < raw.Length && char.IsAsciiDigit(raw[i]); i++) digits.Append(raw[i]);
        if (i < raw.Length && raw[i] == '.')
            for (i++; i < raw.Length && char.IsAsciiDigit(raw[i]); i++) { digits.Append(raw[i]); scale--; }
        // strip zeros on both ends: what is left is the significant digits times ten to the scale
        while (digits.Length > 0 && digits[^1] == '0') { digits.Length--; scale++; }
        int lead = 0;
        while (lead < digits.Length && digits[lead] == '0') lead++;
        string significant = digits.ToString(lead, digits.Length - lead);
        if (significant.Length == 0) return true; // zero, however written
        if (i < raw.Length && raw[i] is 'e' or 'E')
        {
            // past the text's own length an exponent leaves either a fraction or more than ten digits
            if (!long.TryParse(raw.AsSpan(i + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long exponent)
                || Math.Abs(exponent) > raw.Length + 10) return false;
            scale += (int)exponent;
        }
        if (scale < 0 || significant.Length + scale > 10) return false;
        long whole = long.Parse(significant, CultureInfo.InvariantCulture);
        for (int k = 0; k < scale; k++) whole *= 10;
        if (negative) whole = -whole;
        if (whole < int.MinValue || whole > int.MaxValue) return false;
        value = (int)whole;
        return true;
    }

    private static string Clip(string raw) => OutsideText.Clip(raw, 40);

    private static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>Shortest round-trip decimal with at least one digit after the point; never NaN or infinity, which JSON cannot hold.</summary>
    private static string Number(float value, float fallback)
    {
        if (!float.IsFinite(value)) value = fallback;
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        int e = s.IndexOfAny(new[] { 'E', 'e' });
        if (s.IndexOf('.') >= 0) return s;
        return e >= 0 ? s.Insert(e, ".0") : s + ".0";
    }
}
