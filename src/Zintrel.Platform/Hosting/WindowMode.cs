namespace ZT.Platform.Hosting;

/// <summary>Whether the window should be fullscreen: the game's switch and F11 both set it, the desktop host makes the window follow.</summary>
/// <remarks>Frame thread only. A host without a window (headless) keeps the wish and shows nothing.</remarks>
public sealed class WindowMode
{
    public WindowMode(bool fullscreen) => Fullscreen = fullscreen;

    public bool Fullscreen { get; private set; }

    /// <summary>Raised with the new wish whenever it changes, from either side.</summary>
    public event Action<bool> Changed;

    public void Set(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        Fullscreen = fullscreen;
        Changed?.Invoke(fullscreen);
    }

    public void Toggle() => Set(!Fullscreen);
}
