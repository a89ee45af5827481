namespace ZT.Platform.Hosting;

/// <summary>Sees each frame of a headless host after it ran (a window showing a test); it must not change the game.</summary>
public interface IFrameWatcher : IDisposable
{
    void AfterFrame(HeadlessHost host);
}
