using System.Text;
using System.Text.Json;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Diagnostics;

namespace ZT.Common;

/// <summary>What only a desktop player sets: fullscreen, the camera's shake and the keys that steer and pause.</summary>
/// <remarks>
/// Kept in a file of its own in the data folder, never in the preferences, whose keys and settings record stay as they are.
/// Frame thread only. Without a data folder (a bare test runtime) the choices live until the game closes.
/// </remarks>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";
    private const int MaxBytes = 4096;

    /// <summary>What each bindable action does, in the order the keys card lists them.</summary>
    public enum Action { Up, Down, Left, Right, Pause }

    public static readonly IReadOnlyList<Action> Actions = new[] { Action.Up, Action.Down, Action.Left, Action.Right, Action.Pause };

    private static readonly Key[] Defaults = { Key.W, Key.S, Key.A, Key.D, Key.P };

    // the keys with a fixed job (arrows steer, Esc backs out, Tab and Enter work the widgets, F3 and F11 the window) are not offered
    private static readonly HashSet<Key> Fixed = new()
    {
        Key.None, Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.Enter, Key.Tab, Key.F3, Key.F11,
        Key.LeftShift, Key.RightShift, Key.LeftAlt, Key.RightAlt, Key.Count,
    };

    // code running outside any game (a bare test) shares this one; each runtime has its own
    private static DesktopSettings _detached;

    private readonly string _path;
    private readonly Key[] _keys = (Key[])Defaults.Clone();
    private WindowMode _window;

    private DesktopSettings(string path) => _path = path;

    /// <summary>The game's desktop settings; defaults in memory until <see cref="Load"/> has run.</summary>
    public static DesktopSettings Current =>
        GameRuntime.Current?.Single(static () => new DesktopSettings(null)) ?? (_detached ??= new DesktopSettings(null));

    public bool Fullscreen { get; private set; }
    public bool CameraShake { get; private set; } = true;

    internal static void ResetForNewGame()
    {
        if (GameRuntime.Current is { } runtime) runtime.ResetSingle<DesktopSettings>();
        else _detached = null;
    }

    /// <summary>Reads the file in the data folder, puts the window in the stored mode unless the command line asked for fullscreen, and follows F11 from then on.</summary>
    public static DesktopSettings Load(GameRuntime runtime, HostOptions options)
    {
        string folder = null;
        try
        {
            folder = options != null ? DataFolder.Resolve(options.DataDir) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Runtime("no data folder for {0} ({1}); the desktop settings are kept until the game closes", FileName, e.GetType().Name);
        }
        var settings = new DesktopSettings(folder != null ? Path.Combine(folder, FileName) : null);
        settings.Read();
        runtime.ResetSingle<DesktopSettings>();
        runtime.Single(() => settings);
        var window = runtime.Services.Get<WindowMode>();
        if (window != null)
        {
            settings._window = window;
            if (settings.Fullscreen) window.Set(true);
            else if (window.Fullscreen) settings.Fullscreen = true;
            window.Changed += settings.OnWindowChanged;
        }
        return settings;
    }

    public Key KeyFor(Action action) => _keys[(int)action];

    public static bool CanBind(Key key) => !Fixed.Contains(key);

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; an action that had it takes the old key, so no key does two jobs.</summary>
    public bool Bind(Action action, Key key)
    {
        if (!CanBind(key)) return false;
        int i = (int)action;
        int other = Array.IndexOf(_keys, key);
        if (other == i) return true;
        if (other >= 0) _keys[other] = _keys[i];
        _keys[i] = key;
        Save();
        return true;
    }

    public void ResetKeys()
    {
        Defaults.CopyTo(_keys, 0);
        Save();
    }

    public void SetFullscreen(bool on)
    {
        if (_window != null) _window.Set(on); // OnWindowChanged saves it
        else if (on != Fullscreen) { Fullscreen = on; Save(); }
    }

    public void SetCameraShake(bool on)
    {
        if (on == CameraShake) return;
        CameraShake = on;
        Save();
    }

    /// <summary>True when the key bound to <paramref name="action"/> went down this frame.</summary>
    public bool Pressed(InputState input, Action action) => input.GetKeyDown(KeyFor(action));

    /// <summary>How a key reads on the keys card.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        Key.Backspace => "Backspace",
        Key.Space => "Space",
        _ => key.ToString(),
    };

    private void OnWindowChanged(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        Fullscreen = fullscreen;
        Save();
    }

    public string ToJson()
    {
        var sb = new StringBuilder(160);
        sb.Append("{\"fullscreen\":").Append(Fullscreen ? "true" : "false");
        sb.Append(",\"cameraShake\":").Append(CameraShake ? "true" : "false");
        sb.Append(",\"keys\":{");
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(Actions[i].ToString().ToLowerInvariant()).Append("\":\"").Append(_keys[i]).Append('"');
        }
        return sb.Append("}}").ToString();
    }

    private void Read()
    {
        if (_path == null) return;
        try
        {
            var kind = DataFile.KindOf(_path);
            if (kind == EntryKind.Missing) return;
            if (kind != EntryKind.File)
            {
                Log.Runtime("{0} is {1}; the desktop settings start from their defaults", FileName, DataFile.Describe(_path, kind));
                return;
            }
            if (!DataFile.TryReadAtMost(_path, MaxBytes, out var bytes))
            {
                Log.Runtime("{0} is larger than {1} bytes; the desktop settings start from their defaults", FileName, MaxBytes);
                return;
            }
            Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Runtime("{0} could not be read ({1}); the desktop settings start from their defaults", FileName, e.GetType().Name);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return;
        if (root.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False) Fullscreen = f.GetBoolean();
        if (root.TryGetProperty("cameraShake", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False) CameraShake = c.GetBoolean();
        if (!root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Object) return;
        var taken = new HashSet<Key>();
        for (int i = 0; i < Actions.Count; i++)
        {
            if (!keys.TryGetProperty(Actions[i].ToString().ToLowerInvariant(), out var k) || k.ValueKind != JsonValueKind.String) continue;
            // a hand-edited file binding one key twice keeps the first and the default for the rest
            if (Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) && Enum.IsDefined(key) && CanBind(key) && taken.Add(key)) _keys[i] = key;
        }
        for (int i = 0; i < _keys.Length; i++)
            if (Array.IndexOf(_keys, _keys[i]) != i) _keys[i] = Defaults[i];
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            DataFile.WriteReplacing(_path, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept in memory for this session; a read-only folder is told about at start
            Log.Runtime("{0} could not be written ({1}); the desktop settings are kept until the game closes", FileName, e.GetType().Name);
        }
    }
}
