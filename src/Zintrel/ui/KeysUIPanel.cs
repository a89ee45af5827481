/*
 * Lets the player rebind keys by a small wait state. A click on a row stores its action index and
 * turns off the back button's back action; the frame step then polls the keyboard until Escape or
 * a bindable key ends the wait. Ending it rewrites the captions from the current settings, and the
 * back action returns on a later pass of the frame step.
 */
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The keys card: every key the game reads; the steering and pause keys change with a click and the next key pressed.</summary>
public sealed class KeysUIPanel : AnimatedPanelBase
{
    internal const string WaitingCaption = "Press a key";
    internal const string Hint = "Click a key to change it. The arrows and Esc always work.";

    /// <summary>
    /// Row i stands for DesktopSettings.Actions[i], so the captions must not outnumber the actions.
    /// </summary>
    internal Button[] _keyButtons;
    internal TextLabel[] _keyCaptions;
    internal TextLabel _hint;
    internal Button _backButton;

    /// <summary>
    /// Index of the action awaiting a key, or -1 when none is.
    /// </summary>
    private int _waiting = -1;
    // Esc cancels a wait instead of closing the card: the back action is off until the frame after
    private bool _restoreBack;

    public override void OnPanelOpened()
    {
        _waiting = -1;
        ShowKeys();
        base.OnPanelOpened();
    }

    public override void OnPanelClosed()
    {
        StopWaiting();
        base.OnPanelClosed();
    }

    public void OnClickKey(int action)
    {
        PlayTouchSound();
        // Puts the caption of a row that was already waiting back to its key before this one takes
        // over.
        StopWaiting();
        _waiting = action;
        _keyCaptions[action].Text = WaitingCaption;
        _hint.Text = $"Press the key for {DesktopSettings.Actions[action]}, or Esc to keep {DesktopSettings.Name(DesktopSettings.Current.KeyFor(DesktopSettings.Actions[action]))}.";
        _backButton.IsBackAction = false;
    }

    public void OnClickReset()
    {
        PlayTouchSound();
        StopWaiting();
        DesktopSettings.Current.ResetKeys();
        ShowKeys();
    }

    public void OnClickBack()
    {
        _panelCanvasGroup.Interactable = false;
        PlayBackSound();
        PanelStacker.RemovePanel(this);
    }

    protected override void OnFrame()
    {
        // Must come before the check below: StopWaiting has already set _waiting to -1, so that
        // return would skip the restore.
        if (_restoreBack)
        {
            _restoreBack = false;
            _backButton.IsBackAction = true;
        }
        if (_waiting < 0) return;
        var input = GameInput.State;
        if (input.GetKeyDown(Key.Escape))
        {
            StopWaiting();
            return;
        }
        // If several keys go down in one frame, the lowest bindable one wins; a key CanBind
        // refuses leaves the wait running.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k) || !DesktopSettings.CanBind(k)) continue;
            DesktopSettings.Current.Bind(DesktopSettings.Actions[_waiting], k);
            StopWaiting();
            return;
        }
    }

    private void StopWaiting()
    {
        if (_waiting < 0) return;
        _waiting = -1;
        _restoreBack = true;
        ShowKeys();
    }

    private void ShowKeys()
    {
        var settings = DesktopSettings.Current;
        for (int i = 0; i < _keyCaptions.Length; i++) _keyCaptions[i].Text = DesktopSettings.Name(settings.KeyFor(DesktopSettings.Actions[i]));
        _hint.Text = Hint;
    }
}
