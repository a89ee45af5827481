namespace ZT.Server.Tests;

/// <summary>Waits on a condition with a generous limit: never on a guess of how long something takes.</summary>
internal static class Wait
{
    public static void Until(Func<bool> condition, TimeSpan limit, Func<string> why)
    {
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException(why());
            Thread.Sleep(50);
        }
    }
}
