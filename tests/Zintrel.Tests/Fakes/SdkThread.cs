namespace ZT.Tests.Fakes;

/// <summary>Runs a callback on a thread of its own and waits for it: how an SDK reports, in a test's order.</summary>
public static class SdkThread
{
    public static void Run(Action callback)
    {
        Exception failure = null;
        var thread = new Thread(() =>
        {
            try { callback(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("the SDK callback failed", failure);
    }
}
