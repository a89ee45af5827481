using ZT.Platform.Loop;
using ZT.Platform.Services;

namespace ZT.Common;

/// <summary>Vibrates the device through the OS bridge's vibrator service.</summary>
public static class Vibration
{
    private static OsClass _playerClass;
    private static OsObject _currentActivity;
    private static OsObject _vibrator;
    private static OsBridge _bridge;

    /// <summary>Made once per start of the game (a new host in the same process gets its own handles).</summary>
    private static void EnsureHandles()
    {
        var bridge = GameRuntime.Current?.Services.Get<OsBridge>();
        if (bridge == null || bridge == _bridge) return;
        _bridge = bridge;
        _playerClass = bridge.GetClass(OsBridge.PlayerClass);
        _currentActivity = _playerClass.GetStatic<OsObject>("currentActivity");
        _vibrator = _currentActivity.Call<OsObject>("getSystemService", "vibrator");
    }

    public static void Vibrate(long milliseconds)
    {
        EnsureHandles();
        _vibrator?.Call("vibrate", milliseconds);
    }
}
