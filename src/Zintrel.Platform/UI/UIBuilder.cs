/*
 * Creates scene objects with their UI components attached and set, and returns the main component
 * for further changes. Image, Label and Button all start from Rect, which makes the object and
 * parents it, so a UIRect always sits beside the component they return.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>Short-hands for building widget trees in code (scenes and tests).</summary>
public static class UIBuilder
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child object with a rectangle, centred in its parent by default.</summary>
    public static UIRect Rect(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        // A null parent leaves the new object without one.
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        return obj.AddComponent<UIRect>();
    }

    /// <summary>
    /// A null component counts as no parent.
    /// </summary>
    public static UIRect Rect(Component parent, string name) => Rect(parent?.Object, name);

    public static Image Image(SceneObject parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = Rect(parent, name).Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A label filling its own rectangle (resize it through <c>GetComponent&lt;UIRect&gt;()</c>).</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float fontSize = UIStyle.BodySize, Color? color = null)
    {
        var label = Rect(parent, name).Object.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? UIStyle.Text;
        return label;
    }

    /// <summary>A rounded button with a centred caption child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color? color = null, Vector2? size = null)
    {
        var rect = Rect(parent, name);
        rect.SizeDelta = size ?? new Vector2(420, 110);
        // Selectable looks up its target image once, from OnCreated, and keeps even a null result,
        // so the image goes on before the button.
        var image = rect.Object.AddComponent<Image>();
        image.Color = color ?? UIStyle.Accent;
        image.CornerRadius = UIStyle.ButtonRadius;
        image.Shadow = true;
        var button = rect.Object.AddComponent<Button>();
        // Only a missing colour gives the dark caption; passing UIStyle.Accent explicitly still
        // gives UIStyle.Text.
        var text = Label(rect.Object, "Text", caption, UIStyle.ButtonTextSize, color.HasValue ? UIStyle.Text : UIStyle.DarkText);
        text.Bold = true;
        text.GetComponent<UIRect>().Stretch();
        return button;
    }
}
