using ZT.Platform.Loop;
using ZT.Platform.Services;

namespace ZT.Common;

/// <summary>Shows a long toast message at the bottom of the screen through the OS bridge.</summary>
public sealed class AndroidToast
{
    private static AndroidToast _detached = new();
    private readonly object _gate = new();

    private OsClass _toastClass;
    private OsClass _playerClass;
    private OsBridge _bridge;

    /// <summary>The running game's toast helper (outside any game, one shared one).</summary>
    public static AndroidToast GetInstance() => GameRuntime.Current?.Single(static () => new AndroidToast()) ?? _detached;

    /// <summary>Looks the toast classes up afresh on next use.</summary>
    internal static void ResetForNewGame()
    {
        if (GameRuntime.Current is { } runtime) runtime.ResetSingle<AndroidToast>();
        else _detached = new AndroidToast();
    }

    /// <summary>Called from the frame thread and from SDK callbacks on their own threads.</summary>
    public void ShowToast(string message)
    {
        var bridge = GameRuntime.Current?.Services.Get<OsBridge>();
        if (bridge == null) return;
        lock (_gate)
        {
            if (_bridge != bridge) { _bridge = bridge; _toastClass = null; _playerClass = null; }
            _toastClass ??= bridge.GetClass(OsBridge.ToastClass);
            _playerClass ??= bridge.GetClass(OsBridge.PlayerClass);
        }
        var activity = _playerClass.GetStatic<OsObject>("currentActivity");
        int length = _toastClass.GetStatic<int>("LENGTH_LONG");
        var toast = _toastClass.CallStatic<OsObject>("makeText", activity, message, length);
        toast.Call("show");
    }
}
