namespace ZT.Platform.UI;

/// <summary>What a point on the screen lands on: an interactable widget, or just something that catches touches.</summary>
public readonly struct UIHit
{
    /// <summary>The interactable widget hit; none when the point hit a disabled widget, a blocking panel or nothing.</summary>
    public readonly Selectable Widget;

    /// <summary>True when something of the UI caught the point (the game must not see it).</summary>
    public readonly bool Blocked;

    public UIHit(Selectable widget, bool blocked) { Widget = widget; Blocked = blocked; }
}
