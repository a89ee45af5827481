using System.Collections.Concurrent;
using ZT.Platform.Objects;
using ZT.Platform.Tweens;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>One countdown of the timer panel: a group shown while it runs, a fill that empties and a sentence of whole seconds.</summary>
internal sealed class TimerCountdown
{
    private readonly SceneObject _root;
    private readonly Image _fill;
    private readonly TextLabel _message;
    private readonly string _format;
    // the countdowns only ever show a few whole numbers: made once per sentence for the whole session (a run's
    // panel is new each run), the texts cost nothing per second
    private static readonly ConcurrentDictionary<string, string[]> Sentences = new(StringComparer.Ordinal);
    private readonly string[] _sentences;
    private int _tweenId;
    // the sentence only changes once a second; formatting it every frame would make garbage for nothing
    private int _shown = -1;

    public TimerCountdown(SceneObject root, Image fill, TextLabel message, string format)
    {
        _root = root;
        _fill = fill;
        _message = message;
        _format = format;
        _sentences = Sentences.GetOrAdd(format ?? "", static _ => new string[16]);
    }

    /// <summary>Starts (or restarts from full) a countdown of <paramref name="seconds"/>, held if the run is paused.</summary>
    public void Start(TweenScope tweens, int seconds, bool paused)
    {
        tweens.Cancel(_tweenId);
        SetFill(1f);
        ShowSeconds(seconds);
        SetShown(true);
        float total = seconds;
        _tweenId = tweens.Value(seconds, 0f, seconds, v =>
            {
                SetFill(v / total);
                ShowSeconds((int)v);
            })
            .SetEase(Ease.Linear)
            .SetOnComplete(() => SetShown(false))
            .Id;
        if (paused) tweens.Pause(_tweenId);
    }

    public void Cancel(TweenScope tweens)
    {
        SetShown(false);
        tweens.Cancel(_tweenId);
    }

    public void SetShown(bool shown)
    {
        if (_root != null && !_root.IsDestroyed) _root.SetActive(shown);
    }

    private void ShowSeconds(int seconds)
    {
        if (seconds == _shown || _message == null) return;
        _shown = seconds;
        _message.Text = (uint)seconds < (uint)_sentences.Length
            ? _sentences[seconds] ??= string.Format(_format, seconds)
            : string.Format(_format, seconds);
    }

    private void SetFill(float amount)
    {
        if (_fill != null) _fill.FillAmount = amount;
    }
}
