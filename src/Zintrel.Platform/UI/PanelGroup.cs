using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>Alpha and input switch of a whole panel: alpha multiplies down the tree; input off makes its widgets ignore touches and keys.</summary>
/// <remarks>
/// With <see cref="Interactable"/> off the widgets below do not react but the group still catches touches over
/// its rectangle, so they do not fall through to the game. With <see cref="BlocksRaycasts"/> off the group and
/// everything in it is see-through to touches. A group at alpha 0 is ignored by input.
/// </remarks>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
