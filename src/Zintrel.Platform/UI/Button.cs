namespace ZT.Platform.UI;

/// <summary>A widget that raises <see cref="OnClick"/> when tapped (press and release on it), on Enter when focused, or on Esc as the panel's back action.</summary>
public sealed class Button : Selectable
{
    public event Action OnClick;

    /// <summary>Esc presses the topmost visible interactable button with this flag.</summary>
    public bool IsBackAction { get; set; }

    /// <summary>True when a click reaches <paramref name="handler"/>: how an owner finds its buttons whatever they are named.</summary>
    public bool Calls(Action handler) => OnClick != null && Array.IndexOf(OnClick.GetInvocationList(), handler) >= 0;

    /// <summary>Clicks the button as a player would; nothing happens while it or its panel takes no input.</summary>
    public bool Press()
    {
        if (!IsInteractableInHierarchy) return false;
        OnClick?.Invoke();
        return true;
    }

    protected internal override void OnPointerClick(in PointerEvent e) => Press();

    protected internal override void OnSubmit() => Press();
}
