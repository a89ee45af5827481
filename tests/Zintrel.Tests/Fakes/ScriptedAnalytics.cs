using ZT.Platform.Services.Analytics;

namespace ZT.Tests.Fakes;

/// <summary>An analytics SDK whose dependency check completes when the test says so; events are recorded with their thread.</summary>
/// <remarks>The check completes on an SDK thread that the test waits for, so what the game does with the answer there is done once <see cref="CompleteCheck"/> returns.</remarks>
public sealed class ScriptedAnalytics : IAnalyticsSdk
{
    private readonly TaskCompletionSource<DependencyStatus> _check = new();
    public readonly List<(string name, string parameters, int thread)> Events = new();
    public int Checks;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return _check.Task;
    }

    public void CompleteCheck(DependencyStatus status) => SdkThread.Run(() => _check.SetResult(status));

    public void LogEvent(string name) => Add(name, "");

    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Add(name, string.Join(",", parameters.Select(p => p.Name + "=" + p.Value)));

    private void Add(string name, string parameters)
    {
        lock (Events) Events.Add((name, parameters, Environment.CurrentManagedThreadId));
    }

    public (string name, string parameters)[] Logged { get { lock (Events) return Events.Select(e => (e.name, e.parameters)).ToArray(); } }
}
