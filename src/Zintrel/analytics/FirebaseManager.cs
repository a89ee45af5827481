using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Services.Analytics;

namespace ZT.Analytics;

/// <summary>The analytics front: prepares the SDK, logs "start_session" once it is ready, and logs the panels' events.</summary>
/// <remarks>The check completes on the SDK's worker thread; what runs there touches no scene object.</remarks>
public sealed class FirebaseManager : Component
{
    /// <summary>Hands the event to the SDK at once, whether or not its check has completed.</summary>
    public void LogFirebaseEvent(string eventName) => Sdk?.LogEvent(eventName);

    public void LogFirebaseEvent(string eventName, string data) =>
        Sdk?.LogEvent(eventName, new AnalyticsParameter(GlobalConstants.Type, data));

    protected override void OnCreated() => InitialiseFirebase();

    private IAnalyticsSdk Sdk => Runtime.Services.Get<IAnalyticsSdk>();

    private void InitialiseFirebase()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        // handled on the SDK's thread as the answer arrives, not at some later moment on the pool: a host that
        // waits for the SDK (the headless one does, each frame) then has the handling done as well
        sdk.CheckAndFixDependenciesAsync().ContinueWith(OnDependenciesChecked, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: {0}".ToBold().ToRed(), status);
            return;
        }
        LogFirebaseEvent(GlobalConstants.StartSession);
        EventManager.GetInstance().TriggerFirebaseInitialised();
    }
}
