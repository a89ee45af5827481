namespace ZT.Platform.Services.Analytics;

/// <summary>An analytics SDK: a dependency check that completes later, then named events with text parameters.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and repairs where it can) what the SDK needs; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
