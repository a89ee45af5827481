namespace ZT.Platform.Services;

/// <summary>A handle of an OS object reached through the <see cref="OsBridge"/>.</summary>
public sealed class OsObject
{
    private readonly OsBridge _bridge;

    internal OsObject(OsBridge bridge, string kind, string text)
    {
        _bridge = bridge;
        Kind = kind;
        Text = text;
    }

    internal string Kind { get; }
    internal string Text { get; }

    public void Call(string method, params object[] args) => _bridge.Call(this, method, args);

    public T Call<T>(string method, params object[] args) => (T)_bridge.Call(this, method, args);
}
