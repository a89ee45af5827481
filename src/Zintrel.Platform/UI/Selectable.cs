using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>Base of the widgets that react to touches and keys: interactable switch, tint states, pointer and key steps.</summary>
/// <remarks>
/// The widget's hit area is its object's rectangle. Hover lightens and press darkens the target image;
/// a widget that is not interactable fades with everything in it.
/// </remarks>
public abstract class Selectable : Component
{
    private Image _target;
    private bool _targetResolved;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab and the arrows can focus it.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>How much hover moves the target's colour toward white (0..1).</summary>
    public float HoverLighten { get; set; } = 0.15f;

    /// <summary>How much a press darkens the target's colour (0..1).</summary>
    public float PressedDarken { get; set; } = 0.2f;

    /// <summary>Alpha factor of the widget and its contents while not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.45f;

    /// <summary>The image tinted by the states; by default the image on the widget's own object.</summary>
    public Image Target
    {
        get
        {
            if (!_targetResolved && Object != null)
            {
                _targetResolved = true;
                Target = Object.GetComponent<Image>();
            }
            return _target;
        }
        set
        {
            _targetResolved = true;
            if (_target != null && _target.TintedBy == this) _target.TintedBy = null;
            _target = value;
            if (value != null) value.TintedBy = this;
        }
    }

    public SelectionState State
    {
        get
        {
            if (!Interactable) return SelectionState.Disabled;
            var ui = Runtime.UI;
            if (ui.Pressed == this && ui.PressedInside) return SelectionState.Pressed;
            if (ui.Hovered == this && (ui.Pressed == null || ui.Pressed == this)) return SelectionState.Hover;
            return SelectionState.Normal;
        }
    }

    /// <summary>Live, interactable, and every panel group above lets input through.</summary>
    public bool IsInteractableInHierarchy => IsActiveAndEnabled && Interactable && UIEventSystem.GroupsAllowInput(Object);

    /// <summary>The colour of the target image in the current state.</summary>
    public Color Tint(Color c) => State switch
    {
        SelectionState.Hover => Color.Lerp(c, Color.White.WithAlpha(c.A), HoverLighten),
        SelectionState.Pressed => new Color(c.R * (1 - PressedDarken), c.G * (1 - PressedDarken), c.B * (1 - PressedDarken), c.A),
        _ => c,
    };

    /// <summary>True for widgets that follow a drag (sliders, scroll views); a drag that starts on another widget goes to the nearest such ancestor.</summary>
    protected internal virtual bool HandlesDrag => false;

    /// <summary>True for widgets that use Left and Right themselves while focused.</summary>
    protected internal virtual bool UsesHorizontalKeys => false;

    protected internal virtual void OnPointerDown(in PointerEvent e) { }
    protected internal virtual void OnDrag(in PointerEvent e) { }
    protected internal virtual void OnPointerUp(in PointerEvent e) { }
    protected internal virtual void OnPointerClick(in PointerEvent e) { }

    /// <summary>Enter or Space while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow key while focused; true when the widget used it.</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    protected override void OnCreated() => _ = Target;
}
