namespace ZT.Desktop.Rendering;

/// <summary>Counts the draw submissions of a frame; renderers add theirs, as rlgl keeps no such counter.</summary>
public static class DrawStats
{
    private static int _current;

    /// <summary>Submissions in the frame being drawn so far.</summary>
    public static int Current => _current;

    /// <summary>Submissions of the last finished frame.</summary>
    public static int LastFrame { get; private set; }

    public static void Add(int submissions = 1) => _current += submissions;

    /// <summary>Closes the frame: its count becomes <see cref="LastFrame"/> and the next one starts at zero.</summary>
    public static void EndFrame()
    {
        LastFrame = _current;
        _current = 0;
    }
}
