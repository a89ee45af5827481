/*
 * Logs load, show and hide as words in Calls, so a test can assert their order as well as their
 * number.
 */
using ZT.Platform.Services.Ads;

namespace ZT.Tests.Fakes;

/// <summary>A banner that records what it was asked, in order.</summary>
public sealed class ScriptedBanner : IBannerAd
{
    public readonly List<string> Calls = new();

    public ScriptedBanner(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action<string> FailedToLoad;

    /// <summary>
    /// Calls is locked for each write, so calls from different threads cannot corrupt the list.
    /// </summary>
    public void Load() { lock (Calls) Calls.Add("load"); }
    public void Show() { lock (Calls) Calls.Add("show"); }
    public void Hide() { lock (Calls) Calls.Add("hide"); }

    /// <summary>
    /// Returns only after the handlers have run on the other thread; a handler that throws surfaces
    /// here as InvalidOperationException.
    /// </summary>
    public void FailLoad() => SdkThread.Run(() => FailedToLoad?.Invoke("No fill"));
}
