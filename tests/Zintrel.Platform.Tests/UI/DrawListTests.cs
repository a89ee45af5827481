/*
 * Checks the list of items the UI hands over for drawing: which widgets are in it, in what order,
 * and with what colour, rectangle and clipping. Each test builds a small widget tree in a UIWorld,
 * calls Draw and finds its items by their Owner. Items are painted from first to last, so a later
 * index lies on top. Input is queued in the bed's script and takes effect when frames run, after
 * which Draw is called again.
 */
using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Alpha_multiplies_down_through_nested_panel_groups_into_images_and_texts()
    {
        var bed = new UIWorld();
        var outer = bed.Box(bed.Canvas(), "Outer", Vector2.Zero, new Vector2(1920, 1080));
        outer.Object.AddComponent<PanelGroup>().Alpha = 0.5f;
        var inner = bed.Box(outer.Object, "Inner", new Vector2(100, 100), new Vector2(600, 400));
        inner.Object.AddComponent<PanelGroup>().Alpha = 0.4f;
        var card = inner.Object.AddComponent<Image>();
        card.Color = new Color(1, 1, 1, 0.5f);
        // The last two hex digits of the colour tag are its alpha: 80 is 128 of 255, about half.
        var label = UIKit.Label(inner.Object, "Title", "Hello <color=#ff000080>red</color>", 40f, UIStyle.Plain.Text, UIKit.Center, Vector2.Zero, Vector2.Zero);

        var items = bed.Draw();

        var cardItem = items.Single(i => i.Owner == card);
        var textItem = items.Single(i => i.Owner == label);
        // The image multiplies its own 0.5 with both groups and comes to 0.1.
        Assert.Equal(0.5f * 0.4f * 0.5f, cardItem.Color.A, 4);
        // The label's plain text has only the groups to multiply, which gives 0.2.
        Assert.Equal(0.5f * 0.4f, textItem.Color.A, 4);
        var redRun = textItem.Runs.Single(r => r.HasColor);
        // The coloured run keeps its alpha apart from the item's. ColorOf must combine the two,
        // 0.2 * 128 / 255, or about 0.1.
        Assert.Equal(0.5f * 0.4f * (128f / 255f), textItem.ColorOf(new TextPiece("red", default, 0, 0, false, redRun.HasColor, redRun.Color)).A, 4);
        Assert.True(items.IndexOf(cardItem) < items.IndexOf(textItem)); // the card under its text
    }

    [Fact]
    public void Nothing_is_listed_under_a_transparent_or_inactive_group_and_canvases_paint_by_sort_order()
    {
        var bed = new UIWorld();
        // Made first but sorted higher, so painting in order of creation would give the opposite
        // result.
        var top = bed.Canvas(10, "Top");
        var bottom = bed.Canvas(0, "Bottom");
        var a = UIKit.Image(top, "A", Color.White);
        var b = UIKit.Image(bottom, "B", Color.White);
        var hidden = bed.Box(bottom, "Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Object.AddComponent<PanelGroup>().Alpha = 0f;
        UIKit.Image(hidden.Object, "C", Color.White);

        var owners = bed.Draw().Select(i => i.Owner.Object.Name).ToList();
        // B comes first because its canvas sorts lower. C is missing because its group's alpha is
        // 0, though its own colour is opaque.
        Assert.Equal(new[] { "B", "A" }, owners);

        a.Object.SetActive(false);
        Assert.Equal(new[] { "B" }, bed.Draw().Select(i => i.Owner.Object.Name));
    }

    [Fact]
    public void Rects_are_in_screen_pixels_with_the_origin_at_the_lower_left_and_sizes_scale_with_the_window()
    {
        // The canvas is laid out in 1920 by 1080 units, so this window scales everything by 2/3.
        var bed = new UIWorld(1280, 720);
        var img = UIKit.Image(bed.Canvas(), "Card", UIStyle.Plain.Card, radius: 30);
        img.GetComponent<UIRect>().Place(Vector2.Zero, new Vector2(300, 150), new Vector2(600, 300));
        var label = UIKit.Label(img.Object, "Text", "Hi", 60, UIStyle.Plain.Text, UIKit.Center, Vector2.Zero, Vector2.Zero);

        var items = bed.Draw();
        var card = items.Single(i => i.Owner == img);
        // Position (300, 150) and size (600, 300) become (200, 100) and (400, 200). The corner
        // radius and font size below shrink alike, 30 to 20 and 60 to 40.
        UIRectLayoutTests.AssertRect(new Rect(200, 100, 400, 200), card.Rect);
        Assert.Equal(20f, card.CornerRadius, 3);
        Assert.Equal(40f, items.Single(i => i.Owner == label).FontSize, 3);
    }

    [Fact]
    public void Button_states_tint_its_image_and_a_disabled_button_fades_with_its_caption()
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var button = bed.Button(canvas, "Play", new Vector2(100, 100), new Vector2(400, 100));
        var image = button.Target;
        var caption = button.Object.FindChild("Caption").GetComponent<TextLabel>();
        // A middle grey leaves room for the tint to go both brighter and darker.
        var baseColor = new Color(0.5f, 0.5f, 0.5f);
        image.Color = baseColor;
        // Builds a new list on each call, so it shows the button's state at that moment.
        Color Drawn() => bed.Draw().Single(i => i.Owner == image).Color;

        Assert.Equal(baseColor, Drawn());

        // A pointer over the button without any touch is the hover state, which brightens the
        // image.
        bed.Script.Enqueue(s => s.Pointer = bed.Px(new Vector2(200, 150)));
        bed.Run();
        Assert.True(Drawn().R > baseColor.R);

        // The touch begins at the same point, and the pressed state must now darken the image
        // below its base colour.
        bed.Script.Enqueue(s => s.AddTouch(new Touch { Phase = TouchPhase.Began, Position = bed.Px(new Vector2(200, 150)) }));
        bed.Run();
        Assert.True(Drawn().R < baseColor.R);
        bed.Script.Enqueue(s => { s.AddTouch(new Touch { Phase = TouchPhase.Ended, Position = bed.Px(new Vector2(200, 150)) }); s.Pointer = null; });
        bed.Run();

        button.Interactable = false;
        var items = bed.Draw();
        Assert.Equal(button.DisabledAlpha, items.Single(i => i.Owner == image).Color.A, 4);
        // The caption is an item of its own on a child object, so the fade has to reach down to
        // it.
        Assert.Equal(button.DisabledAlpha, items.Single(i => i.Owner == caption).Color.A, 4);
    }

    [Fact]
    public void The_focused_widget_gets_an_outline_drawn_over_it()
    {
        var bed = new UIWorld();
        var button = bed.Button(bed.Canvas(), "Play", new Vector2(100, 100), new Vector2(400, 100));
        Assert.DoesNotContain(bed.Draw(), i => i.Kind == UIDrawKind.FocusOutline);
        bed.Key(Key.Tab);
        var items = bed.Draw();
        var outline = items.Single(i => i.Kind == UIDrawKind.FocusOutline);
        Assert.Same(button, outline.Owner);
        // The button spans x from 100 to 500, and the outline must stick out on both sides.
        Assert.True(outline.Rect.X < 100 && outline.Rect.Max.X > 500);
        // Last in the list means that nothing is painted over the outline.
        Assert.Equal(items.Count - 1, items.IndexOf(outline));
    }

    [Fact]
    public void Content_of_a_scroll_view_is_clipped_to_its_window()
    {
        var bed = new UIWorld();
        var view = bed.Box(bed.Canvas(), "View", new Vector2(500, 200), new Vector2(800, 600));
        view.Object.AddComponent<ScrollView>();
        var page = UIKit.Image(view.Object, "Page", Color.White);
        var items = bed.Draw();
        var pageItem = items.Single(i => i.Owner == page);
        Assert.True(pageItem.Clipped);
        // The clip is the rectangle of the scroll view, not that of the page inside it.
        UIRectLayoutTests.AssertRect(new Rect(500, 200, 800, 600), pageItem.Clip);
    }
}
