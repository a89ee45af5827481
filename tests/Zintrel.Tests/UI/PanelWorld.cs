using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

/// <summary>Builds an animated panel as a scene would: a canvas, a root with a panel group, a header and a body that slide.</summary>
public static class PanelWorld
{
    public static readonly Vector2 HeaderRest = new(0, -100);
    public static readonly Vector2 HeaderStart = new(0, 500);
    public static readonly Vector2 BodyRest = new(0, 40);
    public static readonly Vector2 BodyStart = new(0, -1200);

    /// <summary>Times of one panel's two parts; the defaults are a body that ends 0.8 s after the opening, a header at 0.3 s.</summary>
    public sealed record Timing(float HeaderTime = 0.3f, float HeaderDelay = 0f, float BodyTime = 0.5f, float BodyDelay = 0.3f);

    public static T Build<T>(string name, Timing timing = null, bool stackable = true, bool hidesPrevious = true) where T : AnimatedPanelBase, new()
    {
        timing ??= new Timing();
        var holder = new SceneObject(name);
        holder.AddComponent<Canvas>();
        holder.AddComponent<UIRect>().Stretch();
        var panel = holder.AddComponent<T>();
        var root = new SceneObject(name + "Root");
        root.SetParent(holder, keepWorldPose: false);
        root.AddComponent<UIRect>().Stretch();
        panel._panelCanvasGroup = root.AddComponent<PanelGroup>();
        root.SetActive(false);

        panel._panelHeader = Part(root, "Header", new Vector2(0.5f, 1f), HeaderRest, HeaderStart, timing.HeaderTime, timing.HeaderDelay);
        panel._panelBody = Part(root, "Body", new Vector2(0.5f, 0.5f), BodyRest, BodyStart, timing.BodyTime, timing.BodyDelay);
        panel._panelRoot = root;
        panel._isStackable = stackable;
        panel._shouldHidePreviousPanel = hidesPrevious;
        return panel;
    }

    /// <summary>A button in the panel's body, so a test can try to press it.</summary>
    public static Button BodyButton(AnimatedPanelBase panel, string name, Action onClick = null)
    {
        var rect = UIKit.Rect(panel._panelBody.target.Object, name);
        rect.SizeDelta = new Vector2(400, 100);
        rect.Object.AddComponent<Image>().RaycastTarget = true;
        var button = rect.Object.AddComponent<Button>();
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    private static AnimationUIElement Part(SceneObject root, string name, Vector2 anchor, Vector2 rest, Vector2 start, float time, float delay)
    {
        var target = UIKit.Rect(root, name).Place(anchor, rest, new Vector2(800, 300));
        var from = UIKit.Rect(root, name + "From").Place(anchor, start, new Vector2(800, 300));
        return new AnimationUIElement { target = target, fromRect = from, endPosition = new Vector3(rest, 0f), time = time, delay = delay };
    }
}
