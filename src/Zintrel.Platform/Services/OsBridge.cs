namespace ZT.Platform.Services;

/// <summary>
/// The OS bridge: class handles, class-wide fields and methods called by name, as a phone's Java bridge
/// offers them. The desktop stand-in knows the few names the game uses (the toast class, the player
/// class's current activity, the vibrator service) and routes them to the host's toast queue and vibration log.
/// </summary>
public sealed class OsBridge
{
    public const string ToastClass = "android.widget.Toast";
    public const string PlayerClass = "com.unity3d.player.UnityPlayer";

    private readonly ToastQueue _toasts;
    private readonly VibrationLog _vibrations;
    private readonly OsObject _activity;
    private readonly OsObject _vibrator;
    private int _classHandlesMade;

    public OsBridge(ToastQueue toasts, VibrationLog vibrations)
    {
        _toasts = toasts;
        _vibrations = vibrations;
        _activity = new OsObject(this, "activity", null);
        _vibrator = new OsObject(this, "vibrator", null);
    }

    /// <summary>How many class handles were made (the helpers keep theirs; tests check they are reused).</summary>
    public int ClassHandlesMade => _classHandlesMade;

    public OsClass GetClass(string name)
    {
        Interlocked.Increment(ref _classHandlesMade);
        return new OsClass(this, name);
    }

    internal object GetStatic(string className, string field) => (className, field) switch
    {
        (PlayerClass, "currentActivity") => _activity,
        (ToastClass, "LENGTH_LONG") => 1,
        (ToastClass, "LENGTH_SHORT") => 0,
        _ => throw new InvalidOperationException($"no field {field} on {className}"),
    };

    internal object CallStatic(string className, string method, object[] args)
    {
        if (className == ToastClass && method == "makeText" && args.Length == 3)
            return new OsObject(this, "toast", args[1] as string ?? "");
        throw new InvalidOperationException($"no method {method}/{args.Length} on {className}");
    }

    internal object Call(OsObject target, string method, object[] args)
    {
        switch (target.Kind, method)
        {
            case ("toast", "show"):
                _toasts.Show(target.Text);
                return null;
            case ("activity", "getSystemService") when args.Length == 1 && args[0] as string == "vibrator":
                return _vibrator;
            case ("vibrator", "vibrate") when args.Length == 1 && args[0] is long ms:
                _vibrations.Vibrate(ms);
                return null;
            default:
                throw new InvalidOperationException($"no method {method}/{args.Length} on {target.Kind}");
        }
    }
}
