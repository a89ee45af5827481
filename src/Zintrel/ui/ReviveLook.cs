using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>Revive's own colours: a teal offer apart from Restart's amber, and once it cannot be used a plain grey that still reads.</summary>
/// <remarks>A faded button would leave its dark caption on dimmed teal; the grey keeps light text on a dark fill instead.</remarks>
public sealed class ReviveLook : Component
{
    internal Button _button;
    internal TextLabel _caption;
    internal TextLabel _wait;
    internal Color _offer, _offerText, _spent, _spentText;

    protected override void OnActivated() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (_button?.Target == null) return;
        bool on = _button.Interactable;
        _button.Target.Color = on ? _offer : _spent;
        if (_caption != null) _caption.Color = on ? _offerText : _spentText;
        if (_wait != null) _wait.Color = (on ? _offerText : _spentText).WithAlpha(0.85f);
    }
}
