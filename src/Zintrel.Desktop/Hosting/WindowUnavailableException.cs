namespace ZT.Desktop.Hosting;

/// <summary>Raylib could not open the window (no usable display or GL context).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
