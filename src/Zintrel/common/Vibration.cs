using ZT.Platform.Loop;
using ZT.Platform.Services;

namespace ZT.Common;

/// <summary>Vibrates the device through the OS bridge's vibrator service.</summary>
public static class Vibration
{
    /// <summary>The vibrator service's handle, looked up once per running game (each host has its own bridge).</summary>
    private sealed class Handles
    {
        public readonly OsObject Vibrator;

        public Handles(OsBridge bridge)
        {
            var playerClass = bridge.GetClass(OsBridge.PlayerClass);
            var currentActivity = playerClass.GetStatic<OsObject>("currentActivity");
            Vibrator = currentActivity.Call<OsObject>("getSystemService", "vibrator");
        }
    }

    public static void Vibrate(long milliseconds)
    {
        var runtime = GameRuntime.Current;
        var bridge = runtime?.Services.Get<OsBridge>();
        if (bridge == null) return;
        runtime.Single(() => new Handles(bridge)).Vibrator?.Call("vibrate", milliseconds);
    }
}
