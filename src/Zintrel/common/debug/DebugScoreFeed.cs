using ZT.Gameplay;
using ZT.Platform.Objects;

namespace ZT.Common.Debug;

/// <summary>Hands the run's score to the overlay's score line whenever it changes.</summary>
public sealed class DebugScoreFeed : Component
{
    internal DebugManager _debugManager;
    private double _shown = double.NaN;

    protected override void OnFrame()
    {
        var score = ScoreManager.GetInstance();
        if (score == null || _debugManager == null) return;
        double now = score.GetScore();
        if (now == _shown) return;
        _shown = now;
        _debugManager.SetScore(now.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
