using Raylib_cs;
using ZT.Platform.Loop;
using ZT.Platform.Replay;

namespace ZT.Desktop.Hosting;

/// <summary>
/// Plays a replay in the window at its recorded pace: Space pauses, the full stop steps one frame while paused,
/// 1, 2 and 4 set the speed, Esc leaves. The keys are read from the keyboard itself: the game's input is the tape's.
/// </summary>
internal sealed class ReplayWatch(RunPlayer player)
{
    private const int MostFramesPerDraw = 16;

    private double _owed;
    private int _speed = 1;
    private bool _paused;

    public bool Started => player.Started;

    /// <summary>Plays what the window's time owes the tape; true when the watcher leaves.</summary>
    public bool Play(GameRuntime runtime, float windowDelta)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) return true;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One)) _speed = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) _speed = 2;
        if (Raylib.IsKeyPressed(KeyboardKey.Four)) _speed = 4;
        if (_paused)
        {
            _owed = 0;
            if (Raylib.IsKeyPressed(KeyboardKey.Period) && player.Remaining > 0) runtime.Frame(player.NextDelta());
            return false;
        }
        // the recorded frames keep their own deltas; the window only decides how many of them to show now
        _owed += windowDelta * _speed;
        for (int i = 0; i < MostFramesPerDraw && _owed > 0 && player.Remaining > 0; i++)
        {
            float d = player.NextDelta();
            runtime.Frame(d);
            _owed -= d;
        }
        if (player.Remaining == 0) _owed = 0; // the last frame stays on screen until Esc
        return false;
    }
}
