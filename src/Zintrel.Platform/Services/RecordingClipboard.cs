namespace ZT.Platform.Services;

/// <summary>A clipboard that only remembers the last text, for runs without a window.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly object _gate = new();
    private string _text = "";

    public void SetText(string text)
    {
        lock (_gate) _text = text ?? "";
    }

    public string GetText()
    {
        lock (_gate) return _text;
    }
}
