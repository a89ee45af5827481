namespace ZT.Platform.Services.Push;

/// <summary>A push message: who sent it, an optional notification and its data pairs.</summary>
public sealed class PushMessage
{
    public string From { get; init; } = "";
    public string MessageId { get; init; } = "";
    public string Title { get; init; }
    public string Body { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}
