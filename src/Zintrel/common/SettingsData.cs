using System.Globalization;
using System.Text;
using System.Text.Json;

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
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && Enum.IsDefined((GlobalConstants.ControlType)value);
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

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
