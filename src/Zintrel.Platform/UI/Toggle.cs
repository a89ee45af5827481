/*
 * Holds an on/off state that taps, Enter and code can change. User input goes through Flip, which
 * may refuse it; every change then meets in Set, which updates the checkmark, switches the group's
 * other toggles off and raises OnValueChanged, in that order.
 */
namespace ZT.Platform.UI;

/// <summary>An on/off widget: a tap or Enter flips it; in a <see cref="ToggleGroup"/> switching one on switches the others off.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup _group;
    private Image _checkmark;

    public event Action<bool> OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    /// <summary>The mark shown while on (enabled exactly when on).</summary>
    public Image Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; UpdateVisuals(); }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnPointerClick(in PointerEvent e) => Flip();
    protected internal override void OnSubmit() => Flip();
    protected override void OnActivated() => UpdateVisuals();

    private void Flip()
    {
        if (!IsInteractableInHierarchy) return;
        // The toggle that is on ignores a tap here, but IsOn = false from code still works.
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateVisuals();
        if (value && _group != null)
        {
            // TurnedOn lets the others notify, so their events come before this toggle's own; the
            // silent path raises none.
            if (notify) _group.TurnedOn(this);
            else foreach (var t in _group.Toggles) if (t != this && t.IsOn) t.SetIsOnWithoutNotify(false);
        }
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }
}
