namespace ZT.Platform.Loop;

/// <summary>Application-level switches the game sets and the host honours.</summary>
public sealed class AppSettings
{
    /// <summary>Keep running while the window is unfocused.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Ask the OS not to blank the screen while the game runs.</summary>
    public bool ScreenNeverSleeps { get; set; }

    /// <summary>Frames per second the host paces to; 0 or less means the host's default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
