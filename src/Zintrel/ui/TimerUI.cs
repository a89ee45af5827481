using ZT.Platform.Objects;
using ZT.Platform.Tweens;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The timer panel: a countdown for the invisibility and one for the inverted controls, each a fill and a sentence.</summary>
public sealed class TimerUI : PanelBase
{
    private const string INVISIBLE_MESSAGE = "Invisibility ends in {0} seconds.";
    private const string POISON_MESSAGE = "Controls are inverted till {0} seconds.";

    // the countdowns only ever show a few whole numbers: made once, the texts cost nothing per second
    private static readonly string[] _invisibleSentences = new string[16];
    private static readonly string[] _poisonSentences = new string[16];

    private static string Sentence(string[] cache, string format, int seconds)
    {
        if ((uint)seconds >= (uint)cache.Length) return string.Format(format, seconds);
        return cache[seconds] ??= string.Format(format, seconds);
    }

    internal SceneObject _invisiblePowerUpRoot;
    internal Image _invisiblePowerUpFillImage;
    internal TextLabel _invisiblePowerUpMessageText;
    internal SceneObject _poisonRoot;
    internal Image _poisonFillImage;
    internal TextLabel _poisonMessageText;
    private int _invisiblePowerUpTweenId;
    private int _poisonTweenId;

    // the sentence only changes once a second; formatting it every frame would make garbage for nothing
    private int _invisibleShown = -1;
    private int _poisonShown = -1;

    protected override void OnCreated()
    {
        SetShown(_invisiblePowerUpRoot, false);
        SetShown(_poisonRoot, false);
    }

    /// <summary>Starts (or restarts from full) the invisibility countdown of <paramref name="seconds"/>, held if the run is paused.</summary>
    public void InitializeInvisiblePowerUp(int seconds, bool paused = false)
    {
        Tweens.Cancel(_invisiblePowerUpTweenId);
        SetFill(_invisiblePowerUpFillImage, 1f);
        UpdateInvisiblePowerUpText(seconds);
        SetShown(_invisiblePowerUpRoot, true);
        float total = seconds;
        _invisiblePowerUpTweenId = Tweens.Value(seconds, 0f, seconds, v =>
            {
                SetFill(_invisiblePowerUpFillImage, v / total);
                UpdateInvisiblePowerUpText((int)v);
            })
            .SetEase(Ease.Linear)
            .SetOnComplete(() => SetShown(_invisiblePowerUpRoot, false))
            .Id;
        if (paused) Tweens.Pause(_invisiblePowerUpTweenId);
    }

    /// <summary>Starts (or restarts from full) the inverted-controls countdown of <paramref name="seconds"/>, held if the run is paused.</summary>
    public void InitializePoison(int seconds, bool paused = false)
    {
        Tweens.Cancel(_poisonTweenId);
        SetFill(_poisonFillImage, 1f);
        UpdatePoisonText(seconds);
        SetShown(_poisonRoot, true);
        float total = seconds;
        _poisonTweenId = Tweens.Value(seconds, 0f, seconds, v =>
            {
                SetFill(_poisonFillImage, v / total);
                UpdatePoisonText((int)v);
            })
            .SetEase(Ease.Linear)
            .SetOnComplete(() => SetShown(_poisonRoot, false))
            .Id;
        if (paused) Tweens.Pause(_poisonTweenId);
    }

    public void CancelPoisonUI()
    {
        SetShown(_poisonRoot, false);
        Tweens.Cancel(_poisonTweenId);
    }

    private void UpdateInvisiblePowerUpText(int seconds)
    {
        if (seconds == _invisibleShown || _invisiblePowerUpMessageText == null) return;
        _invisibleShown = seconds;
        _invisiblePowerUpMessageText.Text = Sentence(_invisibleSentences, INVISIBLE_MESSAGE, seconds);
    }

    private void UpdatePoisonText(int seconds)
    {
        if (seconds == _poisonShown || _poisonMessageText == null) return;
        _poisonShown = seconds;
        _poisonMessageText.Text = Sentence(_poisonSentences, POISON_MESSAGE, seconds);
    }

    private static void SetFill(Image image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    private static void SetShown(SceneObject root, bool shown)
    {
        if (root != null && !root.IsDestroyed) root.SetActive(shown);
    }
}
