using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI.Common;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>Hands a panel component what its layout built: its root, and for a sliding panel its group and two moving parts.</summary>
internal static class PanelWiring
{
    // the menu's panels: the body's delay plus its time is how long a panel ignores touches after it starts opening
    private const float EdgeHeaderTime = 0.45f;
    private const float EdgeBodyTime = 0.35f;
    private const float EdgeBodyDelay = 0.1f;
    // how far past the screen's edge a part waits before it slides in
    private const float OffScreen = 120f;

    /// <summary>The menu panels' margin at rest from the screen's edges.</summary>
    public const float Edge = 40f;

    /// <summary>A panel's holder filling <paramref name="canvas"/>, its component, and its root: inactive, with a panel group for fades and the input switch.</summary>
    public static (T panel, SceneObject root, PanelGroup group) Open<T>(SceneObject canvas, string name, string rootName) where T : PanelBase, new()
    {
        var holder = Fill(canvas, name);
        var panel = holder.AddComponent<T>();
        var (root, group) = PanelRoot(holder, rootName);
        return (panel, root, group);
    }

    /// <summary>A panel that shows and hides without moving.</summary>
    public static void Still(PanelBase panel, SceneObject root, bool stackable)
    {
        panel._panelRoot = root;
        panel._isStackable = stackable;
        panel._shouldHidePreviousPanel = false;
    }

    /// <summary>A stackable panel whose header slides in from above and whose body follows from below.</summary>
    public static void Sliding(AnimatedPanelBase panel, SceneObject root, PanelGroup group,
        AnimationUIElement header, AnimationUIElement body, bool hidesPrevious)
    {
        panel._panelRoot = root;
        panel._panelCanvasGroup = group;
        panel._panelHeader = header;
        panel._panelBody = body;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = hidesPrevious;
    }

    /// <summary>A sliding panel whose parts wait just past the screen's edges.</summary>
    public static void SlidingFromEdges(AnimatedPanelBase panel, SceneObject root, PanelGroup group,
        SceneObject header, SceneObject body, bool hidesPrevious)
    {
        float headerHeight = header.GetComponent<UIRect>().SizeDelta.Y, bodyHeight = body.GetComponent<UIRect>().SizeDelta.Y;
        Sliding(panel, root, group,
            Part(root, header, new Vector2(0, headerHeight + OffScreen + Edge), EdgeHeaderTime, 0f),
            Part(root, body, new Vector2(0, -(bodyHeight + OffScreen + Edge)), EdgeBodyTime, EdgeBodyDelay),
            hidesPrevious);
    }

    /// <summary>Makes <paramref name="part"/> a moving part: it rests where it was laid out and starts <paramref name="offset"/> away from there.</summary>
    public static AnimationUIElement Part(SceneObject root, SceneObject part, Vector2 offset, float time, float delay)
    {
        var target = part.GetComponent<UIRect>();
        var rest = target.AnchoredPosition;
        // an empty twin with the same anchors, so its anchored position means the same place to the part
        var start = Node(root, part.Name + "Start").AddComponent<UIRect>();
        start.Place(target.AnchorMin, rest + offset, target.SizeDelta, target.Pivot);
        // hidden where the slide-in begins, so no frame ever shows it at rest before the panel opens
        target.AnchoredPosition = start.AnchoredPosition;
        return new AnimationUIElement { target = target, fromRect = start, endPosition = new Vector3(rest, 0f), time = time, delay = delay };
    }
}
