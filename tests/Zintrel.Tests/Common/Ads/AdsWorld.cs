/*
 * Prepares the shared state for the ad tests: it resets the static hub, toast and UI registries,
 * then registers the scripted SDK, the toast queue and placeholder ad ids as services. Create it
 * before any ad class, since those look for these services.
 */
using ZT.Common;
using ZT.Platform.Services;
using ZT.Tests.Fakes;
using ZT.UI.Common;

namespace ZT.Tests.Common.Ads;

/// <summary>A bare world with the scripted ad SDK, a toast queue and the hub's two reward events recorded with their threads.</summary>
public sealed class AdsWorld
{
    public readonly TestWorld World = new();
    public readonly ScriptedAds Sdk = new();
    public readonly ToastQueue Toasts = new();
    public readonly List<(string ev, int thread)> Hub = new();
    public readonly int FrameThread = Environment.CurrentManagedThreadId;

    public AdsWorld()
    {
        EventManager.ResetForNewGame();
        AndroidToast.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
        World.Runtime.Services.Set<ZT.Platform.Services.Ads.IAdsSdk>(Sdk);
        World.Runtime.Services.Set(new OsBridge(Toasts, new VibrationLog()));
        World.Runtime.Services.Set(DeploymentConfig.Placeholder);
        // Fetched after the reset above, so the handlers sit on the hub that the code under test
        // will use.
        var hub = EventManager.GetInstance();
        hub.onRewardAdWatched += () => { lock (Hub) Hub.Add(("watched", Environment.CurrentManagedThreadId)); };
        hub.onRewardAdClosed += () => { lock (Hub) Hub.Add(("closed", Environment.CurrentManagedThreadId)); };
    }

    /// <summary>
    /// Copies the names under the same lock the handlers take, because they may run on an SDK
    /// thread.
    /// </summary>
    public string[] HubEvents { get { lock (Hub) return Hub.Select(h => h.ev).ToArray(); } }
}
