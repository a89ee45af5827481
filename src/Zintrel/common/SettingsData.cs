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
    public static bool TryParse(string json, out SettingsData data)
    {
        data = new SettingsData();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "music" when TryFloat(p.Value, out float m): data._music = m; break;
                    case "sound" when TryFloat(p.Value, out float s): data._sound = s; break;
                    case "controls" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int c): data._controls = c; break;
                    case "vibration" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: data._vibration = p.Value.GetBoolean(); break;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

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
