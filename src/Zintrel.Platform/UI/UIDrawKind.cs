namespace ZT.Platform.UI;

/// <summary>What a draw item paints.</summary>
public enum UIDrawKind
{
    /// <summary>A filled, maybe rounded, shadowed, textured or partly filled rectangle.</summary>
    Rect,

    /// <summary>A label's text laid out in the rectangle.</summary>
    Text,

    /// <summary>The keyboard focus ring around a widget.</summary>
    FocusOutline,
}
