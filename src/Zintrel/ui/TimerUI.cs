using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The timer panel: a countdown for the invisibility and one for the inverted controls, each a fill and a sentence.</summary>
public sealed class TimerUI : PanelBase
{
    private const string INVISIBLE_MESSAGE = "Invisibility ends in {0} seconds.";
    private const string POISON_MESSAGE = "Controls are inverted till {0} seconds.";

    internal SceneObject _invisiblePowerUpRoot;
    internal Image _invisiblePowerUpFillImage;
    internal TextLabel _invisiblePowerUpMessageText;
    internal SceneObject _poisonRoot;
    internal Image _poisonFillImage;
    internal TextLabel _poisonMessageText;

    private TimerCountdown _invisible;
    private TimerCountdown _poison;

    private TimerCountdown Invisible => _invisible ??= new TimerCountdown(_invisiblePowerUpRoot, _invisiblePowerUpFillImage, _invisiblePowerUpMessageText, INVISIBLE_MESSAGE);

    private TimerCountdown Poison => _poison ??= new TimerCountdown(_poisonRoot, _poisonFillImage, _poisonMessageText, POISON_MESSAGE);

    protected override void OnCreated()
    {
        Invisible.SetShown(false);
        Poison.SetShown(false);
    }

    /// <summary>Starts (or restarts from full) the invisibility countdown of <paramref name="seconds"/>, held if the run is paused.</summary>
    public void InitializeInvisiblePowerUp(int seconds, bool paused = false) => Invisible.Start(Tweens, seconds, paused);

    /// <summary>Starts (or restarts from full) the inverted-controls countdown of <paramref name="seconds"/>, held if the run is paused.</summary>
    public void InitializePoison(int seconds, bool paused = false) => Poison.Start(Tweens, seconds, paused);

    public void CancelPoisonUI() => Poison.Cancel(Tweens);
}
