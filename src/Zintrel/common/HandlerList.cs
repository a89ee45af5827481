namespace ZT.Common;

/// <summary>Immutable handler arrays swapped in with compare-and-swap, so raises on any thread see a whole list.</summary>
internal static class HandlerList
{
    public static void Add<T>(ref T[] field, T handler) where T : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var current = Volatile.Read(ref field);
            T[] next;
            if (current == null) next = new[] { handler };
            else
            {
                next = new T[current.Length + 1];
                Array.Copy(current, next, current.Length);
                next[^1] = handler;
            }
            if (Interlocked.CompareExchange(ref field, next, current) == current) return;
        }
    }

    /// <summary>Removes the last equal handler (same target, same method); no change when there is none.</summary>
    public static void Remove<T>(ref T[] field, T handler) where T : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var current = Volatile.Read(ref field);
            if (current == null) return;
            int at = Array.LastIndexOf(current, handler);
            if (at < 0) return;
            T[] next = null;
            if (current.Length > 1)
            {
                next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, at);
                Array.Copy(current, at + 1, next, at, current.Length - at - 1);
            }
            if (Interlocked.CompareExchange(ref field, next, current) == current) return;
        }
    }

    public static int Count<T>(T[] field) => Volatile.Read(ref field)?.Length ?? 0;
}
