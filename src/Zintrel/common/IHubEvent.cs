namespace ZT.Common;

/// <summary>What the hub's leak checks and its listener table read of an event, whatever its handler type.</summary>
public interface IHubEvent
{
    string Name { get; }

    int Count { get; }

    IReadOnlyList<Delegate> Handlers { get; }
}
