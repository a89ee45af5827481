using ZT.Platform.Hosting;

namespace ZT.Common;

/// <summary>One event of the hub: its traced name and an immutable handler list swapped in atomically.</summary>
public sealed class HubEvent<T> : IHubEvent where T : Delegate
{
    private static readonly T[] None = Array.Empty<T>();
    private T[] _handlers;

    public HubEvent(string name) => Name = name;

    public string Name { get; }

    public int Count => HandlerList.Count(_handlers);

    public IReadOnlyList<Delegate> Handlers => Volatile.Read(ref _handlers) ?? None;

    public void Add(T handler) => HandlerList.Add(ref _handlers, handler);

    public void Remove(T handler) => HandlerList.Remove(ref _handlers, handler);

    /// <summary>Traces the raise and returns the list as it stands now: a handler added or removed during the raise counts from the next one.</summary>
    public T[] Raise(object payload)
    {
        EventTrace.Record(Name, payload);
        return Volatile.Read(ref _handlers) ?? None;
    }

    /// <summary>As <see cref="Raise(object)"/> for a yes/no payload, which it does not box.</summary>
    public T[] Raise(bool payload)
    {
        EventTrace.Record(Name, payload);
        return Volatile.Read(ref _handlers) ?? None;
    }
}
