namespace ZT.Platform.Tests.Services;

/// <summary>Waits for what an SDK reports on its own thread; the limit only stops a broken test from hanging.</summary>
internal static class SdkWait
{
    private const int LimitMs = 10_000;

    public static void Until(Func<bool> condition, Action pump = null, string what = "the SDK's callback")
    {
        var limit = DateTime.UtcNow.AddMilliseconds(LimitMs);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) Assert.Fail($"waited in vain for {what}");
            pump?.Invoke();
            Thread.Sleep(1);
        }
    }
}
